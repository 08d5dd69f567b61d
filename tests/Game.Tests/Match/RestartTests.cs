/*
 * Drives Restart and the code that triggers it through simulated frames, and checks what survives
 * the return to the loading scene. The constructor starts every test in the Menu scene and counts
 * loads of the loading scene, so a test requests a restart, runs a few frames and then reads the
 * count. A restart is not finished when BeginRestart returns; the frames in between are needed.
 * The last tests cover the neighbouring pieces: the metagame reload event, the end of a match and
 * lifecycle callbacks.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.DI;

namespace Ostrelan.Game.Tests.Match;

public sealed class RestartTests : GameTest
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the count starts at zero every time.
    /// </summary>
    private int _loadingLoads;

    /// <summary>
    /// The active scene must be something other than the loading scene beforehand, or the check of
    /// the active scene after a restart would prove nothing.
    /// </summary>
    public RestartTests()
    {
        SceneManager.Register(Config.LoadingScene, _ => new SceneObject("Loading Marker"));
        SceneManager.LoadSceneNow("Menu");
        SceneManager.SceneLoaded += CountLoads;
    }

    /// <summary>
    /// SceneLoaded outlives the test instance, so the handler has to be taken off or later tests
    /// would go on calling it.
    /// </summary>
    public override void Dispose()
    {
        SceneManager.SceneLoaded -= CountLoads;
        base.Dispose();
    }

    private void CountLoads(Scene scene, LoadSceneMode mode)
    {
        if (scene.Name == Config.LoadingScene)
            _loadingLoads++;
    }

    [Fact]
    public void A_restart_returns_to_the_loading_scene_destroying_the_network_root_the_project_context_and_the_kept_menu_objects()
    {
        new SceneObject(GameNetwork.ObjectName).AddComponent<GameNetwork>();
        ProjectContext.Create();
        foreach (string name in Restart.KeptMenuObjects)
            EngineObject.DontDestroyOnLoad(new SceneObject(name));
        // This object's name is not in KeptMenuObjects, which shows that the restart removes by
        // name and does not sweep everything kept across loads.
        var kept = new SceneObject("Kept");
        EngineObject.DontDestroyOnLoad(kept);

        // Two requests in one frame make one restart.
        Restart.BeginRestart();
        Restart.BeginRestart();
        Assert.True(Restart.IsRestarting);
        for (int i = 0; i < 5; i++)
            Frame();

        Assert.Equal(1, _loadingLoads);
        Assert.False(Restart.IsRestarting);
        Assert.Equal(Config.LoadingScene, SceneManager.ActiveScene.Name);
        Assert.NotNull(SceneObject.Find("Loading Marker"));
        Assert.Null(SceneObject.Find(GameNetwork.ObjectName));
        Assert.Null(GameNetwork.Instance);
        Assert.False(ProjectContext.HasInstance);
        Assert.All(Restart.KeptMenuObjects, name => Assert.Null(SceneObject.Find(name)));
        Assert.True(kept, "objects kept across loads that the restart does not name stay");
    }

    [Fact]
    public void A_restart_ends_the_presence_connection_kept_across_loads()
    {
        // Inactive, so it does not connect; it is the session's live client all the same.
        var so = new SceneObject(nameof(VeskCo.Osk.Managers.OrlunClient));
        var presence = so.AddComponent<VeskCo.Osk.Managers.OrlunClient>();
        so.SetActive(false);
        Assert.Same(presence, VeskCo.Osk.Managers.OrlunClient.Instance);

        Restart.BeginRestart();
        for (int i = 0; i < 3; i++)
            Frame();

        Assert.True(presence.IsDestroyed);
        Assert.Null(VeskCo.Osk.Managers.OrlunClient.Instance);
    }

    /// <summary>
    /// Fails if the first restart leaves its "restarting" state set, because the second request
    /// would then be swallowed like a duplicate.
    /// </summary>
    [Fact]
    public void A_second_restart_can_follow_once_the_first_has_landed()
    {
        Restart.BeginRestart();
        for (int i = 0; i < 3; i++)
            Frame();
        Restart.BeginRestart();
        for (int i = 0; i < 3; i++)
            Frame();

        Assert.Equal(2, _loadingLoads);
    }

    [Fact]
    public void The_loading_scene_after_a_restart_starts_a_clean_session_that_keeps_the_start_up_settings()
    {
        int stale = 0, fresh = 0;
        // Subscribes while the loading scene is being built. For this handler to be heard and the
        // earlier one not, the restart must clear the events before the scene is built, not after.
        SceneManager.Register(Config.LoadingScene, _ => GameNetwork.Events.OnConnect += (_, _) => fresh++);
        Config.SERVER = true;
        GameNetwork.Events.OnConnect += (_, _) => stale++;
        new SceneObject(GameNetwork.ObjectName).AddComponent<GameNetwork>();

        Restart.BeginRestart();
        for (int i = 0; i < 3; i++)
            Frame();
        GameNetwork.Events.DoConnect(null!, null!);

        Assert.Equal((0, 1), (stale, fresh));
        Assert.True(Config.SERVER);
        Assert.False(Restart.IsRestarting);
    }

    [Fact]
    public void Reloading_the_metagame_without_listeners_does_nothing_and_reaches_each_listener()
    {
        var control = new SceneObject("Reload").AddComponent<ReloadMetagame>();
        // With no listener attached, this call only has to return without throwing.
        control.ForceReload();
        int heard = 0;
        ReloadMetagame.OnReloadMetagame += () => heard++;

        control.ForceReload();

        Assert.Equal(1, heard);
    }

    /// <summary>
    /// The process quits only when both conditions hold, a server and a variable of "1"; the other
    /// three combinations load the loading scene again. Quitting must leave exit code 0.
    /// </summary>
    [Theory]
    [InlineData(false, null, true)]
    [InlineData(true, null, true)]
    [InlineData(true, "1", false)]
    [InlineData(false, "1", true)]
    public void The_end_of_a_match_restarts_the_process_unless_a_dedicated_server_is_set_to_one_match(bool server, string? singleMatch, bool restarts)
    {
        Environment.SetEnvironmentVariable(GameNetwork.SingleMatchVariable, singleMatch);
        try
        {
            Config.SERVER = server;
            new SceneObject(GameNetwork.ObjectName).AddComponent<GameNetwork>();
            var match = new SceneObject("Game Manager").AddComponent<GameManager>();
            Frame();

            match.HardQuitGame();
            for (int i = 0; i < 5; i++)
                Frame();

            Assert.Equal(restarts ? 1 : 0, _loadingLoads);
            Assert.Equal(!restarts, Application.QuitRequested);
            Assert.Equal(0, Application.ExitCode);
        }
        finally
        {
            // Environment variables belong to the whole process, so the value must be removed even
            // when an assertion fails.
            Environment.SetEnvironmentVariable(GameNetwork.SingleMatchVariable, null);
        }
    }

    [Fact]
    public void A_lifecycle_component_runs_its_callbacks_only_at_its_chosen_point()
    {
        var ran = new List<string>();
        SceneObject Lifecycle(GameLifecycle.LifecycleEvent point, string name)
        {
            var so = new SceneObject(name);
            // The object is inactive while the component is added, so that the event and callback
            // are in place before activation.
            so.SetActive(false);
            var lifecycle = so.AddComponent<GameLifecycle>();
            lifecycle.Event = point;
            lifecycle.Callbacks.Add(() => ran.Add(name));
            so.SetActive(true);
            return so;
        }
        Lifecycle(GameLifecycle.LifecycleEvent.CreateGame, "create");
        Lifecycle(GameLifecycle.LifecycleEvent.EndGame, "end");
        // A value cast from 7 matches neither point used here and must run nothing.
        Lifecycle((GameLifecycle.LifecycleEvent)7, "none");
        SceneObject disabled = Lifecycle(GameLifecycle.LifecycleEvent.CreateGame, "disabled");
        // Switched off before the game manager exists, so its callback must stay silent although
        // its point is reached.
        disabled.SetActive(false);

        new SceneObject("Game Manager").AddComponent<GameManager>();
        Frame();

        Assert.Equal(["create"], ran);
    }
}
