/*
 * Builds a scene for trying out the interface by hand. Register hands Build to the scene manager;
 * Build makes the camera, sounds, container, overlays, popups and root, then a column with one
 * button per entry. Entries is static, and its actions look up Current when they run, so the one
 * list works with whichever State the latest Build has put in place. An entry that goes through
 * Current does nothing while its reference is still null; the others call static methods directly.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using VeskCo.Core;
using VeskCo.DI;
using VeskCo.Osk.UI.Views;
using static VeskCo.Osk.UI.UIBuild;

namespace VeskCo.Osk.UI;

/// <summary>
/// A developer-only scene ("UIShowcase"): the front end's root over a placeholder menu, the overlays and the
/// scene popups, and a column of buttons that opens each of them, for looking at them and trying the back key.
/// </summary>
public static class UIShowcaseScene
{
    public const string SceneName = "UIShowcase";

    /// <summary>
    /// Build fills these one by one, so each stays null until its step is done and readers have to
    /// allow for that.
    /// </summary>
    private sealed class State
    {
        public OverlayManager? Overlays;
        public MainUIModern? Root;
        public SoldierTabSoldierClickedSignal? SoldierClicked;
    }

    /// <summary>
    /// Keeps the State behind a field, so Build can replace the whole of it in one assignment. It
    /// starts with an empty State, which lets Current be read before Build has run.
    /// </summary>
    private sealed class Holder
    {
        public State Value = new();
    }

    private static State Current
    {
        get => GameSession.Of<Holder>().Value;
        set => GameSession.Of<Holder>().Value = value;
    }

    /// <summary>What the buttons open, by name, in the order they are listed.</summary>
    public static readonly IReadOnlyList<(string Name, Action Open)> Entries =
    [
        ("Info popup", () => Overlay<InfoPopupModern>()?.Show("Reward collected", "You earned 250 credits and a new camouflage for your rifleman.", "Collect")),
        ("Question", OpenQuestion),
        ("Update popup", () => Overlay<UpdatePopup>()?.Show("Update available", "A new version of Ostrelan is ready. Update now to keep playing online.", "Update")),
        ("Maintenance", () => Overlay<UpdatePopup>()?.Show("Maintenance", "The servers are being improved. Please come back in a few minutes.", "OK", null, UpdatePopup.PopupType.Maintenance)),
        ("Toast: info", () => Overlay<ToastPopup>()?.ShowInfo("Your squad is ready.")),
        ("Toast: success", () => Overlay<ToastPopup>()?.ShowSuccess("Settings saved.")),
        ("Toast: warning", () => Overlay<ToastPopup>()?.ShowWarningLongTime("Connection lost. Retrying...")),
        ("Level-up popup", () => Overlay<LevelUpPopup>()?.Show("LEVEL UP!", "You reached level 5", "Keep fighting to unlock new soldiers and rewards.", "Great", 4, 5, null)),
        ("Rate-app popup", () => Overlay<RateAppPopup>()?.Preview()),
        ("Spinner", () => Overlay<LoadingIndicatorOverlay>()?.Show(5f, null, "Loading")),
        ("Countdown", OpenCountdown),
        ("Confirm popup", () => ConfirmPopup.Show("Start practice session", "Play an offline match against bots?", _ => { }, "Start", "Cancel")),
        ("Modal popup", () => ModalPopup.Show("Leave match", "Your progress in this match will be lost.", null, null, "Leave", "Stay")),
        ("Scene toast", () => global::Toast.ShowLong("Unable to connect to game, please try again.")),
        ("Scene loading", () => LoadingOverlay.Show(null, 5)),
        ("Timed message", () => loadoutTimedMessage.ShowloadoutTimedMessage("Loadout saved")),
        ("Soldier details", () => Current.SoldierClicked?.Fire(1)),
        ("After match", () => Current.Root?.RootViewSwitcher?.GoToView(MainUIModern.AfterMatchScreenId)),
        ("Main screen", () => Current.Root?.RootViewSwitcher?.GoToView(MainUIModern.MainScreenId)),
        ("Back key", BackButtonListener.Dispatch),
    ];

    public static OverlayManager? Overlays => Current.Overlays;

    public static void Register() => SceneManager.Register(SceneName, Build);

    /// <summary>Opens the entry of that name; false when there is none.</summary>
    public static bool Open(string name)
    {
        // Case is ignored and the first match wins: "toast: INFO" opens "Toast: info".
        foreach (var (entry, open) in Entries)
        {
            if (string.Equals(entry, name, StringComparison.OrdinalIgnoreCase))
            {
                open();
                // True says that the entry was found and its action returned, not that anything
                // appeared: with no overlays, "Info popup" does nothing and still gives true.
                return true;
            }
        }

        return false;
    }

    public static void Build(Scene scene)
    {
        // A new State comes first, so the entries cannot reach overlays or a root from an earlier
        // Build while this one is under way.
        Current = new State();
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.05f, 0.06f, 0.08f);
        camera.ClearFlags = CameraClearFlags.SolidColor;

        SoundManager.Ensure();
        var sounds = new SceneObject("UI Sounds").AddComponent<UISounds>();
        var container = new DiContainer();
        container.Bind<UISounds>().FromInstance(sounds).AsSingle();
        container.DeclareSignal<SoldierTabSoldierClickedSignal>();
        container.DeclareSignal<SoldierDetailSelectClickedSignal>();
        Current.SoldierClicked = container.Resolve<SoldierTabSoldierClickedSignal>();

        var overlays = OverlayTemplates.Build(container);
        // The overlays are built from the container first and bound only afterwards, so
        // OverlayManager cannot be resolved from it during their own build but can be while the
        // root is built.
        container.Bind<OverlayManager>().FromInstance(overlays).AsSingle();
        Current.Overlays = overlays;
        LegacyPopupTemplates.Build();
        Current.Root = RootUITemplates.Build(container, overlays);
        DeveloperPanel();
    }

    private static T? Overlay<T>() where T : class => Current.Overlays?.GetOverlay<T>();

    private static void OpenQuestion()
    {
        var popup = Overlay<YesOrNoPopup>();
        if (popup is null)
            return;
        popup.Show("Join the queue?", "You will be matched with players of your rank on the nearest server.", "Join", "Not now",
            () => Overlay<ToastPopup>()?.ShowSuccess("Joined the queue."),
            () => Overlay<ToastPopup>()?.ShowInfo("Maybe later."));
    }

    /// <summary>
    /// Unlike the "Spinner" entry, this passes a callback with its 60 seconds and blocks the back
    /// key. The format {0:0} keeps no decimals, so 42.3 seconds left reads "Reconnecting... 42".
    /// </summary>
    private static void OpenCountdown() =>
        Overlay<LoadingIndicatorOverlay>()?.Show(60f, () => Overlay<ToastPopup>()?.ShowWarning("Could not reconnect."),
            "Reconnecting... {0:0}", blocksBackEvent: true, showBackground: true, formatMessageWithTimeRemaining: true);

    private static void DeveloperPanel()
    {
        var ui = ViewFactory.Create<UserInterface>(null, "Developer Panel", u => u.Canvas.SortingOrder = 50);
        var column = RectTransform.Create("Buttons", ui.Transform);
        column.AnchorMin = new Vector2(0f, 0f);
        column.AnchorMax = new Vector2(0f, 1f);
        column.Pivot = new Vector2(0f, 0.5f);
        column.AnchoredPosition = new Vector2(24f, 0f);
        // The anchors stretch the column over its parent's full height, so the height here is a
        // difference: minus 48, halved by the middle pivot, leaves 24 at top and bottom. A parent
        // 1080 high gives a column of 1032.
        column.SizeDelta = new Vector2(300f, -48f);
        var layout = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 6f;
        // Rows keep their preferred height of 50 instead of sharing out the column: three of them
        // take 3 × 50 + 2 × 6 = 162.
        layout.ChildForceExpandHeight = false;
        foreach (var (name, open) in Entries)
        {
            var rect = RectTransform.Create(name, column.Transform);
            rect.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 50f;
            Image(rect, Color.FromBytes(38, 46, 62, 230));
            // The entry's own action is the click handler, so a press does the same as Open with
            // that name.
            rect.SceneObject.AddComponent<Button>().OnClick.AddListener(open);
            var label = Fill(rect, "Label");
            label.OffsetMin = new Vector2(16f, 0f);
            Text(label, name, 26f, TextColor, FontStyle.Normal, TextAnchor.MiddleLeft);
        }

        // Comes after the loop so that the tree it is given already holds every row.
        ViewFactory.InitializeTree(ui);
    }
}
