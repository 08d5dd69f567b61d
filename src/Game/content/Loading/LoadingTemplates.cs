/*
 * Builds the loading screen's view tree and returns its LoadingUI with the labels, bar, panels and
 * log-in view assigned to it. The order matters: colours, then the root and its views, then
 * injection if a container is given, then initialisation of the finished tree. The class keeps no
 * state, so each call makes a new screen.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using VeskCo.Osk.Loading;
using VeskCo.Osk.UI.Views;
using static VeskCo.Osk.UI.UIBuild;

namespace VeskCo.Osk.UI;

/// <summary>
/// The loading screen described in code: the title and version, the status line, the download panel (bar, status,
/// percent, megabytes, speed, time left), the sign-in panel with the log-in view, and the back-key listener,
/// over the overlays its popups use.
/// </summary>
public static class LoadingTemplates
{
    public static LoadingUI Build(OverlayManager overlays, DiContainer? container = null)
    {
        // Comes before the MenuResources.Color lookups further down, which ask for a colour by
        // name.
        MenuResources.AddDefaultColors();
        var ui = ViewFactory.Create<UserInterface>(null, "Loading User Interface", u => u.Canvas.SortingOrder = 0);
        var view = FillView<LoadingUI>(ui, "Loading UI");
        view.Overlays = overlays;
        FillView<BackButtonListener>(view, "Back Button Listener");

        var title = Label(view, "Title", new Vector2(-560f, 400f), new Vector2(700f, 140f), 110f, TextColor, FontStyle.Bold, TextAnchor.MiddleLeft);
        title.Text.Value = "OSTRELAN";
        var version = Label(view, "ClientVersionNumber", new Vector2(-560f, 310f), new Vector2(700f, 50f), 30f, MutedText, FontStyle.Normal, TextAnchor.MiddleLeft);
        version.SceneObject.AddComponent<ClientVersionNumber>();

        view.StatusLabel = Label(view, "Status", new Vector2(0f, -440f), new Vector2(1600f, 60f), 38f, TextColor, FontStyle.Bold);

        var panel = View<Region>(view, "Download Panel", new Vector2(0f, -300f), new Vector2(1400f, 170f));
        Image(panel.RectTransform, Color.FromBytes(16, 20, 30, 220));
        view.BundleStatusLabel = Label(panel, "Bundle Status", new Vector2(0f, 50f), new Vector2(1300f, 50f), 30f, MutedText);
        var track = View<Region>(panel, "Progress Track", new Vector2(0f, -5f), new Vector2(1300f, 30f));
        Image(track.RectTransform, Color.FromBytes(40, 48, 64));
        var bar = ViewFactory.Create<Region>(track, "Progress Bar", v =>
        {
            // The bar is sized by its anchors alone: with a zero size delta its width is the
            // AnchorMax X share of the track. A share of 0.5 would fill 650 of the track's 1300
            // units.
            v.RectTransform.AnchorMin = Vector2.Zero;
            v.RectTransform.AnchorMax = new Vector2(LoadingTexts.ProgressBarOffsetAmount, 1f);
            v.RectTransform.SizeDelta = Vector2.Zero;
        });
        Image(bar.RectTransform, MenuResources.Color(MenuResources.Green), raycast: false);
        view.ProgressBar = bar;
        // Measured from their centres, the four labels in this row span -650 to -350, -320 to 20,
        // 50 to 350 and 390 to 650. They fit the track's width without overlapping, so widening
        // one means moving its neighbours.
        view.DownloadProgressPercent = Label(panel, "Percent", new Vector2(-500f, -55f), new Vector2(300f, 44f), 30f, TextColor, FontStyle.Normal, TextAnchor.MiddleLeft);
        view.DownloadProgressMegabytes = Label(panel, "Megabytes", new Vector2(-150f, -55f), new Vector2(340f, 44f), 30f, TextColor);
        view.SpeedValueLabel = Label(panel, "Speed", new Vector2(200f, -55f), new Vector2(300f, 44f), 30f, TextColor);
        view.TimeRemainingLabel = Label(panel, "Time Remaining", new Vector2(520f, -55f), new Vector2(260f, 44f), 30f, TextColor, FontStyle.Normal, TextAnchor.MiddleRight);
        view.DownloadPanel = panel;
        panel.IsActive.Value = false;

        var signIn = PanelView(view, "Sign In Panel", new Vector2(1000f, 560f), MenuResources.Color(MenuResources.Green));
        // The e-mail form sits beside the loading screen, not in it: the back key looks for handlers among the screen's children.
        view.LogInView = AccountTemplates.LogIn(signIn, ui, overlays);
        view.SignInPanel = signIn;
        signIn.IsActive.Value = false;

        if (container is not null)
        {
            // The search starts at the root, not at the loading view, so that it also reaches
            // views placed beside it. Inactive objects are included because both panels were just
            // hidden and their views would otherwise miss injection.
            foreach (var v in ui.SceneObject.GetComponentsInChildren<View>(includeInactive: true))
                container.Inject(v);
        }

        // Runs last, so that views initialise with their references assigned and, where a
        // container was given, their dependencies injected.
        ViewFactory.InitializeTree(ui);
        return view;
    }
}
