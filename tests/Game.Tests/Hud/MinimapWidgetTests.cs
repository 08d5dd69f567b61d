/*
 * Builds the minimap widget on a 1280 by 720 canvas and checks its snapshot camera, soldier icons,
 * maximised layout and radio pings. Tests that want a map call Map before Build, so the parameters
 * exist when the widget is created and runs its first frame. Soldiers are then reported to the
 * spawner, which holds them until it has a reference soldier to judge teams against. Frames must
 * run between a report and the assertions, because the icons are made and updated over time.
 */
using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

namespace Ostrelan.Game.Tests.Hud;

/// <summary>
/// The minimap as the match canvas builds it, over a map whose parameters put its camera 150 m above the origin
/// with a half-height of 100 m; the watched soldier stands at the origin on team 1.
/// </summary>
public sealed class MinimapWidgetTests : GameTest
{
    private readonly RectTransform _canvas;
    private readonly DummyCharacterBehaviour _watched;

    public MinimapWidgetTests()
    {
        // Fixed before the canvas exists, since the maximised size is checked against this screen
        // height.
        Screen.SetSize(1280, 720);
        _canvas = RectTransform.Create("Canvas");
        _canvas.SceneObject.AddComponent<Canvas>();
        _watched = Soldier("Watched", Team.Team1, Vector3.Zero);
        // Gives the widget a watched soldier from the start; one test later points the same target
        // at another soldier.
        new SceneObject("Camera Target").AddComponent<CameraTarget>().SetTarget(_watched);
    }

    private static DummyCharacterBehaviour Soldier(string name, Team team, Vector3 at)
    {
        var soldier = new SceneObject(name).AddComponent<DummyCharacterBehaviour>();
        soldier.SetComponents(null, null, null, null);
        soldier.SetTeam(team);
        soldier.Transform.Position = at;
        return soldier;
    }

    /// <summary>
    /// The object carries MapParameters.ObjectName as well as the component. Leaving this call out
    /// is how a test gets a map without parameters.
    /// </summary>
    private static void Map(float size)
    {
        var parameters = new SceneObject(MapParameters.ObjectName).AddComponent<MapParameters>();
        parameters.MinimapCameraPosition = new Vector3(0f, 150f, 0f);
        parameters.MinimapCameraSize = size;
    }

    /// <summary>
    /// Runs one frame after creation, so the widget has started before a test looks at it.
    /// </summary>
    private MinimapHandler Build()
    {
        MinimapHandler handler = MinimapWidget.Create(_canvas, new HudSprites());
        Frame();
        return handler;
    }

    private static void Frames(int n)
    {
        for (int i = 0; i < n; i++)
            Frame();
    }

