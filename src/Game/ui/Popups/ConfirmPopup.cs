using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Core;

/// <summary>
/// The question popup of scenes without the menus' overlays: a title, a message and two buttons whose answer
/// reaches one handler (true for the right button). A touch outside the panel answers no once the popup has
/// been up for more than a second; on a keyboard Enter answers yes. One per scene (<see cref="Instance"/>).
/// </summary>
public sealed class ConfirmPopup : Behaviour
{
    private static ConfirmPopup? Stored
    {
        get => GameSession.Of<KeptSlot<ConfirmPopup>>().Value;
        set => GameSession.Of<KeptSlot<ConfirmPopup>>().Value = value;
    }

    public SceneObject? Wrapper;
    public Text? Title;
    public Text? Message;
    public Text? LeftButton;
    public Text? RightButton;
    public Action<bool>? Handler;
    public float ShowedTime;

    public static ConfirmPopup? Instance => Stored != null && !Stored.IsDestroyed ? Stored : null;

    public bool IsShown => Wrapper is { ActiveSelf: true };

    public static void Show(string title, string message, Action<bool>? handler = null, string rightButton = "Confirm", string leftButton = "Close")
    {
        var instance = Instance;
        if (instance is null)
        {
            PlatformLog.LogWarning("No confirm popup in this scene");
            return;
        }

        instance.ShowPopup(title, message, handler, rightButton, leftButton);
        instance.Transform.SetAsLastSibling();
    }

    /// <summary>Closes the popup with the answer no.</summary>
    public static void ForceHide()
    {
        var instance = Instance;
        if (instance is null)
        {
            PlatformLog.LogWarning("No confirm popup in this scene");
            return;
        }

        instance.Hide(false);
    }

    /// <summary>Bound to the buttons: the right one answers true, the left one false.</summary>
    public void Hide(bool confirm)
    {
        Wrapper?.SetActive(false);
        var handler = Handler;
        // One answer per question: a second click on a closed popup says nothing.
        Handler = null;
        handler?.Invoke(confirm);
    }

    /// <summary>Bound to the area around the panel.</summary>
    public void TouchOutside()
    {
        if (Time.GameTime - ShowedTime > 1f)
            Hide(false);
    }

    protected override void Start() => Stored = this;

    protected override void Update()
    {
        if (IsShown && Input.GetKeyDown(KeyCode.Return))
            Hide(true);
    }

    // A popup of a scene that has gone must not keep the next scene's from answering until its first frame.
    protected override void Awake()
    {
        if (Instance is null)
            Stored = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Stored, this))
            Stored = null;
    }

    private void ShowPopup(string title, string message, Action<bool>? handler, string rightButton, string leftButton)
    {
        ShowedTime = Time.GameTime;
        if (UISounds.Instance is { } sounds)
            sounds.PlayAlertSound();
        else
            PlatformLog.LogWarning("Sounds not currently loaded");
        if (Title is not null)
            Title.Content = (title ?? string.Empty).ToUpperInvariant();
        if (Message is not null)
            Message.Content = message ?? string.Empty;
        Handler = handler;
        if (LeftButton is not null)
            LeftButton.Content = (leftButton ?? string.Empty).ToUpperInvariant();
        if (RightButton is not null)
            RightButton.Content = (rightButton ?? string.Empty).ToUpperInvariant();
        Wrapper?.SetActive(true);
    }
}
