/*
 * Draws the ability's state and turns a press, slide and release into an activation request. Build
 * assembles the objects, Awake hides the button, and Start makes a controller unless UseController
 * has supplied one. The controller then calls back: SetSprite and FinishSetUp reveal the button,
 * and the Display methods choose its looks. These share one timer slot, so each stops the running
 * timer before drawing. The pointer handlers share _isPressed and _isCanceled, set on press,
 * changed by dragging and read on release.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.UI;
using VeskCo.Osk.Managers;

namespace VeskCo.Osk.Ability;

/// <summary>
/// The round ability button of the match screen. Hidden and untouchable until the local player's ability and
/// its picture are there; then it shows the picture, the charges left, a radial fill while the ability is
/// active and another with a seconds countdown during the cooldown. A tap released on the button asks the
/// server to activate the ability; sliding off the button cancels the tap, sliding back restores it.
/// </summary>
public sealed class AbilityView : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler, IInitializePotentialDragHandler
{
    public static readonly Color BaseColor = new(1f, 1f, 1f, 1f);
    /// <summary>
    /// The dimmed tint, used while the ability is inactive and while either timer runs.
    /// </summary>
    public static readonly Color HalfAlpha = new(1f, 1f, 1f, 127f / 255f);

    public Image? Picture;
    public Image? ActiveFill;
    public Image? CooldownFill;
    public Text? ChargesText;
    public Text? CountdownText;

    private AbilityUIController? _controller;
    /// <summary>
    /// True while the finger of the current press is off the button. It keeps its last value after
    /// release, so it means something only together with _isPressed.
    /// </summary>
    private bool _isCanceled;
    private bool _isPressed;
    private ButtonAnimator? _animator;
    private CanvasGroup? _canvasGroup;
    private RectTransform? _rectTransform;
    private ICombatUserService? _playerService;
    /// <summary>
    /// The coroutine driving a fill, or null. Both timer methods stop the old one first, so two
    /// never fight over the images.
    /// </summary>
    private Coroutine? _timer;

    public AbilityUIController? Controller => _controller;

    /// <summary>
    /// Read from the canvas group instead of a separate flag; false before Awake has found the
    /// group.
    /// </summary>
    public bool IsShown => _canvasGroup is { Alpha: > 0f, BlocksRaycasts: true };

    public bool IsPressed => _isPressed;

    public bool IsCanceled => _isCanceled;

    [Inject]
    public void Init([InjectOptional] ICombatUserService? playerService) => _playerService = playerService;

    protected override void Awake()
    {
        if (PersistentData.RunningTutorial)
        {
            // The tutorial has no ability button, so the whole object goes. Destruction may come
            // after Start, which therefore checks the tutorial again.
            Destroy(SceneObject);
            return;
        }
        _animator = Picture?.GetComponent<ButtonAnimator>();
        _rectTransform = GetComponent<RectTransform>();
        _canvasGroup = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        // Hidden through the group, not by deactivating the object, so that Start still runs and
        // creates the controller that later reveals it.
        _canvasGroup.Alpha = 0f;
        _canvasGroup.BlocksRaycasts = false;
        _canvasGroup.Interactable = false;
    }

    protected override void Start()
    {
        // A controller given through UseController before Start is kept, not replaced.
        if (PersistentData.RunningTutorial || _controller is not null)
            return;
        // Takes the combat service's user id if it isn't empty, else the lobby player's id, else
        // an empty text, with which the controller accepts the first local entity announced.
        string localId = _playerService?.GetLocalPlayer().UserID is { Length: > 0 } id ? id : LobbyPlayer.LocalPlayer?.PlayerId ?? string.Empty;
        _controller = new AbilityUIController(localId, this);
    }

    /// <summary>Drives the button from this controller in place of the local player's; the view disposes it.</summary>
    public void UseController(AbilityUIController controller)
    {
        // The old controller is disposed first, so that its events no longer draw on this view.
        _controller?.Dispose();
        _controller = controller;
    }

    // Hidden while its soldier was dead, its timer stopped: the server's state draws it afresh.
    protected override void OnEnable()
    {
        base.OnEnable();
        // Does nothing on the first enabling, when Start hasn't yet made a controller; that one
        // asks for the state itself after loading its picture.
        _controller?.RefreshState();
    }

    protected override void OnDestroy()
    {
        _controller?.Dispose();
        _controller = null;
    }

    /// <summary>
    /// Without the threshold, dragging is reported from the first movement, so OnDrag can notice a
    /// small slide across the edge.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnPointerDown(PointerEventData eventData)
    {
        // A press that couldn't activate the ability leaves _isPressed false, so the drag and
        // release that follow are ignored too.
        if (_controller is null || !_controller.CanRequestAbilityActivation())
            return;
        _animator?.Activate(true);
        _isPressed = true;
        _isCanceled = false;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_isPressed || _rectTransform is null)
            return;
        Rect bounds = _rectTransform.ScreenBounds;
        // The button counts as a circle whose radius is half its longer side. Bounds of 120 by 100
        // give 60: a finger 61 from the centre is outside, one at exactly 60 still inside.
        float radius = MathF.Max(bounds.Width, bounds.Height) * 0.5f;
        bool outside = Vector2.Distance(eventData.Position, bounds.Center) > radius;
        // Goes on only when the finger crosses the edge, so the animator isn't triggered again by
        // each movement on the same side.
        if (outside == _isCanceled)
            return;
        _isCanceled = outside;
        _animator?.Activate(!outside);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!_isPressed)
            return;
        // The press ends here whether or not it was cancelled; the animation is released in both
        // cases, and the request depends on _isCanceled alone.
        _isPressed = false;
        _animator?.Activate(false);
        if (!_isCanceled)
            _controller?.RequestAbilityActivation();
    }

    public void DisplayIdle()
    {
        // Must come before the drawing: a timer left running would overwrite the fill and
        // countdown on its next frame.
        StopTimer();
        SetPicture(BaseColor);
        Show(ActiveFill, false);
        Show(CooldownFill, false);
        SetCountdown(string.Empty);
    }

    public void DisplayInactive()
    {
        StopTimer();
        SetPicture(HalfAlpha);
        Show(ActiveFill, false);
        Show(CooldownFill, false);
        SetCountdown(string.Empty);
    }

    public void DisplayActiveTimer(float elapsed, float total)
    {
        StopTimer();
        _timer = StartCoroutine(Timer(ActiveFill, CooldownFill, elapsed, total, countdown: false));
    }

    public void DisplayCooldownTimer(float elapsed, float total)
    {
        StopTimer();
        _timer = StartCoroutine(Timer(CooldownFill, ActiveFill, elapsed, total, countdown: true));
    }

    /// <summary>
    /// Empties one fill from the elapsed time t to the total, hiding the other. With t = 5 and
    /// total = 20 the fill starts at 0.75 and the countdown at "15". If t has already reached the
    /// total, the loop is skipped and the fill ends at 0.
    /// </summary>
    private IEnumerator Timer(Image? fill, Image? other, float t, float total, bool countdown)
    {
        if (fill is not null)
            fill.FillAmount = 1f;
        SetPicture(HalfAlpha);
        Show(fill, true);
        Show(other, false);
        SetCountdown(countdown ? Seconds(total - t) : string.Empty);
        while (t < total)
        {
            if (fill is not null)
                fill.FillAmount = total > 0f ? 1f - t / total : 0f;
            if (countdown)
                SetCountdown(Seconds(total - t));
            yield return null;
            // Time is counted here by frames, with no word from the server; the next state event
            // starts a new timer from its own elapsed time.
            t += Time.DeltaTime;
        }
        if (fill is not null)
            fill.FillAmount = 0f;
        SetCountdown(string.Empty);
        // Only the fill and countdown are cleared at the end. The dimmed picture stays until the
        // next state is displayed.
        _timer = null;
    }

    /// <summary>Whole seconds left, rounded up: 20 in the cooldown's first frame, 19 a second later.</summary>
    public static string Seconds(float left) => ((int)MathF.Ceiling(MathF.Max(0f, left))).ToString(CultureInfo.InvariantCulture);

    public void UpdateChargesText(int charges)
    {
        if (ChargesText is not null)
            ChargesText.Content = charges.ToString(CultureInfo.InvariantCulture);
    }

    public void SetSprite(Sprite? sprite)
    {
        if (Picture is not null)
            Picture.Sprite = sprite;
    }

    public void FinishSetUp()
    {
        if (_canvasGroup is null)
            return;
        _canvasGroup.BlocksRaycasts = true;
        _canvasGroup.Interactable = true;
        _canvasGroup.Alpha = 1f;
    }

    private void StopTimer()
    {
        if (_timer is not null)
            StopCoroutine(_timer);
        _timer = null;
    }

    private void SetPicture(Color color)
    {
        if (Picture is not null)
            Picture.Color = color;
        // The animator holds an idle colour of its own, so it gets the same tint as the picture.
        if (_animator is not null)
            _animator.IdleColor = color;
    }

    private void SetCountdown(string text)
    {
        if (CountdownText is not null)
            CountdownText.Content = text;
    }

    private static void Show(Image? image, bool visible)
    {
        if (image is not null)
            image.Enabled = visible;
    }

    /// <summary>Dresses the layout's ability button: picture, both fills, charges and countdown.</summary>
    public static AbilityView Build(RectTransform button)
    {
        // Kept inactive while components are added, because Awake looks for the animator on
        // Picture, which isn't set until later. Activating the object at the end lets Awake run
        // with the fields filled.
        button.SceneObject.SetActive(false);
        var pictureRect = RectTransform.Create("Picture", button.Transform);
        Stretch(pictureRect, 0.12f);
        var picture = pictureRect.SceneObject.AddComponent<Image>();
        picture.PreserveAspect = true;
        var animator = pictureRect.SceneObject.AddComponent<ButtonAnimator>();
        animator.IdleColor = BaseColor;
        animator.PressedColor = new Color(0.8f, 0.8f, 0.8f, 1f);

        Image Fill(string name, Color color)
        {
            var rect = RectTransform.Create(name, button.Transform);
            Stretch(rect, 0f);
            var image = rect.SceneObject.AddComponent<Image>();
            image.Sprite = RoundSprites.Disc(128, name);
            image.Type = ImageType.Filled;
            image.FillMethod = FillMethod.Radial360;
            image.Color = color;
            // The fills and labels take no raycasts, so they don't intercept touches meant for the
            // button.
            image.RaycastTarget = false;
            image.Enabled = false;
            return image;
        }

        Text Label(string name, float size, Vector2 anchor)
        {
            var rect = RectTransform.Create(name, button.Transform);
            // One point serves as anchor and pivot, so a label at 0.85 puts its own 85% point on
            // the button's 85% point and sits near the upper corner, while 0.5 centres it.
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = anchor;
            rect.SizeDelta = new Vector2(60f, 34f);
            var text = rect.SceneObject.AddComponent<Text>();
            text.FontSize = size;
            text.FontStyle = FontStyle.Bold;
            text.Alignment = TextAnchor.MiddleCenter;
            text.Color = new Color(1f, 1f, 1f, 0.95f);
            text.RaycastTarget = false;
            return text;
        }

        var active = Fill("Active Fill", new Color(0.4f, 0.8f, 1f, 0.45f));
        var cooldown = Fill("Cooldown Fill", new Color(0f, 0f, 0f, 0.55f));
        var view = button.SceneObject.AddComponent<AbilityView>();
        view.Picture = picture;
        view.ActiveFill = active;
        view.CooldownFill = cooldown;
        view.CountdownText = Label("Countdown", 30f, new Vector2(0.5f, 0.5f));
        view.ChargesText = Label("Charges", 22f, new Vector2(0.85f, 0.85f));
        button.SceneObject.SetActive(true);
        return view;
    }

    /// <summary>
    /// Sizes the rectangle by its anchors alone, so it follows the parent. An inset of 0.12 spans
    /// 0.12 to 0.88, or 76 units of a parent 100 wide; 0 fills the parent.
    /// </summary>
    private static void Stretch(RectTransform rect, float inset)
    {
        rect.AnchorMin = new Vector2(inset, inset);
        rect.AnchorMax = new Vector2(1f - inset, 1f - inset);
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
    }
}
