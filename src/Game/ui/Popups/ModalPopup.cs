/*
 * Asks a two-button question through a popup registered in the game session. The static Show finds
 * the registered popup, fills in its texts and handlers and brings it to the front; a button click
 * then goes through Answer, which hides the wrapper and runs the matching handler. Awake and Start
 * register the component, and OnDestroy takes it out again.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Core;

/// <summary>
/// A question with one handler per button and no way out but the two buttons, for scenes without the
/// menus' overlays. One per scene (<see cref="Instance"/>).
/// </summary>
public sealed class ModalPopup : Behaviour
{
    private static ModalPopup? Stored
    {
        get => GameSession.Of<KeptSlot<ModalPopup>>().Value;
        set => GameSession.Of<KeptSlot<ModalPopup>>().Value = value;
    }

    public SceneObject? _wrapper;
    public Text? _txtTitle;
    public Text? _txtMessage;
    public Text? _txtLeftButton;
    public Text? _txtRightButton;
    public Button? _btnLeftButton;
    public Button? _btnRightButton;

    private Action? _rightHandler;
    private Action? _leftHandler;

    public static ModalPopup? Instance => Stored != null && !Stored.IsDestroyed ? Stored : null;

    public bool IsShown => _wrapper is { ActiveSelf: true };

    public static void Show(string title, string message, Action? rightHandler = null, Action? leftHandler = null,
        string rightButton = "Confirm", string leftButton = "Close")
    {
        // Without a live popup the question is only logged as a warning, and neither handler runs.
        var instance = Instance;
        if (instance is null)
        {
            PlatformLog.LogWarning("No modal popup in this scene");
            return;
        }

        instance.ShowPopup(title, message, rightHandler, leftHandler, rightButton, leftButton);
        instance.Transform.SetAsLastSibling();
    }

    public void LeftButtonClicked() => Answer(ref _leftHandler);

    public void RightButtonClicked() => Answer(ref _rightHandler);

    /// <summary>
    /// Awake only fills an empty slot, while Start always takes it, so with two popups the last to
    /// start is the one shown.
    /// </summary>
    protected override void Awake() => Stored ??= this;

    protected override void Start()
    {
        Stored = this;
        _btnLeftButton?.OnClick.AddListener(LeftButtonClicked);
        _btnRightButton?.OnClick.AddListener(RightButtonClicked);
    }

    protected override void OnDestroy()
    {
        _btnLeftButton?.OnClick.RemoveListener(LeftButtonClicked);
        _btnRightButton?.OnClick.RemoveListener(RightButtonClicked);
        // Another popup may have taken the slot since; only the registered one may empty it.
        if (ReferenceEquals(Stored, this))
            Stored = null;
    }

    private void Answer(ref Action? chosen)
    {
        // Copied first, since chosen refers to one of the two fields cleared below. The handler
        // runs last, so it can call Show for a follow-up question without having its new handlers
        // wiped or its wrapper hidden.
        var handler = chosen;
        if (_wrapper is { ActiveSelf: true })
            _wrapper.SetActive(false);
        // One answer per question.
        _leftHandler = _rightHandler = null;
        handler?.Invoke();
    }

    private void ShowPopup(string title, string message, Action? rightHandler, Action? leftHandler, string rightButton, string leftButton)
    {
        if (UISounds.Instance is { } sounds)
            sounds.PlayAlertSound();
        else
            PlatformLog.LogWarning("Sounds not currently loaded");
        if (_txtTitle is not null)
            _txtTitle.Content = (title ?? string.Empty).ToUpperInvariant();
        if (_txtMessage is not null)
            _txtMessage.Content = message ?? string.Empty;
        // A question opened over an unanswered one replaces both handlers, so those of the earlier
        // question never run.
        _rightHandler = rightHandler;
        _leftHandler = leftHandler;
        if (_txtLeftButton is not null)
            _txtLeftButton.Content = (leftButton ?? string.Empty).ToUpperInvariant();
        if (_txtRightButton is not null)
            _txtRightButton.Content = (rightButton ?? string.Empty).ToUpperInvariant();
        if (_wrapper is { ActiveSelf: false })
            _wrapper.SetActive(true);
    }
}
