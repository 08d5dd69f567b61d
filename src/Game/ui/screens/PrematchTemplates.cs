/*
 * Assembles the prematch screen in code and hands the parts that change later to the views'
 * fields. Build makes the hidden PrematchView, puts the deployment view and the overview under one
 * switcher, and adds the tip panel beside that switcher, so the tip stays while the views change.
 * Rows of the team lists are not built up front: the overview receives Row as a factory that makes
 * one for a given player. Positions are offsets from the parent's centre with y pointing up. No
 * state is kept here; it lives in the views.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using VeskCo.Osk.UI.Models;
using VeskCo.Osk.UI.Views;
using static VeskCo.Osk.UI.UIBuild;

namespace VeskCo.Osk.UI;

/// <summary>
/// The prematch view's layout in reference pixels: the deployment view (the soldier's picture, his name,
/// flag and role, the banner, the queue box with the time waiting and the counts, the map-download box in its
/// place, the back button), the overview (the map's name and both teams' lists), and the tip with its picture
/// and paging buttons along the bottom.
/// </summary>
public static class PrematchTemplates
{
    public const string BackButtonId = "Deployment Back Button";
    public const string NextTipId = "Next Tip Button";
    public const string PreviousTipId = "Previous Tip Button";

    private static readonly Color Accent = Color.FromBytes(232, 184, 56);

    /// <summary>Builds the view under <paramref name="parent"/>, hidden; the caller injects and initialises the tree.</summary>
    public static PrematchView Build(Component parent)
    {
        // The view starts inactive because its OnEnable picks a tip and writes to TipPanel and
        // TipImage, which are assigned only when Tip runs below. Activate it after Build has
        // returned.
        var prematch = ViewFactory.Create<PrematchView>(parent, "Prematch Screen", v =>
        {
            v.RectTransform.FillParent();
            v.AddToStack.Value = true;
            v.IsActive.Value = false;
        });
        Image(prematch.RectTransform, Color.FromBytes(12, 16, 24, 255));

        var switcher = FillView<ViewSwitcher>(prematch, "Prematch View Switcher");
        // StartView holds an id, so it must equal the one Deployment gives its view. The overview
        // is likewise built with OverviewId, the id MoveToLobby switches to.
        switcher.StartView.Value = PrematchView.DeploymentViewId;
        prematch.PrematchViewSwitcher = switcher;
        prematch.DeploymentView = Deployment(switcher);
        prematch.Overview = OverviewView(switcher);
        Tip(prematch);
        return prematch;
    }

    private static DeploymentView Deployment(Component parent)
    {
        var view = FillView<DeploymentView>(parent, PrematchView.DeploymentViewId);
        view.SoldierPreview = FillView<SoldierPreview>(view, "Soldier Preview");
        var image = FillView<TextureImage>(view, "Deployment Soldier Image");
        // The picture has to be a raycast target, or the drag handler added below would get no
        // pointer events. The decorative images pass raycast: false so that they don't take them
        // instead.
        image.Image.RaycastTarget = true;
        image.SceneObject.AddComponent<EventTrigger>().Drag += view.DragSoldierImage;
        view.SoldierImage = image;

        var banner = View<Region>(view, "Banner", new Vector2(0f, 440f), new Vector2(1920f, 130f));
        Image(banner.RectTransform, Color.FromBytes(16, 22, 34, 215), raycast: false);
        view.BannerText = Label(banner, "Banner Text", Vector2.Zero, new Vector2(1400f, 110f), 72f, Accent, FontStyle.Bold);

        var info = View<Region>(view, "Soldier Info", new Vector2(-640f, 230f), new Vector2(560f, 240f));
        Image(info.RectTransform, Color.FromBytes(16, 22, 34, 200), raycast: false);
        view.UnitRole = Label(info, "Unit Role", new Vector2(30f, 70f), new Vector2(480f, 80f), 60f, Accent, FontStyle.Bold, TextAnchor.MiddleLeft);
        view.UnitName = Label(info, "Unit Name", new Vector2(30f, 0f), new Vector2(480f, 56f), 40f, TextColor, alignment: TextAnchor.MiddleLeft);
        view.NationFlag = BattleTabTemplates.Flag(info, new Vector2(-180f, -70f));
        view.UnitIcon = BattleTabTemplates.RoleIcon(info, new Vector2(-60f, -70f));

        var queue = View<Region>(view, "Queue Box", new Vector2(620f, 160f), new Vector2(560f, 400f));
        Image(queue.RectTransform, Color.FromBytes(16, 22, 34, 225), raycast: false);
        // Captions are written once and not kept, while the labels whose values change, such as
        // ElapsedTime, go into the view's fields.
        Label(queue, "Time Caption", new Vector2(0f, 140f), new Vector2(520f, 50f), 34f, MutedText).Text.Value = MenuResources.Text("beforematch_time_waiting");
        view.ElapsedTime = Label(queue, "Elapsed Time", new Vector2(0f, 60f), new Vector2(520f, 110f), 100f, TextColor, FontStyle.Bold);
        Label(queue, "Online Caption", new Vector2(-130f, -50f), new Vector2(240f, 50f), 32f, MutedText).Text.Value = MenuResources.Text("beforematch_online");
        view.OnlineCountText = Label(queue, "Online Count", new Vector2(-130f, -120f), new Vector2(240f, 80f), 64f, TextColor, FontStyle.Bold);
        Label(queue, "Queue Caption", new Vector2(130f, -50f), new Vector2(240f, 50f), 32f, MutedText).Text.Value = MenuResources.Text("beforematch_queued");
        view.QueueCountText = Label(queue, "Queue Count", new Vector2(130f, -120f), new Vector2(240f, 80f), 64f, TextColor, FontStyle.Bold);
        view.QueueBox = queue;

        // A ring made of two discs: the outer has radius 80 and the hole radius 55, which leaves a
        // band 25 wide. The gap, centred at 65 and 34 high, reaches from 48 to 82 and so cuts
        // right through the band. Hole and gap are painted in the screen's backdrop colour, so a
        // change to that colour must be made here too.
        var loading = View<Region>(view, "Loading Indicator", new Vector2(620f, 160f), new Vector2(160f, 160f));
        Image(loading.RectTransform, Accent, UIArt.Disc, raycast: false);
        Image(Box(loading, "Hole", Vector2.Zero, new Vector2(110f, 110f)), Color.FromBytes(12, 16, 24), UIArt.Disc, raycast: false);
        // A gap in the ring shows it turn.
        Image(Box(loading, "Gap", new Vector2(0f, 65f), new Vector2(46f, 34f)), Color.FromBytes(12, 16, 24), raycast: false);
        loading.SceneObject.AddComponent<Spinner>();
        // Hidden at first, as it shares its centre with the queue box and would otherwise cover
        // it.
        loading.IsActive.Value = false;
        view.LoadingIndicator = loading;

        view.DownloadMapBox = DownloadBox(view);

        // Spans x from -910 to -610, clear of the tip panel, whose left edge is at -550.
        var back = Button(view, BackButtonId, new Vector2(-760f, -440f), new Vector2(300f, 110f), out var backLabel, 48f);
        back.ImageColor.Value = Color.FromBytes(70, 84, 108);
        backLabel.Text.Value = MenuResources.Text("beforematch_back");
        back.Click.AddListener(view.ClickBackButton);
        view.BackButton = back;
        return view;
    }

    private static DownloadMapBox DownloadBox(Component parent)
    {
        var box = View<DownloadMapBox>(parent, "Download Map Box", new Vector2(620f, 160f), new Vector2(560f, 220f));
        Image(box.RectTransform, Color.FromBytes(16, 22, 34, 235), raycast: false);
        Label(box, "Download Title", new Vector2(0f, 65f), new Vector2(520f, 50f), 34f, MutedText, FontStyle.Bold).Text.Value =
            MenuResources.Text("beforematch_download_map");
        box.DownloadSizeText = Label(box, "Download Size", new Vector2(0f, 15f), new Vector2(520f, 60f), 44f, TextColor, FontStyle.Bold);
        Image(Box(box, "Bar Back", new Vector2(0f, -50f), new Vector2(480f, 36f)), Color.FromBytes(40, 50, 68), raycast: false);
        var bar = Box(box, "Progress Bar", new Vector2(-240f, -50f), new Vector2(480f, 36f));
        // With the pivot on the left edge, a change of width or horizontal scale moves only the
        // right end. The bar's x of -240 is therefore the left edge of the 480 wide back, which is
        // centred on 0.
        bar.Pivot = new Vector2(0f, 0.5f);
        Image(bar, Accent, raycast: false);
        box.ProgressBar = bar;
        return box;
    }

    private static Overview OverviewView(Component parent)
    {
        var view = FillView<Overview>(parent, PrematchView.OverviewId);
        view.OperationName = Label(view, "Operation Name", new Vector2(0f, 440f), new Vector2(1600f, 110f), 80f, Accent, FontStyle.Bold);
        view.GameModeLabel = Label(view, "Game Mode", new Vector2(0f, 360f), new Vector2(800f, 60f), 40f, MutedText);
        ((Label)view.GameModeLabel).Text.Value = MenuResources.Text("beforematch_overview_mode");
        // Fits between the team panels, which end at y -190, and the tip panel, which begins at
        // -300: the label covers -220 to -280.
        view.LoadingText = Label(view, "Loading Text", new Vector2(0f, -250f), new Vector2(1200f, 60f), 40f, MutedText);
        ((Label)view.LoadingText).Text.Value = MenuResources.Text("beforematch_overview_loading");
        // The two panels are 880 wide and centred at -470 and 470, so they leave a gap of 60 in
        // the middle, from -30 to 30.
        view.MyTeamList = TeamList(view, "My Team", new Vector2(-470f, 60f), MenuResources.Text("beforematch_my_team"), MenuResources.Color(MenuResources.Blue));
        view.EnemyTeamList = TeamList(view, "Enemy Team", new Vector2(470f, 60f), MenuResources.Text("beforematch_enemy_team"), MenuResources.Color(MenuResources.Red));
        view.RowFactory = Row;
        return view;
    }

    private static View TeamList(Component parent, string id, Vector2 position, string title, Color accent)
    {
        var panel = View<Region>(parent, id + " Panel", position, new Vector2(880f, 500f));
        Image(panel.RectTransform, Color.FromBytes(16, 22, 34, 200), raycast: false);
        var head = Box(panel, "Title Strip", new Vector2(0f, 220f), new Vector2(880f, 60f));
        Image(head, accent, raycast: false);
        Label(panel, "Title", new Vector2(0f, 220f), new Vector2(860f, 60f), 38f, Color.White, FontStyle.Bold).Text.Value = title;
        // Returns the inner list and not the panel, so that the title and its strip are not among
        // the children Row counts, and row positions are relative to the list's own centre.
        return View<Region>(panel, id + " List", new Vector2(0f, -30f), new Vector2(860f, 420f));
    }

    /// <summary>
    /// Row uses this for both the height and the spacing. With the 6 between rows the step is 76,
    /// so five rows take 374 of the list's 420 and a sixth would run past its lower edge.
    /// </summary>
    public const float RowHeight = 70f;

    private static OverviewListItem Row(View list, OverviewPlayer player)
    {
        // Counted before the new row is created, since it would otherwise count itself. Destroyed
        // or inactive rows hold no place. With two active rows the index is 2, and the new row's y
        // is 175 - 2 * 76 = 23.
        int index = list.LayoutChildren.OfType<OverviewListItem>().Count(r => !r.IsDestroyed && r.SceneObject.ActiveSelf);
        var row = View<OverviewListItem>(list, "Row " + player.PlayerName, new Vector2(0f, 175f - index * (RowHeight + 6f)), new Vector2(860f, RowHeight));
        // Kept on the row because ApplyStyle recolours it; this first colour equals that of the
        // default style.
        row.Background = Image(row.RectTransform, Color.FromBytes(26, 34, 48, 220), raycast: false);
        row.Rank = Label(row, "Rank", new Vector2(-380f, 0f), new Vector2(80f, 60f), 36f, MenuResources.Color(MenuResources.Green), FontStyle.Bold);
        row.Username = Label(row, "Username", new Vector2(-120f, 0f), new Vector2(420f, 60f), 36f, TextColor, FontStyle.Bold, TextAnchor.MiddleLeft);
        row.CharacterName = Label(row, "Character Name", new Vector2(140f, 0f), new Vector2(260f, 60f), 28f, MutedText, alignment: TextAnchor.MiddleLeft);
        row.NationFlag = BattleTabTemplates.Flag(row, new Vector2(330f, 0f));
        // The flag and the role icon come from the same helpers as in the deployment view, where
        // they stand unscaled; here they are shrunk to suit the lower row.
        row.NationFlag.RectTransform.LocalScale = new Vector3(0.6f, 0.6f, 1f);
        row.RoleIcon = BattleTabTemplates.RoleIcon(row, new Vector2(400f, 0f));
        row.RoleIcon.RectTransform.LocalScale = new Vector3(0.6f, 0.6f, 1f);
        // Row is reached through RowFactory and not from Build, so it initialises its own tree,
        // and does so last, when the children and fields are in place. The texts stay unset until
        // Show is called.
        ViewFactory.InitializeTree(row);
        return row;
    }

    private static void Tip(PrematchView prematch)
    {
        var panel = View<Region>(prematch, "Tip Panel", new Vector2(0f, -400f), new Vector2(1100f, 200f));
        Image(panel.RectTransform, Color.FromBytes(16, 22, 34, 225), raycast: false);
        var picture = Box(panel, "Tip Image", new Vector2(-430f, 0f), new Vector2(160f, 160f));
        // White leaves the sprite's own colours unchanged. The tip's loading code swaps the sprite
        // and turns the image on and off.
        prematch.TipImage = Image(picture, Color.White, raycast: false);
        // Shown when a tip names no picture or its picture can't be loaded.
        prematch.DefaultTipSprite = UIArt.Disc;
        Label(panel, "Tip Caption", new Vector2(-230f, 60f), new Vector2(200f, 50f), 32f, Accent, FontStyle.Bold, TextAnchor.MiddleLeft).Text.Value =
            MenuResources.Text("beforematch_tip");
        prematch.TipText = Label(panel, "Tip Text", new Vector2(40f, -15f), new Vector2(540f, 150f), 34f, TextColor, alignment: TextAnchor.MiddleLeft);
        var previous = Button(panel, PreviousTipId, new Vector2(380f, 0f), new Vector2(90f, 110f), out var previousLabel, 56f);
        previous.ImageColor.Value = Color.FromBytes(70, 84, 108);
        previousLabel.Text.Value = "<";
        previous.Click.AddListener(prematch.PreviousTip);
        var next = Button(panel, NextTipId, new Vector2(480f, 0f), new Vector2(90f, 110f), out var nextLabel, 56f);
        next.ImageColor.Value = Color.FromBytes(70, 84, 108);
        nextLabel.Text.Value = ">";
        next.Click.AddListener(prematch.NextTip);
        // The whole panel is handed over, so an empty tip feed hides the text, picture and paging
        // buttons together.
        prematch.TipPanel = panel;
    }

    /// <summary>Turns the loading indicator.</summary>
    public sealed class Spinner : Behaviour
    {
        /// <summary>
        /// The angle is computed from the clock and not added up per frame, so the speed doesn't
        /// depend on the frame rate. At 4 radians a second a turn takes about 1.6 seconds, and the
        /// minus sign makes it clockwise.
        /// </summary>
        protected override void Update() =>
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -Time.RealtimeSinceStartup * 4f);
    }
}
