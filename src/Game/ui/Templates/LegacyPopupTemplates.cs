/*
 * Builds the object trees of five simple popups in code and hands each popup component the parts
 * it drives. Every builder follows one pattern: a full-size owner carries the component, and a
 * Wrapper below it holds all the visuals and starts inactive. QuestionPanel and PlainButton supply
 * the panel, texts and buttons that the confirm and modal popups share. Texts are created empty,
 * because the popups fill them in later.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Osk.UI.Views;
using static VeskCo.Osk.UI.UIBuild;

namespace VeskCo.Osk.UI;

/// <summary>
/// The templates of the popups of scenes without the menus' overlays (the match scene): the confirm and
/// modal popups, the plain toast, the loading overlay and the timed message, each under one canvas.
/// </summary>
public static class LegacyPopupTemplates
{
    /// <summary>
    /// Lower than the 100 of OverlayTemplates, so where both canvases exist the menu overlays sort
    /// above these popups.
    /// </summary>
    public const int SortingOrder = 90;

    public static readonly Color ConfirmColor = Color.FromBytes(60, 165, 75);
    public static readonly Color CancelColor = Color.FromBytes(96, 106, 124);

    /// <summary>A canvas with all five; each registers itself as its kind's instance when it starts.</summary>
    public static SceneObject Build(Transform? parent = null)
    {
        var root = RectTransform.Create("Scene Popups", parent);
        root.SceneObject.AddComponent<Canvas>().SortingOrder = SortingOrder;
        var scaler = root.SceneObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = UserInterface.ReferenceResolution;
        // Halfway between matching the width and matching the height, so neither alone decides the
        // scale on screens of another shape.
        scaler.MatchWidthOrHeight = 0.5f;
        Confirm(root);
        Modal(root);
        PlainToast(root);
        LoadingWait(root);
        TimedMessage(root);
        return root.SceneObject;
    }

    private static RectTransform Wrapper(Component owner)
    {
        var wrapper = Fill(owner, "Wrapper");
        // Only the wrapper is switched off. The owner stays active, so its component can start and
        // register itself while nothing is visible.
        wrapper.SceneObject.SetActive(false);
        return wrapper;
    }

    private static RectTransform QuestionPanel(RectTransform wrapper, out Text title, out Text message)
    {
        var panel = Box(wrapper, "Panel", Vector2.Zero, new Vector2(1000f, 600f));
        Image(panel, PanelEdge);
        var body = Fill(panel, "Body");
        // The inset leaves 3 units of the edge-coloured image showing on each side, which makes
        // the border: the body of the 1000 by 600 panel is 994 by 594.
        body.OffsetMin = new Vector2(3f, 3f);
        body.OffsetMax = new Vector2(-3f, -3f);
        Image(body, UIBuild.Panel);
        title = UIBuild.Text(Box(panel, "Title", new Vector2(0f, 210f), new Vector2(900f, 100f)), string.Empty, 52f, TextColor, FontStyle.Bold);
        message = UIBuild.Text(Box(panel, "Message", new Vector2(0f, 20f), new Vector2(880f, 260f)), string.Empty, 36f, MutedText);
        return panel;
    }

    /// <summary>
    /// Returns the button without a listener, leaving the caller to decide who handles the click.
    /// The label comes back separately because the popup sets its text.
    /// </summary>
    private static Button PlainButton(RectTransform panel, string name, Vector2 position, Color color, out Text label)
    {
        var rect = Box(panel, name, position, new Vector2(380f, 100f));
        Image(rect, color);
        var button = rect.SceneObject.AddComponent<Button>();
        label = UIBuild.Text(Fill(rect, "Label"), string.Empty, 38f, Color.White, FontStyle.Bold);
        return button;
    }

    private static void Confirm(RectTransform root)
    {
        var owner = Fill(root, "Confirm Popup");
        var popup = owner.SceneObject.AddComponent<ConfirmPopup>();
        var wrapper = Wrapper(owner);
        var outside = Fill(wrapper, "Outside");
        Image(outside, new Color(0f, 0f, 0f, 0.6f));
        // Outside is created before the panel and so lies behind it: a click beside the panel
        // reaches TouchOutside, while one on the panel does not.
        outside.SceneObject.AddComponent<Button>().OnClick.AddListener(popup.TouchOutside);
        var panel = QuestionPanel(wrapper, out var title, out var message);
        // The answer is fixed by side: left hides the popup with false, right with true. The two
        // buttons are 420 units apart and 380 wide, which leaves a gap of 40.
        PlainButton(panel, "Left Button", new Vector2(-210f, -210f), CancelColor, out var left).OnClick.AddListener(() => popup.Hide(false));
        PlainButton(panel, "Right Button", new Vector2(210f, -210f), ConfirmColor, out var right).OnClick.AddListener(() => popup.Hide(true));
        popup.Wrapper = wrapper.SceneObject;
        popup.Title = title;
        popup.Message = message;
        popup.LeftButton = left;
        popup.RightButton = right;
    }

    private static void Modal(RectTransform root)
    {
        var owner = Fill(root, "Modal Popup");
        var popup = owner.SceneObject.AddComponent<ModalPopup>();
        var wrapper = Wrapper(owner);
        // Unlike Outside in the confirm popup, the shade carries no button, so clicking beside the
        // panel gives no answer.
        Image(Fill(wrapper, "Shade"), new Color(0f, 0f, 0f, 0.6f));
        var panel = QuestionPanel(wrapper, out var title, out var message);
        // The popup receives the buttons themselves, with no listener attached here, whereas the
        // confirm popup is wired in this class and gets only the labels.
        popup._btnLeftButton = PlainButton(panel, "Left Button", new Vector2(-210f, -210f), CancelColor, out var left);
        popup._btnRightButton = PlainButton(panel, "Right Button", new Vector2(210f, -210f), ConfirmColor, out var right);
        popup._wrapper = wrapper.SceneObject;
        popup._txtTitle = title;
        popup._txtMessage = message;
        popup._txtLeftButton = left;
        popup._txtRightButton = right;
    }

    private static void PlainToast(RectTransform root)
    {
        var owner = Fill(root, "Toast");
        var toast = owner.SceneObject.AddComponent<Toast>();
        var wrapper = Wrapper(owner);
        var box = RectTransform.Create("Box", wrapper.Transform);
        // Anchor and pivot both sit at the bottom centre, so the box covers the heights from 140
        // to 250 above the lower edge of the screen.
        box.AnchorMin = box.AnchorMax = box.Pivot = new Vector2(0.5f, 0f);
        box.AnchoredPosition = new Vector2(0f, 140f);
        box.SizeDelta = new Vector2(1200f, 110f);
        Image(box, new Color(0.06f, 0.08f, 0.12f, 0.9f), raycast: false);
        toast.Message = UIBuild.Text(Fill(box, "Message"), string.Empty, 40f, Color.White, FontStyle.Bold);
        toast.Wrapper = wrapper.SceneObject;
        toast.WrapperCanvasGroup = wrapper.SceneObject.AddComponent<CanvasGroup>();
        // A toast appears over a screen still in use, so the whole group lets clicks through to
        // what lies beneath.
        toast.WrapperCanvasGroup.BlocksRaycasts = false;
    }

    private static void LoadingWait(RectTransform root)
    {
        var owner = Fill(root, "Loading Overlay");
        var overlay = owner.SceneObject.AddComponent<LoadingOverlay>();
        var wrapper = Wrapper(owner);
        // The image sits on the full-size wrapper and keeps its raycasts, so it takes the clicks
        // meant for the screen behind while the overlay shows.
        Image(wrapper, new Color(0f, 0f, 0f, 0.7f));
        overlay.Message = UIBuild.Text(Box(wrapper, "Message", Vector2.Zero, new Vector2(1600f, 160f)), string.Empty, 48f, Color.White, FontStyle.Bold);
        overlay.Wrapper = wrapper.SceneObject;
    }

    private static void TimedMessage(RectTransform root)
    {
        var owner = Fill(root, "Timed Message");
        var message = owner.SceneObject.AddComponent<loadoutTimedMessage>();
        var wrapper = Wrapper(owner);
        var box = Box(wrapper, "Box", new Vector2(0f, 300f), new Vector2(1200f, 110f));
        // The wrapper has no image and the box takes no raycasts, so neither gets in the way of
        // the screen underneath.
        Image(box, new Color(0.06f, 0.08f, 0.12f, 0.9f), raycast: false);
        message.Message = UIBuild.Text(Fill(box, "Message"), string.Empty, 40f, Color.White);
        message.Wrapper = wrapper.SceneObject;
    }
}
