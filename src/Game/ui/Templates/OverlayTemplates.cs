/*
 * Assembles the menus' popups as view trees and assigns their labels, buttons and animated parts
 * to the popup fields. Build registers the colours, creates the user interface and manager, and
 * lets one builder after another add its popup below the manager. Only when all the trees are
 * complete does it inject the views and initialise them. Most full-screen popups take their
 * background from Backdrop, and Spinner makes the loading icon. The builders only lay out and
 * connect parts; showing, hiding and moving them is left to the views.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using VeskCo.Osk.UI.Views;
using static VeskCo.Osk.UI.UIBuild;

namespace VeskCo.Osk.UI;

/// <summary>
/// The templates of the menus' overlays, described in code: a user interface holding the overlay manager
/// with, in this order, the info popup, the yes-or-no popup, the update popup, the toast and the loading
/// overlay (the plain yes-or-no popup comes before any popup derived from it).
/// </summary>
public static class OverlayTemplates
{
    public const int SortingOrder = 100;

    /// <summary>Builds the overlays' user interface, injects the views through <paramref name="container"/> and initialises them.</summary>
    public static OverlayManager Build(DiContainer? container = null, Transform? parent = null)
    {
        // Must come first, because the builders below look up menu colours while they create their
        // panels.
        MenuResources.AddDefaultColors();
        var ui = ViewFactory.Create<UserInterface>(parent?.SceneObject.GetComponent<RectTransform>(), "Overlay User Interface",
            u => u.Canvas.SortingOrder = SortingOrder);
        // A parent without a RectTransform yields null above, so the interface was created with no
        // parent; it is attached here, keeping its local placement.
        if (parent is not null && ui.Transform.Parent is null)
            ui.Transform.SetParent(parent, worldPositionStays: false);
        var manager = FillView<OverlayManager>(ui, "Overlay Manager");
        Info(manager);
        YesOrNo(manager);
        Update(manager);
        Toast(manager);
        Loading(manager);
        LevelUp(manager);
        RateApp(manager);
        AccountTemplates.EmailPopups(manager);
        StandingTemplates.Popups(manager);
        if (container is not null)
        {
            // Inactive views are included because parts such as the spinner are switched off while
            // being built and would otherwise miss their services.
            foreach (var view in ui.SceneObject.GetComponentsInChildren<View>(includeInactive: true))
                container.Inject(view);
        }

        // Runs last, so that every view's initialisation finds its fields assigned and, given a
        // container, its services injected.
        ViewFactory.InitializeTree(ui);
        return manager;
    }

    /// <summary>
    /// Stacks three alternative backgrounds, a live blur, a still screenshot and a fixed colour,
    /// and hands all three to the view without choosing between them. Callers create it before
    /// their panel, so that it lies behind.
    /// </summary>
    public static BlurBackground Backdrop(Component parent)
    {
        var blur = FillView<BlurBackground>(parent, "Blur Background");
        var live = FillView<Region>(blur, "Blur Image");
        var liveImage = Image(live.RectTransform, Color.FromBytes(165, 172, 186));
        liveImage.BackdropBlur = true;
        blur.BlurImage = live;
        var still = FillView<TextureImage>(blur, "Blur Screenshot");
        still.Image.Color = Color.FromBytes(165, 172, 186);
        blur.BlurScreenshot = still;
        var fixedImage = FillView<Region>(blur, "Fixed Image");
        // An alpha of 235 out of 255 is about 92 percent, so this layer hides nearly all of the
        // screen without any blur.
        Image(fixedImage.RectTransform, Color.FromBytes(12, 16, 24, 235));
        blur.FixedImage = fixedImage;
        // A dimming veil over any of the three keeps the panel in front readable.
        Image(Fill(blur, "Veil"), new Color(0f, 0f, 0f, 0.3f));
        // Starts fully transparent, so a new popup does not cover the screen before its background
        // is faded in.
        blur.SetAlpha(0f);
        return blur;
    }

    private static void Info(Component manager)
    {
        var popup = FillView<InfoPopupModern>(manager, "Info Popup");
        popup.BlurBackgroundImage = Backdrop(popup);
        var panel = PanelView(popup, "Panel", new Vector2(1100f, 700f), MenuResources.Color(MenuResources.Blue));
        // These are positions outside the panel, not the resting places. Measured from the panel's
        // centre, the title spans -1800 to -800, while the panel's left edge is at -550. The
        // message and the confirm button are also parked to the left.
        popup.TitleLabel = Label(panel, "Title", new Vector2(-1300f, 270f), new Vector2(1000f, 110f), 56f, TextColor, FontStyle.Bold);
        popup.MessageLabel = Label(panel, "Message", new Vector2(-1400f, 4f), new Vector2(940f, 330f), 38f, MutedText);
        popup.ConfirmButton = Button(panel, "Confirm Button", new Vector2(-1000f, -280f), new Vector2(420f, 110f), out var label);
        popup.ConfirmButton.SetAlpha(0f);
        popup.ConfirmButtonLabel = label;
        // Placed so the button sits on the corner when in and is off the screen when out.
        var closeAnchor = View<Region>(panel, "Close Anchor", new Vector2(375f, 335f), Vector2.Zero);
        // The two offsets add up to (625, 585) from the panel's centre, beyond the corner at (550,
        // 350). The anchor has no size and only shifts the origin for the button's own position,
        // so change the two together.
        popup.CloseButton = CloseButton(closeAnchor, "Close Button", new Vector2(250f, 250f));
    }

    private static void LevelUp(Component manager)
    {
        var popup = FillView<LevelUpPopup>(manager, "Level Up Popup");
        popup.BlurBackgroundImage = Backdrop(popup);
        var panel = PanelView(popup, "Panel", new Vector2(1100f, 760f), RankTemplates.Yellow);
        // Unlike the info popup's, these parts are built at their places inside the panel, with x
        // at 0.
        popup.TitleLabel = Label(panel, "Title", new Vector2(0f, 290f), new Vector2(1000f, 110f), 64f, TextColor, FontStyle.Bold);
        popup.SubtitleLabel = Label(panel, "Subtitle", new Vector2(0f, 200f), new Vector2(1000f, 70f), 44f, RankTemplates.Yellow, FontStyle.Bold);
        popup.PlayerLevel = RankTemplates.Level(panel, "Player Level", new Vector2(0f, 40f), 150f);
        popup.MessageLabel = Label(panel, "Message", new Vector2(0f, -130f), new Vector2(940f, 130f), 36f, MutedText);
        popup.ConfirmButton = Button(panel, "Confirm Button", new Vector2(0f, -290f), new Vector2(420f, 110f), out var label);
        popup.ConfirmButton.ImageColor.Value = MenuResources.Color(MenuResources.Green);
        popup.OkButtonLabel = label;
        // Sits directly on the panel, 30 units inside its corner at (550, 380) on both axes,
        // without an anchor region in between.
        popup.CloseButton = CloseButton(panel, "Close Button", new Vector2(520f, 350f));
    }

    private static void RateApp(Component manager)
    {
        var popup = FillView<RateAppPopup>(manager, "Rate App Popup");
        popup.BlurBackgroundImage = Backdrop(popup);
        var panel = PanelView(popup, "Panel", new Vector2(1100f, 720f), MenuResources.Color(MenuResources.Green));
        // The title sits below the panel's top edge; both slide in from the left.
        popup.TitleLabel = Label(panel, "Title", new Vector2(-1000f, -105f), new Vector2(1000f, 110f), 56f, TextColor, FontStyle.Bold);
        // Moving the anchors to the top edge changes what the title's -105 is measured from. On
        // the 720-high panel that is 360 - 105 = 255 above the centre, the same height as the
        // title of the yes-or-no popup.
        popup.TitleLabel.RectTransform.AnchorMin = popup.TitleLabel.RectTransform.AnchorMax = new Vector2(0.5f, 1f);
        popup.MessageLabel = Label(panel, "Message", new Vector2(-1000f, 0f), new Vector2(940f, 300f), 40f, MutedText);
        // The animation view fills the panel, so the button offsets below still count from the
        // panel's centre.
        var buttons = ViewFactory.Create<PopupAnimation>(panel, "Buttons", v => v.RectTransform.FillParent());
        buttons.LeftButton = Button(buttons, "Left Button", new Vector2(-680f, -280f), new Vector2(320f, 110f), out var left);
        buttons.LeftButton.ImageColor.Value = MenuResources.Color(MenuResources.Red);
        buttons.LeftButtonLabel = left;
        buttons.RightButton = Button(buttons, "Right Button", new Vector2(-200f, -280f), new Vector2(320f, 110f), out var right);
        buttons.RightButton.ImageColor.Value = MenuResources.Color(MenuResources.Green);
        buttons.RightButtonLabel = right;
        var closeAnchor = View<Region>(buttons, "Close Anchor", new Vector2(375f, 345f), Vector2.Zero);
        buttons.CloseButton = CloseButton(closeAnchor, "Close Button", new Vector2(250f, 250f));
        popup.Animation = buttons;
    }

    private static void YesOrNo(Component manager)
    {
        var popup = FillView<YesOrNoPopup>(manager, "Yes Or No Popup");
        popup.BlurBackgroundImage = Backdrop(popup);
        var click = FillView<Region>(popup, "Click Screen");
        // Draws nothing, but gives the region a graphic that can be hit. It is created before the
        // panel, so it receives only the clicks that fall beside the panel.
        Image(click.RectTransform, Color.Clear);
        popup.ClickScreen = click;
        var panel = PanelView(popup, "Panel", new Vector2(1100f, 720f), MenuResources.Color(MenuResources.Blue));
        popup.Panel = panel;
        popup.TitleLabel = Label(panel, "Title", new Vector2(-1250f, 255f), new Vector2(1000f, 110f), 56f, TextColor, FontStyle.Bold);
        popup.MessageLabel = Label(panel, "Message", new Vector2(-1500f, 20f), new Vector2(940f, 330f), 38f, MutedText);
        var buttons = ViewFactory.Create<PopupAnimation>(panel, "Buttons", v => v.RectTransform.FillParent());
        // The two buttons start as a pair centred on x = -440, left of the panel's middle; moved
        // right by 440 they would stand evenly at -240 and 240. Their places are 480 apart and
        // they are 320 wide, which leaves a gap of 160.
        buttons.LeftButton = Button(buttons, "Left Button", new Vector2(-680f, -280f), new Vector2(320f, 110f), out var left);
        buttons.LeftButtonLabel = left;
        buttons.RightButton = Button(buttons, "Right Button", new Vector2(-200f, -280f), new Vector2(320f, 110f), out var right);
        buttons.RightButtonLabel = right;
        var closeAnchor = View<Region>(buttons, "Close Anchor", new Vector2(375f, 345f), Vector2.Zero);
        buttons.CloseButton = CloseButton(closeAnchor, "Close Button", new Vector2(250f, 250f));
        popup.Animation = buttons;
    }

    private static void Update(Component manager)
    {
        var popup = FillView<UpdatePopup>(manager, "Update Popup");
        popup.BlurBackgroundImage = Backdrop(popup);
        // The panel hangs under its own region instead of directly under the popup, so it can be
        // switched or moved apart from the backdrop.
        var contents = FillView<Region>(popup, "Contents");
        popup.Contents = contents;
        var panel = PanelView(contents, "Panel", new Vector2(1100f, 720f), MenuResources.Color(MenuResources.Green));
        popup.TitleLabel = Label(panel, "Title", new Vector2(0f, 270f), new Vector2(1000f, 110f), 56f, TextColor, FontStyle.Bold);
        popup.MessageLabel = Label(panel, "Message", Vector2.Zero, new Vector2(940f, 300f), 38f, MutedText);
        popup.Button = Button(panel, "Update Button", new Vector2(0f, -280f), new Vector2(420f, 110f), out var label);
        popup.ButtonLabel = label;
        popup.Button.ImageColor.Value = MenuResources.Color(MenuResources.Green);
        var wrench = View<Region>(panel, "Maintenance Image", new Vector2(0f, 120f), new Vector2(200f, 200f));
        popup.MaintenanceImage = wrench;
        popup.WrenchNutImage = WrenchPiece(wrench, "Wrench Nut", new Vector2(60f, 60f), Color.FromBytes(240, 190, 60));
        // The two bars share one centre and have swapped sides, 30 by 170 and 170 by 30, so they
        // look like one bar turned by a quarter.
        popup.WrenchInImage = WrenchPiece(wrench, "Wrench In", new Vector2(30f, 170f), Color.FromBytes(200, 208, 220));
        popup.WrenchOutImage = WrenchPiece(wrench, "Wrench Out", new Vector2(170f, 30f), Color.FromBytes(200, 208, 220));
        // Only one of the two bars may be seen at a time, and the upright one comes first.
        popup.WrenchOutImage.IsActive.Value = false;
    }

    private static View WrenchPiece(Component parent, string id, Vector2 size, Color color)
    {
        var piece = View<Region>(parent, id, Vector2.Zero, size);
        Image(piece.RectTransform, color, raycast: false);
        return piece;
    }

    private static void Toast(Component manager)
    {
        var toast = FillView<ToastPopup>(manager, "Toast Popup");
        // Anchor and pivot are both at the top centre, so the region starts 60 units below the
        // upper edge of the screen and reaches down to 190. It is created directly because it
        // needs these anchors.
        var region = ViewFactory.Create<Region>(toast, "Popup Region", v =>
        {
            var r = v.RectTransform;
            r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 1f);
            r.Pivot = new Vector2(0.5f, 1f);
            r.AnchoredPosition = new Vector2(0f, -60f);
            r.SizeDelta = new Vector2(1000f, 130f);
        });
        toast.PopupRegion = region;
        Image(Fill(region, "Edge"), PanelEdge, raycast: false);
        var body = Fill(region, "Body");
        // The 3-unit inset lets the edge image behind show as a thin border.
        body.OffsetMin = new Vector2(3f, 3f);
        body.OffsetMax = new Vector2(-3f, -3f);
        Image(body, Panel, raycast: false);
        var stripe = RectTransform.Create("Stripe", region.Transform);
        stripe.AnchorMin = Vector2.Zero;
        stripe.AnchorMax = new Vector2(0f, 1f);
        stripe.Pivot = new Vector2(0f, 0.5f);
        // The anchors stretch the stripe over the region's full height, so a height of 0 here
        // means no difference from it, 130 in all; the width is a plain 14.
        stripe.SizeDelta = new Vector2(14f, 0f);
        // The stripe and the icon discs go into ColoredGraphics and start white; the edge, body
        // and glyphs stay out and keep their own colours.
        toast.ColoredGraphics.Add(Image(stripe, Color.White, raycast: false));

        var icons = ViewFactory.Create<ViewSwitcher>(region, "Toast Icon", v =>
        {
            var r = v.RectTransform;
            r.AnchorMin = r.AnchorMax = new Vector2(0f, 0.5f);
            r.AnchoredPosition = new Vector2(80f, 0f);
            r.SizeDelta = new Vector2(84f, 84f);
        });
        // Each kind of icon is one child view of the switcher, named by the id. A new kind needs a
        // pair here.
        foreach (var (id, glyph) in new[] { ("Info", "i"), ("Success", "\u2713"), ("Warning", "!") })
        {
            var icon = FillView<Region>(icons, id);
            toast.ColoredGraphics.Add(Image(icon.RectTransform, Color.White, UIArt.Disc, raycast: false));
            Text(Fill(icon, "Glyph"), glyph, 54f, Color.White, FontStyle.Bold);
        }

        toast.ToastIconSwitcher = icons;
        var message = ViewFactory.Create<Label>(region, "Message", v =>
        {
            var r = v.RectTransform;
            r.FillParent();
            // The left inset clears the icon: centred at 80 and 84 wide, it ends at 122, which
            // leaves 28 units before the text.
            r.OffsetMin = new Vector2(150f, 10f);
            r.OffsetMax = new Vector2(-30f, -10f);
        });
        message.TextComponent.FontSize = 38f;
        message.TextComponent.Alignment = TextAnchor.MiddleLeft;
        // Like the toast's images, the text takes no raycasts, so the controls underneath can
        // still be used.
        message.TextComponent.RaycastTarget = false;
        message.FontColor.Value = TextColor;
        toast.MessageLabel = message;
    }

    private static void Loading(Component manager)
    {
        var overlay = FillView<LoadingIndicatorOverlay>(manager, "Loading Indicator Overlay");
        // Created first, so it lies under everything else in the overlay. It stays active, and on
        // its own it dims the screen slightly and catches clicks.
        var blocker = FillView<Region>(overlay, "Blocker");
        Image(blocker.RectTransform, new Color(0f, 0f, 0f, 0.2f));
        overlay.BlurBackgroundImage = Backdrop(overlay);
        // The backdrop, the icon and the message all start switched off, so the overlay can block
        // input without showing any of them until they are activated.
        overlay.BlurBackgroundImage.IsActive.Value = false;
        overlay.LoadingIcon = Spinner(overlay, new Vector2(0f, 40f));
        overlay.LoadingIcon.IsActive.Value = false;
        overlay.MessageLabel = Label(overlay, "Message", new Vector2(0f, -150f), new Vector2(1400f, 120f), 44f, TextColor, FontStyle.Bold);
        overlay.MessageLabel.IsActive.Value = false;
    }

    /// <summary>The four-square spinner cycling through the menu blue, green and white.</summary>
    public static LoadingIndicator Spinner(Component parent, Vector2 position)
    {
        var spinner = View<LoadingIndicator>(parent, "Loading Indicator", position, new Vector2(140f, 140f));
        // The same 34 as the side of the squares created below, which is written there separately.
        spinner.Length = 34f;
        spinner.BounceLength = 58f;
        spinner.AnimationRotation = 90f;
        spinner.AnimationTime = 0.8f;
        spinner.LoopDelay = 0.15f;
        spinner.AnimationColor = "#FFFFFF/#2D78C8/#3CA54B";
        foreach (var side in new[] { "Top", "Bottom", "Left", "Right" })
        {
            // All four squares start on the same spot, turned by 45 degrees into diamonds; only
            // the field each is stored in tells them apart.
            var square = View<Region>(spinner, side, Vector2.Zero, new Vector2(34f, 34f));
            Image(square.RectTransform, Color.White, raycast: false);
            square.Transform.LocalEulerAngles = new Vector3(0f, 0f, 45f);
            switch (side)
            {
                case "Top": spinner.Top = square; break;
                case "Bottom": spinner.Bottom = square; break;
                case "Left": spinner.Left = square; break;
                // Right falls under the default, so a further name in the list would overwrite it
                // unless it gets a case of its own.
                default: spinner.Right = square; break;
            }
        }

        return spinner;
    }
}