    [Fact]
    public void The_camera_renders_the_map_for_ten_frames_then_turns_off_and_icons_land_where_their_soldiers_stand_by_layer()
    {
        Map(100f);
        MinimapHandler handler = Build();
        Assert.True(handler.Shown);
        Assert.True(handler.MinimapCamera!.SceneObject.ActiveSelf);
        Assert.Equal(100f, handler.MinimapCamera.OrthographicSize);
        // One frame more than the snapshot needs, on top of the one Build ran, so the camera must
        // be off by now.
        Frames(MinimapHandler.SnapshotFrames + 1);
        Assert.False(handler.MinimapCamera.SceneObject.ActiveSelf);

        var spawner = handler.GetComponent<MinimapSoldierSpawner>()!;
        // The two soldiers stand in opposite corners, so swapped or mirrored axes would put an
        // icon in the wrong place.
        var enemy = Soldier("Enemy", Team.Team2, new Vector3(50f, 0f, -50f));
        var friend = Soldier("Friend", Team.Team1, new Vector3(-50f, 0f, 50f));
        // Reported before the soldier teams are judged against: queued, then given icons in order.
        spawner.HandleNewPlayer(enemy);
        spawner.HandleNewPlayer(friend);
        Assert.Equal(2, spawner.Queued);
        // Releases the queue: with a reference soldier on team 1, the spawner can tell the enemy
        // from the friend.
        spawner.SetReference(_watched);
        Frames(2);

        MinimapPlayer enemyIcon = spawner.Icons.Single(i => ReferenceEquals(i.Player, enemy));
        MinimapPlayer friendIcon = spawner.Icons.Single(i => ReferenceEquals(i.Player, friend));
        // A half-height of 100 m makes the map 200 m across. The friend at x -50, z 50 lands at
        // 0.5 - 50/200 = 0.25 across and 0.5 + 50/200 = 0.75 up.
        Assert.True(Vector2.Distance(new Vector2(0.25f, 0.75f), friendIcon.Icon.RectTransform.AnchorMin) < 1e-4f, $"at {friendIcon.Icon.RectTransform.AnchorMin}");
        Assert.True(friendIcon.PlayerImage!.Enabled);
        // An enemy neither spotted nor firing is hidden, and never moved while hidden.
        Assert.False(enemyIcon.PlayerImage!.Enabled);
        // Layers: death marks, zones, team, enemies, spy-plane marks, in drawing order.
        int friendAt = friendIcon.Transform.GetSiblingIndex(), enemyAt = enemyIcon.Transform.GetSiblingIndex();
        // LayerIndex gives the sibling position where a layer begins. An icon belongs to a layer
        // if it lies strictly between that start and the next one, and later siblings are drawn on
        // top.
        Assert.True(handler.LayerIndex(2) < friendAt && friendAt < handler.LayerIndex(3), $"{friendAt} not in the team layer");
        Assert.True(handler.LayerIndex(3) < enemyAt && enemyAt < handler.LayerIndex(4), $"{enemyAt} not in the enemy layer");
    }

    [Fact]
    public void A_spectating_client_without_a_local_player_colours_soldiers_against_the_first_soldier_it_watches()
    {
        Map(100f);
        MinimapHandler handler = Build();
        var spawner = handler.GetComponent<MinimapSoldierSpawner>()!;
        spawner.IsSpectator = () => true;
        // Called the enemy although on team 1, because the soldier watched below is on team 2.
        var enemy = Soldier("Enemy", Team.Team1, new Vector3(5f, 0f, 5f));
        var friend = Soldier("Friend of team 2", Team.Team2, new Vector3(-5f, 0f, 5f));
        var watched = Soldier("Watched of team 2", Team.Team2, new Vector3(0f, 0f, 5f));
        spawner.HandleNewPlayer(enemy);
        spawner.HandleNewPlayer(friend);
        // Without a reference soldier the reports only wait, and no icon is made yet.
        Assert.Empty(spawner.Icons);

        // The target changes before another frame runs, so the waiting soldiers are judged against
        // team 2 and not against the team 1 soldier watched until now.
        CameraTarget.Current!.SetTarget(watched);
        Frames(2);
        Assert.Equal(spawner.EnemyColor, spawner.Icons.Single(i => ReferenceEquals(i.Player, enemy)).PlayerImage!.Color);
        MinimapPlayer teammate = spawner.Icons.Single(i => ReferenceEquals(i.Player, friend));
        Assert.Equal(spawner.TeamColor, teammate.PlayerImage!.Color);
        // Unlike an enemy, a teammate is visible without being spotted or firing.
        Assert.True(teammate.PlayerImage.Enabled);
    }

