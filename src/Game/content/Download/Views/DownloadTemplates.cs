/*
 * Builds three view trees in code, each method creating the regions, images and labels and storing
 * them in the fields of the component that drives them. The parts are wired up first and
 * ViewFactory.InitializeTree runs after that, so initialisation finds the references in place.
 * What must not be seen at first, such as the disconnect title, the indicator's icon and the queue
 * popup's wrapper, is switched off here. The bars share one scheme: the pivot sits on the edge
 * they grow from, and one component of AnchorMax is the filled share.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using VeskCo.Osk.Modern.Views;
using VeskCo.Osk.UI;
using VeskCo.Osk.UI.Views;
using static VeskCo.Osk.UI.UIBuild;

namespace VeskCo.Osk.Loading;

/// <summary>
/// The templates of the download displays, described in code: the background download popup among the overlays,
/// the main screen's download icon, and the download-in-queue popup on a user interface of its own.
/// </summary>
public static class DownloadTemplates
{
    public const string PopupName = "Background Download Popup";
    public const string IndicatorName = "Download Indicator";
    public const string IconName = "Download Icon";
    public const string QueuePopupName = "Download Popup";
    public const int QueuePopupSortingOrder = 90;

    /// <summary>Adds the background download popup to the overlays (after the plain yes-or-no popup), injected and initialised.</summary>
    public static BackgroundDownloadPopup AddBackgroundPopup(OverlayManager overlays, DiContainer? container = null)
    {
        var popup = FillView<BackgroundDownloadPopup>(overlays, PopupName);
        popup.BlurBackgroundImage = OverlayTemplates.Backdrop(popup);
        var click = FillView<Region>(popup, "Click Screen");
        // The image is fully transparent but, unlike the decorative ones below, does not turn
        // raycasts off, so the region can take clicks across the whole popup.
        Image(click.RectTransform, Color.Clear);
        popup.ClickScreen = click;
        var panel = PanelView(popup, "Panel", new Vector2(1100f, 760f), MenuResources.Color(MenuResources.Blue));
        popup.Panel = panel;
        popup.TitleLabel = Label(panel, "Title", new Vector2(-1250f, 285f), new Vector2(1000f, 110f), 56f, TextColor, FontStyle.Bold);
        // Takes the same place and size as the normal title, so the two must not be active
        // together; this one starts switched off.
        var disconnect = Label(panel, "Disconnect Title", new Vector2(-1250f, 285f), new Vector2(1000f, 110f), 56f,
            MenuResources.Color(MenuResources.Red), FontStyle.Bold);
        disconnect.Text.Value = DownloadTexts.Text("download_popup_disconnect_title");
        disconnect.IsActive.Value = false;
        popup.DisconnectTitle = disconnect;
        popup.MessageLabel = Label(panel, "Message", new Vector2(-1500f, 160f), new Vector2(940f, 140f), 36f, MutedText);

        var info = View<Region>(panel, "Info Area", new Vector2(0f, -20f), new Vector2(940f, 200f));
        popup.InfoArea = info;
        var track = View<Region>(info, "Progress Track", new Vector2(0f, 60f), new Vector2(940f, 44f));
        // Track and bar opt out of raycasts because they are only decoration.
        Image(track.RectTransform, Color.FromBytes(34, 44, 62), raycast: false);
        var bar = FillView<Region>(track, "Progress Bar");
        var barRect = bar.RectTransform;
        barRect.Pivot = new Vector2(0f, 0.5f);
        // The bar starts at its minimum width instead of empty. With the pivot on the left edge,
        // raising AnchorMax.X extends it to the right.
        barRect.AnchorMax = new Vector2(BackgroundDownloadPopup.MinSliderValue, 1f);
        Image(barRect, MenuResources.Color(MenuResources.Green), raycast: false);
        popup.ProgressBar = bar;
        popup.DownloadPercentLabel = Label(info, "Percent", new Vector2(-330f, -10f), new Vector2(280f, 60f), 40f, TextColor, FontStyle.Bold, TextAnchor.MiddleLeft);
        popup.DownloadSizeLabel = Label(info, "Size", new Vector2(330f, -10f), new Vector2(280f, 60f), 36f, MutedText, FontStyle.Normal, TextAnchor.MiddleRight);
        popup.DownloadSpeedLabel = Label(info, "Speed", new Vector2(-330f, -75f), new Vector2(280f, 60f), 36f, MutedText, FontStyle.Normal, TextAnchor.MiddleLeft);
        popup.EstimateTimeLabel = Label(info, "Time Left", new Vector2(330f, -75f), new Vector2(280f, 60f), 36f, MutedText, FontStyle.Normal, TextAnchor.MiddleRight);

        // The buttons belong to the PopupAnimation view, which fills the panel, so their positions
        // are relative to the panel's area. The popup reaches them through its Animation field.
        var buttons = ViewFactory.Create<PopupAnimation>(panel, "Buttons", v => v.RectTransform.FillParent());
        buttons.LeftButton = Button(buttons, "Left Button", new Vector2(-680f, -280f), new Vector2(320f, 110f), out var left);
        buttons.LeftButtonLabel = left;
        buttons.RightButton = Button(buttons, "Right Button", new Vector2(-200f, -280f), new Vector2(320f, 110f), out var right);
        buttons.RightButtonLabel = right;
        // The anchor has no size and serves only as a point: the close button is placed relative
        // to it and brings its own 250 by 250 area.
        var closeAnchor = View<Region>(buttons, "Close Anchor", new Vector2(375f, 365f), Vector2.Zero);
        buttons.CloseButton = CloseButton(closeAnchor, "Close Button", new Vector2(250f, 250f));
        popup.Animation = buttons;

        if (container is not null)
        {
            // Injection comes before InitializeTree so that the views have their dependencies when
            // they initialise. Inactive views are included, since a part that is hidden now would
            // otherwise be skipped and lack them when shown later. Without a container this step
            // is left out.
            foreach (var view in popup.SceneObject.GetComponentsInChildren<View>(includeInactive: true))
                container.Inject(view);
        }

        ViewFactory.InitializeTree(popup);
        return popup;
    }

    /// <summary>Adds the download icon to the main screen's top bar, between the name and the currencies.</summary>
    public static DownloadIndicator AddIndicator(View screen)
    {
        var indicator = View<DownloadIndicator>(screen, IndicatorName, new Vector2(40f, 465f), new Vector2(340f, 120f));
        var icon = FillView<Region>(indicator, IconName);
        Image(icon.RectTransform, Color.FromBytes(34, 44, 62));
        // The button sits on the icon's own object, and the images and labels inside the icon turn
        // raycasts off, so a click anywhere on the icon lands on this button.
        icon.SceneObject.AddComponent<Button>().OnClick.AddListener(indicator.OpenDownloadPopup);
        indicator.Icon = icon;

        var glyph = View<Region>(icon, "Glyph", new Vector2(-120f, 0f), new Vector2(70f, 90f));
        Image(glyph.RectTransform, Color.FromBytes(20, 26, 38), raycast: false);
        var fill = FillView<Region>(glyph, "Fill");
        var fillRect = fill.RectTransform;
        fillRect.Pivot = new Vector2(0.5f, 0f);
        // The fill starts with no height and full width; with the pivot at the bottom, raising
        // AnchorMax.Y fills the glyph upwards.
        fillRect.AnchorMax = new Vector2(1f, 0f);
        Image(fillRect, MenuResources.Color(MenuResources.Blue), raycast: false);
        indicator.IconFill = fill;
        var arrow = Label(glyph, "Arrow", Vector2.Zero, new Vector2(70f, 90f), 56f, Color.White, FontStyle.Bold);
        arrow.Text.Value = "\u2193";
        arrow.TextComponent.RaycastTarget = false;

        indicator.DownloadStateText = Label(icon, "State", new Vector2(45f, 24f), new Vector2(250f, 50f), 28f, TextColor, FontStyle.Bold, TextAnchor.MiddleLeft);
        indicator.DownloadStateText.TextComponent.RaycastTarget = false;
        indicator.DonwloadProgressText = Label(icon, "Progress", new Vector2(45f, -24f), new Vector2(250f, 50f), 28f, MutedText, FontStyle.Normal, TextAnchor.MiddleLeft);
        indicator.DonwloadProgressText.TextComponent.RaycastTarget = false;
        // Only the icon is hidden; the indicator's own object stays active.
        icon.IsActive.Value = false;
        ViewFactory.InitializeTree(indicator);
        return indicator;
    }

    /// <summary>The download-in-queue popup on its own user interface, above the screens and below the overlays; hidden.</summary>
    public static DownloadPopup AddQueuePopup(Transform? parent = null)
    {
        // Without a parent a null rectangle is passed on, so the interface hangs under nothing
        // given here. The sorting order is set in the creation callback.
        var ui = ViewFactory.Create<UserInterface>(parent?.SceneObject.GetComponent<RectTransform>(), "Download Popup User Interface",
            u => u.Canvas.SortingOrder = QueuePopupSortingOrder);
        var holder = FillView<Region>(ui, QueuePopupName);
        // The popup component sits on the holder, outside the wrapper it shows and hides, so
        // hiding the wrapper does not switch off the component itself.
        var popup = holder.SceneObject.AddComponent<DownloadPopup>();
        var wrapper = FillView<Region>(holder, "Wrapper");
        Image(wrapper.RectTransform, new Color(0f, 0f, 0f, 0.6f));
        var panel = PanelView(wrapper, "Panel", new Vector2(1000f, 520f), MenuResources.Color(MenuResources.Green));
        Label(panel, "Title", new Vector2(0f, 190f), new Vector2(900f, 90f), 50f, TextColor, FontStyle.Bold).Text.Value = "DOWNLOADING MAP";
        Label(panel, "Message", new Vector2(0f, 110f), new Vector2(900f, 60f), 34f, MutedText).Text.Value =
            "The match starts once the map is on your device.";
        var track = View<Region>(panel, "Download Track", new Vector2(0f, 30f), new Vector2(880f, 40f));
        Image(track.RectTransform, Color.FromBytes(34, 44, 62), raycast: false);
        var bar = Fill(track, "Download Bar");
        bar.Pivot = new Vector2(0f, 0.5f);
        // DownloadPopup changes only AnchorMax.X and keeps Y, so Y has to be 1 here for the bar to
        // fill the track's height.
        bar.AnchorMax = new Vector2(0f, 1f);
        Image(bar, MenuResources.Color(MenuResources.Green), raycast: false);
        popup.DownloadBar = bar;

        // The display gets an object of its own because it deactivates its scene object when there
        // is no asset manager; placed on the panel it would take the title and the bar with it.
        var display = new SceneObject("Progress Display");
        display.Transform.SetParent(panel.Transform, false);
        // Its ProgressBar stays unset: the bar above belongs to DownloadPopup and follows only the
        // requested tags, while these three texts follow the whole download.
        var progress = display.AddComponent<DownloadProgressDisplay>();
        progress.Progress = Text(Box(panel, "Progress", new Vector2(-300f, -110f), new Vector2(300f, 140f)), string.Empty, 30f, TextColor);
        progress.Speed = Text(Box(panel, "Speed", new Vector2(0f, -110f), new Vector2(300f, 140f)), string.Empty, 30f, TextColor);
        progress.EstTime = Text(Box(panel, "Time Left", new Vector2(300f, -110f), new Vector2(300f, 140f)), string.Empty, 30f, TextColor);
        // The display's strings carry size and colour tags, which would appear as plain characters
        // without rich text.
        foreach (var text in new[] { progress.Progress, progress.Speed, progress.EstTime })
            text.RichText = true;
        popup.Wrapper = wrapper.SceneObject;
        ViewFactory.InitializeTree(ui);
        // DownloadPopup takes an active wrapper as a showing. Left active with no bundles listed,
        // its next update would find everything current, fill the bar and hide again, sending the
        // hide event for a popup nobody asked for.
        wrapper.SceneObject.SetActive(false);
        return popup;
    }
}
