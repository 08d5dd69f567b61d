using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

namespace VeskCo.Osk.Tutorial;

/// <summary>
/// The basic training's overlay: the top bar (background, progress strip and messages) and the full-screen
/// splash (backdrop button, picture, texts and the tap-to-continue line). Inactive until the match starts.
/// </summary>
public static class TutorialOverlayTemplates
{
    public const string CanvasName = "Tutorial Canvas";
    public const string TapToContinue = "TAP TO CONTINUE";
    public const string TapToContinueTutor = "tap_to_continue";
    public const string AutoShootNote = "Automatic shooting is on only when the enemy is close";
    public const float BarHeight = 120f;

    public static readonly Color BarColour = Color.FromBytes(16, 22, 32, 210);
    public static readonly Color SplashColour = Color.FromBytes(10, 14, 22, 240);

    /// <summary>The overlay under <paramref name="parent"/>, its bar's messages running <paramref name="tutorial"/>'s stages.</summary>
    public static TutorialTopBar Build(Transform parent, Tutorial? tutorial)
    {
        var canvas = RectTransform.Create(CanvasName, parent);
        canvas.FillParent();

        // The splash sits under the bar's messages, so its texts show on it.
        var splash = RectTransform.Create("Splash Background", canvas.Transform);
        splash.FillParent();
        var backdrop = splash.SceneObject.AddComponent<Image>();
        backdrop.Color = SplashColour;
        var button = splash.SceneObject.AddComponent<Button>();
        var picture = Box(splash, "Splash Image", new Vector2(0.5f, 0.5f), new Vector2(0f, -70f), new Vector2(280f, 280f));
        var image = picture.SceneObject.AddComponent<Image>();
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        var close = Box(splash, "Splash Close Text", new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(900f, 50f));
        Text closeText = Label(close, TapToContinue, 30f, FontStyle.Bold);
        // One of the tutor's wordings each time the splash shows; the authored line while the table has none.
        close.SceneObject.AddComponent<TutorMessage>().Key = Tutor.Instance.Values.ContainsKey(TapToContinueTutor) ? TapToContinueTutor : string.Empty;
        var note = Box(splash, "Splash Image Text", new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(1100f, 40f));
        Label(note, AutoShootNote, 24f, FontStyle.Italic);
        note.SceneObject.SetActive(false);
        splash.SceneObject.SetActive(false);

        var background = Box(canvas, "Top Bar Background", new Vector2(0.5f, 1f), new Vector2(0f, -BarHeight / 2f), new Vector2(0f, BarHeight));
        background.AnchorMin = new Vector2(0f, 1f);
        background.AnchorMax = new Vector2(1f, 1f);
        background.SizeDelta = new Vector2(0f, BarHeight);
        background.SceneObject.AddComponent<Image>().Color = BarColour;
        background.SceneObject.GetComponent<Image>()!.RaycastTarget = false;
        var progress = Box(canvas, "Progress Bar Container", new Vector2(0.5f, 1f), new Vector2(0f, -BarHeight - 14f), new Vector2(900f, 16f));
        // Below the level's progress row at the bar's top edge.
        var messages = Box(canvas, "Message Container", new Vector2(0.5f, 1f), new Vector2(0f, -BarHeight / 2f - 12f), new Vector2(1240f, BarHeight - 24f));

        var bar = canvas.SceneObject.AddComponent<TutorialTopBar>();
        bar.tutorial = tutorial;
        bar.TopBarBackground = background.SceneObject;
        bar.ProgressBarContainer = progress.SceneObject;
        bar.MessageContainer = messages.Transform;
        bar.MessageTemplate = Message;
        bar.SplashBackground = button;
        button.OnClick.AddListener(bar.DismissSplashScreen);
        bar.SplashCloseText = closeText;
        bar.SplashCloseTextColor = Color.White;
        bar.SplashImage = image;
        bar.splashImageText = note.SceneObject;
        bar.SplashPictures = TutorialArt.Picture;
        return bar;
    }

    /// <summary>One two-line message under <paramref name="container"/>: a bold main line and a smaller second line.</summary>
    public static TwoLineMessage Message(Transform container)
    {
        var rect = RectTransform.Create("Two Line Message", container);
        rect.FillParent();
        var layout = rect.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.ChildAlignment = TextAnchor.UpperCenter;
        layout.Spacing = 0f;
        layout.Padding = new RectOffset(20f, 20f, 4f, 4f);
        // The lines keep their own heights: the size markup of the splash texts is taller than the font.
        layout.ChildControlHeight = false;
        layout.ChildForceExpandHeight = false;
        var first = RectTransform.Create("First Message", rect.Transform);
        first.SizeDelta = new Vector2(1200f, 56f);
        Text firstText = Label(first, string.Empty, 30f, FontStyle.Bold);
        var second = RectTransform.Create("Second Message", rect.Transform);
        second.SizeDelta = new Vector2(1200f, 34f);
        Text secondText = Label(second, string.Empty, 22f, FontStyle.Normal);
        var message = rect.SceneObject.AddComponent<TwoLineMessage>();
        message.FirstMessage = firstText;
        message.SecondMessage = secondText;
        message.MessageLayoutGroup = layout;
        message.ReadLayout();
        return message;
    }

    private static RectTransform Box(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = RectTransform.Create(name, parent.Transform);
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    private static Text Label(RectTransform rect, string content, float size, FontStyle style)
    {
        var text = rect.SceneObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.FontStyle = style;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.White;
        text.RaycastTarget = false;
        return text;
    }
}