    /// <summary>
    /// Three ways to have no usable map: no parameters object (the size is then unused), a size of
    /// zero and a negative size.
    /// </summary>
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0f)]
    [InlineData(true, -5f)]
    public void A_map_without_parameters_or_with_no_size_shows_no_minimap_and_says_so_once(bool parameters, float size)
    {
        if (parameters)
            Map(size);
        MinimapHandler handler = Build();
        // Runs on past the snapshot period, then switches the widget off and on, so a message
        // repeated by a later frame or by enabling would be caught below.
        Frames(12);
        handler.SceneObject.SetActive(false);
        handler.SceneObject.SetActive(true);
        Assert.False(handler.Shown);
        Assert.False(handler.MinimapCamera!.SceneObject.ActiveSelf);
        Assert.Single(Log.Lines, l => l.Message.Contains("no minimap is shown", StringComparison.Ordinal));
    }

    [Fact]
    public void A_tap_maximises_the_map_onto_the_screen_stack_and_a_second_restores_the_stored_layout()
    {
        Map(100f);
        MinimapHandler handler = Build();
        RectTransform rect = handler.GetRectTransform();
        // Kept from before maximising, to compare with the layout after the map is closed.
        Vector2 anchor = rect.AnchorMin, size = rect.SizeDelta;
        Assert.Equal(new Vector2(0.88f, 0.85f), anchor);

        handler.OpenClose();
        Assert.True(handler.Maximized);
        Assert.True(handler.Background!.ActiveSelf);
        Assert.Equal(new Vector2(0.5f, 0.5f), rect.AnchorMin);
        // The size depends on the screen, so only bounds are checked: clearly larger than the
        // corner map and no taller than the screen.
        Assert.True(rect.SizeDelta.X > 600f && rect.SizeDelta.Y <= 720f, $"maximised to {rect.SizeDelta}");
        // The map puts its own screen control on top of the stack, which is how CloseScreen
        // reaches it below.
        Assert.Same(handler.UIScreenControl, ActiveScreens.CurrentScreen());

        // The back key closes the top screen, which restores the map.
        ActiveScreens.CloseScreen();
        Assert.False(handler.Maximized);
        Assert.False(handler.Background.ActiveSelf);
        Assert.Equal(anchor, rect.AnchorMin);
        Assert.Equal(size, rect.SizeDelta);
        Assert.Null(ActiveScreens.CurrentScreen());
    }

    [Fact]
    public void A_soldier_who_leaves_alive_takes_his_icon_and_a_second_message_restarts_the_five_second_ping()
    {
        Map(100f);
        MinimapHandler handler = Build();
        var spawner = handler.GetComponent<MinimapSoldierSpawner>()!;
        spawner.SetReference(_watched);
        var friend = Soldier("Friend", Team.Team1, new Vector3(10f, 0f, 10f));
        var leaver = Soldier("Leaver", Team.Team1, new Vector3(20f, 0f, 10f));
        spawner.HandleNewPlayer(friend);
        spawner.HandleNewPlayer(leaver);
        Frames(2);
        MinimapPlayer ping = spawner.Icons.Single(i => ReferenceEquals(i.Player, friend));
        MinimapPlayer gone = spawner.Icons.Single(i => ReferenceEquals(i.Player, leaver));

        // The soldier's object goes without a death; the icon must notice within two frames and
        // remove itself.
        EngineObject.Destroy(leaver.SceneObject);
        Frames(2);
        Assert.True(gone.IsDestroyed);

        ping.OnMessageReceived(GameMessage.Attack, friend);
        Run(3f);
        ping.OnMessageReceived(GameMessage.Help, friend);
        // Now 7.5 s after the first message and 4.5 s after the second. The first ping alone would
        // have ended at 5 s, so a ping still showing proves the restart; it ends at 8 s, inside
        // the next run.
        Run(4.5f);
        Assert.True(ping.Pinging && ping.RadarPing!.Enabled, "The ping ended 5 s after the first message.");
        Run(1f);
        Assert.False(ping.Pinging || ping.RadarPing!.Enabled);
        // Another soldier's message pings nobody else.
        ping.OnMessageReceived(GameMessage.Attack, _watched);
        Frame();
        Assert.False(ping.Pinging);
    }

    private static void Run(float seconds)
    {
        // Advances in frames of 0.05 s. The small margin keeps rounding in the summed time from
        // adding a frame, so 3 s is 60 frames and not 61.
        for (float t = 0f; t < seconds - 1e-4f; t += 0.05f)
            Frame(0.05f);
    }
}
