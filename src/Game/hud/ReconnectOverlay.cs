using System.Globalization;
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Utils;

/// <summary>
/// The overlay over the match while the client reconnects: a dimmed screen with the message and the seconds
/// left before the client gives up. It follows the game client's own reconnection; until the UI shell's
/// loading overlay takes its place it lives on a canvas of its own.
/// </summary>
public sealed class ReconnectOverlay : StandardBehaviour
{
    public const string MessageKey = "reconnect_from_in_game";

    /// <summary>The message when the texts have no entry for the key; {0} is the seconds left.</summary>
    public const string DefaultMessage = "Connection lost. Reconnecting… {0}";

    public SceneObject? Panel;

    public Text? Message;

    private int _shownSeconds = -1;

    public bool IsShown => Panel is not null && Panel.ActiveSelf;

    protected override void Start() => Show(false);

    public override void UpdateStandard()
    {
        if (GameNetwork.Instance?.Client is not { IsReconnecting: true } client)
        {
            Show(false);
            return;
        }
        int left = Math.Max(0, (int)MathF.Ceiling(GameClient.ReconnectionTimeOut - (Time.GameTime - client.ReconnectStartedAt)));
        Show(true);
        if (left == _shownSeconds || Message is null)
            return;
        _shownSeconds = left;
        Message.Content = Format(Localisation._(MessageKey, DefaultMessage), left);
    }

    // A text whose placeholders do not fit the count is shown as it is rather than failing every frame.
    private static string Format(string text, int seconds)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, seconds);
        }
        catch (FormatException)
        {
            return text;
        }
    }

    private void Show(bool shown)
    {
        if (!shown)
            _shownSeconds = -1;
        if (Panel is not null && Panel.ActiveSelf != shown)
            Panel.SetActive(shown);
    }

    /// <summary>A canvas above the match's with the overlay, hidden until the client reconnects.</summary>
    public static ReconnectOverlay Create(string name = "Reconnect Overlay")
    {
        var canvas = RectTransform.Create(name);
        var root = canvas.SceneObject.AddComponent<Canvas>();
        root.SortingOrder = 100;
        canvas.SceneObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1280f, 720f);
        var overlay = canvas.SceneObject.AddComponent<ReconnectOverlay>();

        var panel = RectTransform.Create("Background", canvas.Transform);
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.One;
        panel.SizeDelta = Vector2.Zero;
        panel.SceneObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.7f);
        overlay.Panel = panel.SceneObject;

        var message = RectTransform.Create("Message", panel.Transform);
        message.AnchorMin = new Vector2(0f, 0.5f);
        message.AnchorMax = new Vector2(1f, 0.5f);
        message.SizeDelta = new Vector2(0f, 60f);
        overlay.Message = message.SceneObject.AddComponent<Text>();
        overlay.Message.FontSize = 30f;
        overlay.Message.Alignment = TextAnchor.MiddleCenter;
        overlay.Message.Color = new Color(0.95f, 0.95f, 0.95f);
        return overlay;
    }
}
