using System.Collections;
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>
/// The round fire button of the combat HUD. A tap fires when the finger lifts inside it; while scoped, a
/// finger held down holds the soldier's breath every frame until it lifts or slides off, and lifting inside
/// then fires. A sniper's holds teach the hold hint. A press while running does nothing.
/// </summary>
/// <remarks>Main thread: pointer events, the per-frame hold routine.</remarks>
public sealed class TriggerReloadArea : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public const string TriggerTrackerName = "trigger";
    public const string TrackerMessage = "Hold the shoot button to be more accurate!";

    private static readonly TimeSpan TimeThreshold = TimeSpan.FromMilliseconds(1000);

    private RectTransform? _rect;
    private CanvasGroup? _group;
    private ButtonAnimator? _animator;
    private IFireButtonTarget? _player;
    private DateTime _startHoldingDateTime;
    private int _touchId = -1;
    private bool _isHolding;

    /// <summary>The HUD's hint tracker, when the HUD has one.</summary>
    public IHintTracker? Tracker { get; set; }

    /// <summary>The wall clock the hold is timed by; tests set their own.</summary>
    public Func<DateTime> Now { get; set; } = () => DateTime.UtcNow;

    public bool IsHolding => _isHolding;

    protected override void Awake()
    {
        _rect = GetComponent<RectTransform>();
        _group = GetComponent<CanvasGroup>();
    }

    protected override void OnEnable()
    {
        LocalFireTarget.Changed += OnCreateLocalPlayer;
        LocalFireTarget.ConnectionLost += OnTryToReconnect;
        _animator = GetComponent<ButtonAnimator>();
        if (_group is not null)
            _group.Interactable = true;
        Tracker?.RegisterTrackedEvent(TriggerTrackerName, TrackerMessage, 3, 2);
    }

    protected override void OnDisable()
    {
        LocalFireTarget.Changed -= OnCreateLocalPlayer;
        LocalFireTarget.ConnectionLost -= OnTryToReconnect;
    }

    protected override void OnDestroy()
    {
        _rect = null;
        _group = null;
        _player = null;
    }

    public void OnCreateLocalPlayer(IFireButtonTarget player) => _player = player;

    /// <summary>The tutorial switches the button off and on.</summary>
    public void SetClickable(bool clickable)
    {
        if (_group is not null)
            _group.Interactable = clickable;
    }

    private bool Clickable => _group?.Interactable ?? true;

    public void OnPointerDown(PointerEventData eventData) => PointerDown(eventData.PointerId);

    public void OnDrag(PointerEventData eventData) => Slide(eventData.PointerId, eventData.Position);

    public void OnPointerUp(PointerEventData eventData) => PointerUp(eventData.PointerId, eventData.Position);

    public void PointerDown(int pointerId)
    {
        if (_player is not { } player || !Clickable || player.HasRunningInput)
            return;
        _touchId = pointerId;
        if (player.IsScoped)
        {
            _isHolding = true;
            _startHoldingDateTime = Now();
            StartCoroutine(HoldBreath());
        }
        _animator?.Activate(true);
    }

    private IEnumerator HoldBreath()
    {
        var endOfFrame = new WaitForEndOfFrame();
        while (_isHolding)
        {
            _player?.StartHolding();
            yield return endOfFrame;
        }
        yield return null;
    }

    public void Slide(int pointerId, Vector2 position)
    {
        if (pointerId != _touchId || _player is not { } player)
            return;
        if (Vector2.Distance(position, Centre) > GetRadius())
        {
            _animator?.Activate(false);
            _isHolding = false;
            player.StopHolding();
            if (TutorialStages.IsRunning(TutorialStageKey.ReleaseToShoot))
                TutorialStages.Raise(TutorialStageKey.RetryHold);
        }
        else if (!_isHolding)
        {
            _animator?.Activate(true);
            if (player.IsScoped)
            {
                _isHolding = true;
                StartCoroutine(HoldBreath());
            }
        }
    }

    public void PointerUp(int pointerId, Vector2 position)
    {
        if (pointerId != _touchId || _player is not { } player)
            return;
        _isHolding = false;
        if (Vector2.Distance(position, Centre) < GetRadius())
            Fire();
        if (player.IsScoped && !PersistentData.RunningTutorial && player.IsRezava)
            ActionTracker(Now() - _startHoldingDateTime);
        StopAllCoroutines();
        player.StopHolding();
        _animator?.Activate(false);
    }

    /// <summary>The button's touch radius in screen pixels: half its larger side, scales included.</summary>
    public float GetRadius()
    {
        if (_rect is null)
            return 0f;
        Rect bounds = _rect.ScreenBounds;
        return MathF.Max(bounds.Width, bounds.Height) * 0.5f;
    }

    private Vector2 Centre => _rect?.ScreenBounds.Center ?? Vector2.Zero;

    /// <summary>Fires, but not while the tutorial teaches holding, and moves it on when it asks to release and shoot.</summary>
    public void Fire()
    {
        if (TutorialStages.IsRunning(TutorialStageKey.HoldingBreath))
            return;
        bool releaseToShoot = TutorialStages.IsRunning(TutorialStageKey.ReleaseToShoot);
        _player?.Fire();
        if (releaseToShoot)
            TutorialStages.Raise(TutorialStageKey.ReleaseToShoot);
    }

    /// <summary>A hold shorter than a second counts as not held.</summary>
    public void ActionTracker(TimeSpan held)
    {
        if (held < TimeThreshold)
            Tracker?.OnTackedEvent(TriggerTrackerName);
        else
            Tracker?.OnTrackedDismiss(TriggerTrackerName);
    }

    /// <summary>The connection timed out: a held breath never outlives it.</summary>
    public void OnTryToReconnect()
    {
        StopAllCoroutines();
        _isHolding = false;
        _player?.StopHolding();
        _animator?.Activate(false);
    }
}
