/*
 * Plays the last training mission from start to finish in one long test, on content packed for the
 * occasion. The helpers turn a trainee's actions into calls: Reach steps the engine until a stage
 * is current, Put moves the soldier, Kill deals damage and Dismiss clicks a splash away. Each
 * action is what lets the runner go on to its next stage, so their order follows the mission and
 * cannot be changed freely. The stage, the tables, the preferences and the network are shared
 * state, and Dispose resets part of it.
 */
using System.Numerics;
using Enums;
using Ostrelan.ContentBuild;
using Ostrelan.Platform;
using VeskCo.Osk.Loading;
using VeskCo.Osk.Training;
using VeskCo.Osk.Tutorial;
using static TutorialStageKey;

namespace Ostrelan.Game.Tests.Content;

/// <summary>
/// The training's scene on the content build's own level, headless: resumed at its last mission, the stage runner
/// is played by putting the soldier on each waypoint, changing his stance, killing the real bots and clicking the
/// splashes, so the level's waypoints, perches and scripted aims are the ones the window plays.
/// </summary>
public sealed class TrainingSceneTests : GameTest
{
    /// <summary>
    /// Steps the engine by a thirtieth of a second of game time until the condition holds. The
    /// limit is real time, so a slow machine gets fewer steps before it fails. A condition that
    /// already holds costs no step.
    /// </summary>
    private static void RunUntil(Func<bool> condition, double seconds, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, what);
            EngineLoop.Step(1f / 30f);
        }
    }

    public override void Dispose()
    {
        Application.IsHeadless = true;
        GameNetwork.Instance?.NetworkManager?.Shutdown(true);
        // The tables are static instances, so they are loaded with empty lists to keep this
        // level's rows out of later tests.
        foreach (VorlaData table in new VorlaData[] { Units.Instance, UnitParameters.Instance, Weapons.Instance, WeaponParameters.Instance })
            table.Load(new List<object?>());
        base.Dispose();
    }

    /// <summary>
    /// Looked up anew on each read, so it can be polled while the runner changes stages.
    /// </summary>
    private static TutorialStageKey Stage => TutorialStages.Current.CurrentStageKey;

    /// <summary>
    /// Stages that need no action, such as SeeRifle between Move and ProneScreen, are simply run
    /// through on the way. The failure message carries the last 30 log lines.
    /// </summary>
    private void Reach(TutorialStageKey stage) =>
        RunUntil(() => Stage == stage, 60, $"stage {stage} did not come, at {Stage}:\n" + string.Join("\n", Log.Lines.Select(l => l.Message).TakeLast(30)));

    // Once the splash answers a click (after the last completion text and its own time), its click.
    private static void Dismiss(VeskCo.Osk.Tutorial.Tutorial runner)
    {
        TutorialTopBar bar = runner.TopBar!;
        // A shown splash does not yet take clicks, so both conditions are needed before it is
        // dismissed.
        RunUntil(() => bar.SplashShown && bar.SplashBackground!.Interactable, 10, "the splash did not come or answer");
        bar.DismissSplashScreen();
    }

    /// <summary>
    /// Keeps the waypoint's X and Z but sets the soldier just above the ground, since the markers
    /// float at 0.5. The 0.3 s that follow, nine steps, let the level notice the arrival.
    /// </summary>
    private static void Put(PlayerBehaviour player, Vector3 at)
    {
        player.Transform.Position = at with { Y = 0.05f };
        EngineLoop.RunFor(0.3f, 1f / 30f);
    }

    /// <summary>
    /// Goes through the damage call instead of marking the bot dead, so the death is handled as one
    /// from a hit by this player.
    /// </summary>
    private static void Kill(ITutorialBot bot, PlayerBehaviour by)
    {
        var npc = bot.SceneObject.GetComponent<NPCBehaviour>()!;
        npc.PlayerLife!.TakeDamageFromRPC(by.EntityId, 1000, 1000, by.Transform.Position, npc.Transform.Position, 0, BodyPartType.Body, DamageType.Bullet);
    }

    /// <summary>
    /// Smallest angle between the yaw and the direction to the target, from 0 to 180, across the
    /// wrap at 360. For yaw 359 and target 1 the difference is 358; adding 540 gives 898, the
    /// remainder is 178, and minus 180 is -2, so the result is 2.
    /// </summary>
    private static float Off(float yaw, Vector3 from, Vector3 to) =>
        MathF.Abs(((yaw - ScriptedAim.TargetAngles(from, to).Yaw) % 360f + 540f) % 360f - 180f);

    [Fact]
    public void The_last_mission_plays_on_the_real_level_with_its_bots_waypoints_and_scripted_aims_and_leaves_the_match()
    {
        string output = Path.Combine(TempDir, "build");
        // Packs the repository's content into the test's own directory, and the launch options
        // then point there. Both must be done before the scene loads.
        ContentPacker.Pack(RepositoryContent.Root, output, "b1");
        TestRoot.Bind(new LaunchOptions { ContentRoot = OfflineContent.Find(output)!.Root });
        TestRoot.Bind(new VeskCo.DI.ProjectComposition(project => project.Install<VeskCo.DI.ClientInstaller>()));
        VeskCo.Osk.GameAssembly.Register();
        // The first two missions are marked done and WIN is not, so the training resumes at WIN.
        // The same flag is read again at the end.
        Preferences.SetInt(TutorialMissions.FlagKey(TutorialMissionKey.MOVEMENT), 1);
        Preferences.SetInt(TutorialMissions.FlagKey(TutorialMissionKey.SHOOTING), 1);
        Preferences.SetInt(TutorialMissions.FlagKey(TutorialMissionKey.WIN), 0);
        PersistentData.RunningTutorial = true;
        PersistentData.GameInfo.Map = TestTutorial.DefaultTutorialMapName;

        SceneManager.LoadSceneNow(TutorialScene.SceneName);
        Reach(Move);
        var runner = SceneObject.FindObjectOfType<VeskCo.Osk.Tutorial.Tutorial>()!;
        ITutorialPlayer trainee = runner.localPlayer!;
        PlayerBehaviour player = trainee.SceneObject.GetComponent<PlayerBehaviour>()!;
        TutorialNPCs bots = runner.tutorialNPCs!;
        // Once its banner is in, the stage places the waypoint.
        RunUntil(() => runner.Marker is not null, 10, "no waypoint for the move");
        Assert.Equal(new Vector3(127.42f, 0.5f, 106.7f), runner.Marker!.Position);

        Put(player, runner.Marker.Position);
        Reach(ProneScreen);
        // The rifleman on his perch, and the view turned to his head.
        ITutorialBot rifle = bots.firstNpcBehaviour!;
        // Half a unit of tolerance: the bot may settle a little, but must still be on his perch.
        Assert.True(Vector3.Distance(rifle.SceneObject.Transform.Position, TutorialNPCs.firstNPCPosition) < 0.5f, rifle.SceneObject.Transform.Position.ToString());
        Assert.True(Off(trainee.InputYaw, trainee.ViewPoint, rifle.HeadPosition) < 2f, $"yaw {trainee.InputYaw} is not on the rifleman");

        Dismiss(runner);
        Reach(StanceToProne);
        EngineLoop.RunFor(2f, 1f / 30f);
        player.CharacterController!.SetStance(Stance.Prone);
        Reach(KillFirst);
        EngineLoop.RunFor(2f, 1f / 30f);
        Kill(rifle, player);
        Reach(StressScreen);
        // Runs just past the delay after which a dead bot is removed.
        EngineLoop.RunFor(TutorialNPCs.RemoveAfter + 0.5f, 1f / 30f);
        // The bot's reference still answers after the removal, while its destroyed scene object
        // converts to false.
        Assert.True(rifle.IsDead && !rifle.SceneObject, "the dead rifleman was not removed");

        Dismiss(runner);
        Reach(Crawl);
        // The aim ends on the crawl's waypoint, past the sniper on his roof (a prone soldier's head swings with his turn).
        ITutorialBot sniper = bots.secondNpcBehaviour!;
        Assert.True(Vector3.Distance(sniper.SceneObject.Transform.Position, TutorialNPCs.secondNPCPosition) < 0.5f, sniper.SceneObject.Transform.Position.ToString());
        Assert.Equal(new Vector3(128f, 0.5f, 114f), runner.Marker.Position);
        Assert.True(Off(trainee.InputYaw, trainee.ViewPoint, runner.Marker.Position) < 5f, $"yaw {trainee.InputYaw} is not on the waypoint");

        Put(player, runner.Marker.Position);
        Reach(StanceToStand);
        EngineLoop.RunFor(2f, 1f / 30f);
        player.CharacterController!.SetStance(Stance.Stand);
        Reach(Flank);
        // Heights are zero because the marker is compared with its own height flattened to zero as
        // well.
        Vector3[] flank = [new(127.3f, 0f, 126.6f), new(108f, 0f, 126.95f), new(106.5f, 0f, 120f)];
        foreach (Vector3 waypoint in flank)
        {
            // Also ends when the stage has moved on, so a finished flank does not wait for a
            // marker that will not come; the Reach after the loop then decides.
            RunUntil(() => Vector3.Distance(runner.Marker.Position with { Y = 0f }, waypoint) < 0.01f || Stage != Flank, 10, $"the marker did not move to {waypoint}: it is at {runner.Marker.Position}, the soldier at {player.Transform.Position}, arrivals: " + string.Join("; ", Log.Lines.Select(l => l.Message).Where(m => m.Contains("waypoint", StringComparison.Ordinal))));
            // Walked in from outside, as a trigger needs.
            Put(player, waypoint - new Vector3(0f, 0f, 3f));
            Put(player, waypoint);
        }
        Reach(AutoShootScreen);
        Dismiss(runner);
        Reach(TutorialStageKey.AutoShoot);
        // Its banner in, automatic fire takes over from the hidden fire button.
        RunUntil(() => trainee.AutoShootOn, 10, "automatic fire did not come on");
        // Killed directly, so the test does not depend on automatic fire hitting him.
        Kill(sniper, player);
        Reach(Ending);
        Dismiss(runner);
        RunUntil(() => Log.Lines.Any(l => l.Message.StartsWith("Leaving the basic training", StringComparison.Ordinal)), 30, "the match was not left");

        // Rebuilds the stage order from the log: the fixed prefix is cut off and the word up to
        // the next space is the stage's name.
        string[] stages = Log.Lines.Select(l => l.Message).Where(m => m.StartsWith(VeskCo.Osk.Tutorial.Tutorial.StartedLog, StringComparison.Ordinal))
            .Select(m => m[VeskCo.Osk.Tutorial.Tutorial.StartedLog.Length..].Split(' ')[0]).ToArray();
        // An exact list, so a skipped, repeated or reordered stage fails, including SeeRifle and
        // SeeRezava, which the test did not wait for.
        Assert.Equal(["Move", "SeeRifle", "ProneScreen", "StanceToProne", "KillFirst", "StressScreen", "SeeRezava", "Crawl", "StanceToStand", "Flank",
            "AutoShootScreen", "AutoShoot", "Ending"], stages);
        Assert.Contains(Log.Lines, l => l.Message == VeskCo.Osk.Tutorial.Tutorial.FinishedLog);
        Assert.True(TutorialMissions.IsMissionCompleted(TutorialMissionKey.WIN));
    }
}
