using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Core;

/// <summary>
/// The scene's one-line question: a title, a message, an input and two buttons whose answer goes to a
/// handler, which keeps the popup open by answering false. One per scene (<see cref="Instance"/>, the last to start).
/// </summary>
public sealed class PromptPopup : Behaviour
{
    public const string NoInstanceWarning = "No prompt popup in this scene";

    public SceneObject? Wrapper;
    public Text? Title;
    public Text? Message;
    public Text? LeftButton;
    public Text? RightButton;
    public InputField? Input;

    /// <summary>Takes (confirmed, input) and answers whether the popup may close.</summary>
    public Func<bool, string, bool>? Handler { get; set; }

    private static PromptPopup? Stored
    {
        get => GameSession.Of<SessionSlot<PromptPopup>>().Value;
        set => GameSession.Of<SessionSlot<PromptPopup>>().Value = value;
    }

    public static PromptPopup? Instance => Stored is { IsDestroyed: false } live ? live : null;

    public bool IsShown => Wrapper is { ActiveSelf: true };

    protected override void Start() => Stored = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Stored, this))
            Stored = null;
    }

    public static void Show(string title, string message, string defaultInput, Func<bool, string, bool>? handler, string rightButton, string leftButton)
    {
        if (Instance is not { } instance)
        {
            PlatformLog.LogWarning(NoInstanceWarning);
            return;
        }
        instance.ShowPopup(title, message, defaultInput, handler, rightButton, leftButton);
        instance.Transform.SetAsLastSibling();
    }

    public void ShowPopup(string title, string message, string defaultInput, Func<bool, string, bool>? handler, string rightButton, string leftButton)
    {
        if (Title is not null)
            Title.Content = (title ?? string.Empty).ToUpperInvariant();
        if (Message is not null)
            Message.Content = message ?? string.Empty;
        if (Input is not null)
            Input.Text = defaultInput ?? string.Empty;
        Handler = handler;
        if (LeftButton is not null)
            LeftButton.Content = (leftButton ?? string.Empty).ToUpperInvariant();
        if (RightButton is not null)
            RightButton.Content = (rightButton ?? string.Empty).ToUpperInvariant();
        Wrapper?.SetActive(true);
    }

    /// <summary>Bound to the buttons: true for the confirming one. A handler that throws is logged and the popup stays open.</summary>
    public void Hide(bool confirmed)
    {
        if (Handler is not { } handler)
        {
            Wrapper?.SetActive(false);
            return;
        }
        bool close;
        try
        {
            close = handler(confirmed, Input?.Text ?? string.Empty);
        }
        catch (Exception e)
        {
            PlatformLog.LogException(e, this);
            close = false;
        }
        if (close)
            Wrapper?.SetActive(false);
    }
}
