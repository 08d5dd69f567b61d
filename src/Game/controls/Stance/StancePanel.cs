using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>
/// The stance button: a tap toggles standing and crouching (from prone it crouches), a double tap goes prone
/// or stands up from prone. Drags and presses held longer than a second are no taps.
/// </summary>
/// <remarks>Main thread: pointer events.</remarks>
public sealed class StancePanel : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private readonly StanceTaps _taps = new(nameof(StancePanel));
    private ButtonAnimator? _animator;
    private IStanceTarget? _localPlayer;

    /// <summary>Real seconds since start; tests drive their own.</summary>
    public Func<float> Now { get; set; } = static () => Time.RealtimeSinceStartup;

    public StanceTaps Taps => _taps;

    protected override void OnEnable()
    {
        _animator = GetComponent<ButtonAnimator>();
        LocalStanceTarget.Changed += OnCreateLocalPlayer;
    }

    protected override void OnDisable() => LocalStanceTarget.Changed -= OnCreateLocalPlayer;

    protected override void OnDestroy() => _localPlayer = null;

    public void OnCreateLocalPlayer(IStanceTarget player) => _localPlayer = player;

    public void OnPointerDown(PointerEventData eventData)
    {
        _taps.PointerDown(Now());
        _animator?.Activate(true);
    }

    public void OnDrag(PointerEventData eventData) => _taps.IsDragging = true;

    public void OnPointerUp(PointerEventData eventData)
    {
        _animator?.Activate(false);
        _taps.PointerUp(Now(), _localPlayer);
    }
}
