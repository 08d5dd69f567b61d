/*
 * Packs the repository's content into a temporary directory and plays offline practice from the
 * result. The tests load bundles directly, start a practice game, or compose the client and work
 * its menu with scripted keys. The engine moves only when a test steps it, so waits go through
 * RunUntil, which steps frames until a condition holds or a real-time deadline passes. Tables,
 * settings and the network are static state, which is why Dispose puts several of them back.
 */
using Enums;
using Ostrelan.ContentBuild;
using Ostrelan.Platform;
using VeskCo.Osk.Loading;
using VeskCo.Osk.Practice;

namespace Ostrelan.Game.Tests.Match;

/// <summary>
/// Offline practice from the content build alone, as the client plays it with nothing else running: the
/// shipped tables, starting soldiers, map and soldier bundles, the nine bots, and the match to its end.
/// </summary>
public sealed class OfflinePracticeTests : GameTest
{
    private OfflineContent Build()
    {
        // Each call packs the content again, and "b1" is the commit that the first test expects
        // back as BundleCommit.
        string output = Path.Combine(TempDir, "build");
        ContentPacker.Pack(RepositoryContent.Root, output, "b1");
        return OfflineContent.Find(output)!;
    }

    private static void RunUntil(Func<bool> condition, double seconds, string what)
    {
        // The deadline is real time while each step adds a thirtieth of a second of game time, so
        // a match can play faster than it would live. A condition that already holds returns
        // without a step.
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, what);
            EngineLoop.Step(1f / 30f);
            // Gives other threads a chance to run between frames.
            Thread.Sleep(1);
        }
    }

    public override void Dispose()
    {
        // The menu tests turn this off to get a window client, so it is turned on again for
        // whatever runs next.
        Application.IsHeadless = true;
        // Both links may be null, because the bundle test never starts a network.
        GameNetwork.Instance?.NetworkManager?.Shutdown(true);
        // These tables are shared static instances that LoadTables fills, so each is given an
        // empty list before the base clean-up.
        foreach (VorlaData table in new VorlaData[] { Units.Instance, UnitParameters.Instance, Weapons.Instance, WeaponParameters.Instance })
            table.Load(new List<object?>());
        base.Dispose();
    }

    [Fact]
    public void The_build_ships_the_tables_and_starting_soldiers_and_the_bots_bundles()
    {
        OfflineContent content = Build();
        Assert.Equal(("1", "b1"), (content.DataVersion, content.BundleCommit));
        Assert.True(content.LoadTables());
        Assert.Equal([1, 3, 5, 7, 9, 11], content.LoadAccount().Soldiers.Select(s => s.UnitDataId));
        Assert.NotEmpty(Units.Instance.AllUnits);

        var manager = AssetManager.Create(content.BundleDirectory);
        var models = new[] { Role.Rifle, Role.Rezava, Role.Scout }.Select(NPCBehaviour.ModelName).ToArray();
        // LoadBundle only begins the work; the wait below steps frames until every bundle reports
        // itself loaded.
        foreach (var (bundle, _) in models)
            manager.LoadBundle(bundle);
        RunUntil(() => models.All(m => manager.IsBundleLoaded(m.Bundle)), 30, "the bots' bundles did not load");
        Assert.All(models, m => Assert.IsType<SceneObject>(manager.GetAsset(m.Bundle, m.Asset)));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_practice_match_on_the_outpost_runs_to_its_end_with_every_bot_in_its_team_and_role()
    {
        OfflineContent content = Build();
        // Set before the match starts, so that it ends by time well within the 120 seconds allowed
        // below.
        PersistentData.GameInfo.TimeLimitOverride = 3;
        var ended = new List<GameManager>();
        // Subscribed before the start so that no end is missed; the single entry checked later
        // shows that the event fired once.
        GameManager.OnEndGame += ended.Add;

        PracticeGame game = PracticeGame.StartOffline("outpost", content)!;
        try
        {
            RunUntil(() => GameManager.Instance is { Ended: true }, 120, "the practice match did not end");

            Assert.Equal(Config.Environment.Offline, Config.ENV);
            Assert.Equal(VictoryType.Time, GameManager.Instance!.VictoryType);
            Assert.Single(ended);
            Assert.Equal(GameInfo.Game.GameEnded, PersistentData.GameInfo.GameState);
            LobbyPlayer player = Assert.Single(game.Network.LobbyPlayers.Values);
            Assert.True(player.PlayerBehaviour is { IsReady: true, IsLocalPlayer: true });

            IReadOnlyList<NPCBehaviour> bots = game.Bots!.Npcs;
            Assert.Equal(NpcManager.NumberOfNpcs, bots.Count);
            Assert.Equal(NpcManager.NumberOfNpcs, game.Network.NPCs.Count);
            // Nine bots cannot split evenly: five go to Team2 and four to Team1, where the player
            // makes the fifth.
            Assert.Equal(5, bots.Count(b => b.Team == Team.Team2));
            Assert.Equal(4, bots.Count(b => b.Team == Team.Team1));
            Assert.All(bots, b => Assert.True(b.IsReady && b.PlayerModel is not null, $"{b} has no model"));
            Assert.Equal(1, bots.Count(b => b.Team == Team.Team1 && b.Role == Role.Rezava));
            Assert.Equal(1, bots.Count(b => b.Team == Team.Team2 && b.Role == Role.Rezava));
            // Each stands where the outpost's spawn point of its team and role (or a rifleman's) is.
            var points = SceneObject.FindObjectsOfType<SpawnPoint>().ToList();
            Assert.All(bots, b => Assert.Contains(points, p => p.Team == b.Team && (p.Role == b.Role || p.Role == Role.Rifle)
                && System.Numerics.Vector3.Distance(p.Transform.Position, b.Transform.Position) < 0.01f));
            Assert.Empty(Errors);
        }
        finally
        {
            // Stops the game even when an assertion above fails, so a running match is not left to
            // the clean-up.
            game.Stop();
        }
    }

    // A key held for a few frames, as a player presses it.
    private static void Press(ScriptedInput input, KeyCode key)
    {
        input.SetKey(key, true);
        EngineLoop.Step(1f / 30f);
        EngineLoop.Step(1f / 30f);
        // The key is down for two steps and up for one, so a following Press starts from a
        // released key.
        input.SetKey(key, false);
        EngineLoop.Step(1f / 30f);
    }

    /// <summary>
    /// True answers the question with Enter and waits for a ready soldier. False cancels it and
    /// expects the loading scene with no network started.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_main_menus_key_asks_through_the_match_launch_and_enter_starts_practice_with_its_match_entities(bool confirm)
    {
        // As the client's root composes it: its run's services, and the options naming the content build.
        TestRoot.Bind(new LaunchOptions { ContentRoot = Build().Root });
        TestRoot.Bind(new VeskCo.DI.ProjectComposition(project => project.Install<VeskCo.DI.ClientInstaller>()));
        PersistentData.GameInfo.TimeLimitOverride = 30;
        VeskCo.Osk.GameAssembly.Register();
        // A window client asks; a headless one confirms at once.
        Application.IsHeadless = false;
        var input = new ScriptedInput();
        Input.Source = input;
        // The menu's placeholder, as the loading sequence ends in it.
        SceneManager.LoadSceneNow(Config.MainScene);
        EngineLoop.Step(1f / 30f);

        Press(input, MainMenu.PracticeKeyCode);
        RunUntil(() => ConfirmPopup.Instance is { IsShown: true }, 30, "the practice question was not asked: " + string.Join("\n", Log.Lines.Select(l => l.Message)));
        Assert.Equal("START PRACTICE SESSION", ConfirmPopup.Instance!.Title!.Content);
        // Asking alone must not start anything; the network may only come up after the answer.
        Assert.False(GameNetwork.IsStarted);

        if (!confirm)
        {
            ConfirmPopup.Instance.Hide(false);
            RunUntil(() => SceneManager.ActiveScene.Name == Config.LoadingScene, 30, "a cancel did not return to the start screen");
            Assert.False(GameNetwork.IsStarted);
            Assert.Null(SceneObject.FindObjectOfType<PracticeScene>());
            Assert.Empty(Errors);
            return;
        }
        Press(input, KeyCode.Return);
        // The chain yields null, and so no match, while the network, the lobby player or his
        // soldier does not exist yet.
        RunUntil(() => GameNetwork.Instance?.LobbyPlayers.Values.FirstOrDefault()?.PlayerBehaviour is { IsReady: true }, 120,
            "the practice match did not start");

        // One process is both the server and the only player's client.
        Assert.True(GameNetwork.IsSinglePlayer && GameNetwork.IsServer);
        Assert.Equal("outpost", PersistentData.GameInfo.Map);
        Assert.NotNull(SceneObject.FindObjectOfType<GameLobby>());
        Assert.NotNull(GameManager.Instance);
        Assert.True(Errors.Count == 0, string.Join("\n", Errors));
    }

    [Fact]
    public void A_window_clients_practice_from_the_menu_restarts_into_the_loading_sequence_in_its_own_environment_after_the_results()
    {
        TestRoot.Bind(new LaunchOptions { ContentRoot = Build().Root });
        TestRoot.Bind(new VeskCo.DI.ProjectComposition(project => project.Install<VeskCo.DI.ClientInstaller>()));
        PersistentData.GameInfo.TimeLimitOverride = 2;
        // Dev is chosen because it differs from the Offline that practice switches to. The test
        // sees Offline once practice is over and Dev again after the restart.
        Config.ENV = Config.Environment.Dev;
        VeskCo.Osk.GameAssembly.Register();
        Application.IsHeadless = false;
        var input = new ScriptedInput();
        Input.Source = input;
        SceneManager.LoadSceneNow(Config.MainScene);
        EngineLoop.Step(1f / 30f);

        Press(input, MainMenu.PracticeKeyCode);
        RunUntil(() => ConfirmPopup.Instance is { IsShown: true }, 30, "the practice question was not asked");
        Press(input, KeyCode.Return);
        RunUntil(() => Log.Lines.Any(l => l.Message.StartsWith("Practice over", StringComparison.Ordinal)), 120, "the practice did not end");
        Assert.Equal(Config.Environment.Offline, Config.ENV);
        // The menu's after-match screens hold the client until their continue.
        RunUntil(() => VeskCo.Osk.UI.Views.AfterMatchFlow.Current.IsOpen, 30, "the after-match screens did not open");
        // Waits out the whole leave delay and a second more. With the after-match screens open,
        // the absence of the restart line shows that time alone does not end the session.
        EngineLoop.RunFor(PracticeScene.LeaveAfterEnd + 1f);
        Assert.DoesNotContain(Log.Lines, l => l.Message == GameScene.RestartLog);
        // Pressing continue is what releases the client, so the restart line is expected only from
        // here on.
        SceneObject.FindObjectOfType<VeskCo.Osk.UI.Views.AfterMatchTeamScoreScreen>(includeInactive: true)!.PressedContinueButton();
        RunUntil(() => Log.Lines.Any(l => l.Message == GameScene.RestartLog), 60, "the client did not restart after the practice");
        RunUntil(() => SceneManager.ActiveScene.Name == Config.LoadingScene, 30, "the restart did not reach the loading scene");
        Assert.Equal(Config.Environment.Dev, Config.ENV);
        Assert.Null(SceneObject.FindObjectOfType<PracticeScene>());
        // The client must go back to its loading scene, not close.
        Assert.False(Application.IsQuitting);
    }
}
