/*
 * Drives a windowed client through the training with one long script, then checks the traces it
 * leaves: the log, a screenshot, the events file and the services' database. The services are
 * started before the test body, which writes the script with the screenshot's path put in. Nothing
 * is read until the client has exited with code 0. Script and Stages must be kept in step: the
 * first waits on stage names as the client logs them, the second lists the stages in the order
 * their events must appear.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Ostrelan.Services;

namespace Ostrelan.EndToEnd.Tests;

/// <summary>
/// The whole basic training in a window from a fresh device's normal start against fresh local services, played
/// by one script with the desktop controls: the log-in of a new account, the menu starting the training, its three
/// missions, and the main menu again. Every aim is followed by a loop that acts until the stage's effect is logged,
/// and the script's limit ends any wait or loop that outlasts it.
/// </summary>
/// <remarks>
/// The look checks are drags of known pixels a frame on the look half; every other aim and walk is steered by
/// what the camera shows (<c>look-at</c>, <c>walk-to</c>), so it does not hang on where the last walk ended.
/// The level's numbers the script relies on: the start pen at (141.5, 104.5) facing +z, the bullseyes 1.35 m up
/// on the rows at z 119 and 139, the crates, the low wall and the hedge walked round, the waypoints and the bots'
/// perches of the stage runner.
/// </remarks>
public sealed class TrainingWindowTests : IAsyncLifetime
{
    /// <summary>
    /// Below the fact's 300 s timeout, so the wait for the client runs out before xUnit gives up on
    /// the test.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(270);

    /// <summary>
    /// Order matters: the test turns each name into a start and a finish report and compares the
    /// whole sequence. FocusScreen has no wait of its own in the script; the loop that follows
    /// HoldingCompletion clicks on until PracticeHolding begins.
    /// </summary>
    private static readonly string[] Stages =
    [
        "HoldDevice", "Turn", "LookLeft", "LookRight", "Run",
        "Fire", "Reload", "ScopeIn", "HoldingBreath", "ReleaseToShoot", "HoldingCompletion", "FocusScreen", "PracticeHolding", "ScopeOut",
        "Move", "SeeRifle", "ProneScreen", "StanceToProne", "KillFirst", "StressScreen", "SeeRezava", "Crawl", "StanceToStand", "Flank",
        "AutoShootScreen", "AutoShoot", "Ending",
    ];

    /// <summary>
    /// A loop often names the stage after the one it plays, since that log line shows the current
    /// one is done. One waits for "stage AutoShoot at", because "stage AutoShoot" alone would also
    /// match the earlier AutoShootScreen line. Target loops aim again after a shot, so a miss does
    /// not leave the next try with a stale aim. Shots at the row at z 119 press for 2 frames, while
    /// those at z 139 hold for a second or more before the release. The {ending} mark stays literal
    /// here, as the string is not interpolated, and the test fills it in.
    /// </summary>
    private const string Script =
        """
        limit 40
        walker Camera Target
        wait-log sign-in panel
        press-on New Game Button
        release
        wait-log Basic training: stage HoldDevice
        seconds 1.2
        repeat-until-log Basic training: stage Turn
        press 0.5 0.5
        release
        seconds 0.3
        end
        repeat-until-log Basic training: stage LookLeft
        press 0.75 0.5
        drag -200 0 20
        release
        seconds 0.3
        end
        repeat-until-log Basic training: stage LookRight
        press 0.75 0.5
        drag -60 0 60
        release
        end
        seconds 0.5
        press 0.75 0.5
        drag 400 0 40
        release
        repeat-until-log Basic training: stage Run
        press 0.75 0.5
        drag 60 0 60
        release
        end
        seconds 0.5
        repeat-until-log Basic training: stage Fire
        walk-to 142 106.3 0.8
        seconds 0.3
        end
        seconds 1
        look-at 142 1.35 119 0.2
        repeat-until-log target down at 142 119
        press-on Shoot
        frames 2
        release
        seconds 0.3
        look-at 142 1.35 119 0.2
        end
        seconds 1
        look-at 139.5 1.35 119 0.2
        repeat-until-log target down at 139.5 119
        press-on Shoot
        frames 2
        release
        seconds 0.3
        look-at 139.5 1.35 119 0.2
        end
        look-at 144.5 1.35 119 0.2
        repeat-until-log Basic training: stage Reload
        press-on Shoot
        frames 2
        release
        seconds 0.3
        look-at 144.5 1.35 119 0.2
        end
        look-at 142 1.35 139 0.2
        repeat-until-log Basic training: stage ScopeIn
        press-on Gun Info
        release
        seconds 0.5
        end
        repeat-until-log Basic training: stage HoldingBreath
        press-on Zoom
        release
        seconds 0.5
        end
        seconds 1.5
        repeat-until-log Basic training: stage ReleaseToShoot
        press-on Shoot
        seconds 2.5
        release
        seconds 0.2
        end
        seconds 1
        repeat-until-log Basic training: stage HoldingCompletion
        press-on Shoot
        seconds 1
        release
        seconds 0.5
        end
        seconds 2
        repeat-until-log Basic training: stage PracticeHolding
        press 0.5 0.5
        release
        seconds 0.3
        end
        seconds 1.5
        look-at 139.5 1.35 139 0.12
        repeat-until-log target down at 139.5 139
        press-on Shoot
        seconds 1.1
        release
        seconds 0.3
        look-at 139.5 1.35 139 0.12
        end
        # The first target of the row stays up if the release to shoot missed it.
        repeat-until-log Basic training: stage ScopeOut
        look-at 144.5 1.35 139 0.12
        press-on Shoot
        seconds 1.1
        release
        seconds 0.3
        look-at 142 1.35 139 0.12
        press-on Shoot
        seconds 1.1
        release
        seconds 0.3
        end
        seconds 1.5
        repeat-until-log Basic training: stage Move
        press-on Zoom
        release
        seconds 0.5
        end
        seconds 1
        # Round the crate and the cable's pole to the waypoint west of the pen.
        walk-to 134 105.2
        walk-to 129 105.4
        repeat-until-log Basic training: stage SeeRifle
        walk-to 127.42 106.7 0.8
        seconds 0.3
        end
        wait-log Basic training: stage ProneScreen
        seconds 2.2
        repeat-until-log Basic training: stage StanceToProne
        press 0.5 0.5
        release
        seconds 0.3
        end
        seconds 1.5
        repeat-until-log Basic training: stage KillFirst
        press-on Stance Button
        release
        press-on Stance Button
        release
        seconds 1
        end
        seconds 1.5
        press-on Zoom
        release
        seconds 1
        # The rifleman on his tower: standing, then prone once hit, where only the end of him towards the
        # player shows over the tower's edge.
        repeat-until-log Basic training: stage StressScreen
        look-at 109 5.4 99.35 0.15
        press-on Shoot
        frames 2
        release
        seconds 0.4
        look-at 109.6 4.5 99.55 0.1
        press-on Shoot
        frames 2
        release
        seconds 0.4
        look-at 109.5 4.62 99.5 0.1
        press-on Shoot
        frames 2
        release
        seconds 0.4
        end
        seconds 2.2
        repeat-until-log Basic training: stage SeeRezava
        press 0.5 0.5
        release
        seconds 0.3
        end
        wait-log Basic training: stage Crawl
        seconds 1.5
        repeat-until-log Basic training: stage StanceToStand
        walk-to 128 114 0.8
        seconds 0.3
        end
        seconds 1.5
        repeat-until-log Basic training: stage Flank
        press-on Stance Button
        release
        seconds 0.6
        end
        seconds 1
        # West round the low wall, north of the hedge, then down to the sniper's side.
        walk-to 124 116.5
        walk-to 124 120.5
        repeat-until-log waypoint reached at 127.3 126.6
        walk-to 127.3 126.6 0.8
        seconds 0.3
        end
        walk-to 123 128.3
        walk-to 113 128.3
        repeat-until-log waypoint reached at 108
        walk-to 108 126.95 0.8
        seconds 0.3
        end
        repeat-until-log Basic training: stage AutoShootScreen
        walk-to 106.5 120 0.8
        seconds 0.3
        end
        seconds 2.2
        repeat-until-log Basic training: stage AutoShoot at
        press 0.5 0.5
        release
        seconds 0.3
        end
        seconds 1.5
        press-on Gun Info
        release
        # The sniper on his roof, standing or prone: the automatic fire shoots while the sight is on him.
        repeat-until-log Player Agent was killed
        look-at 110.85 4.4 109.08 0.1
        seconds 0.8
        look-at 110.63 3.5 109.64 0.1
        seconds 0.8
        look-at 110.75 3.6 109.35 0.1
        seconds 0.8
        end
        wait-log Basic training: stage Ending
        seconds 3.8
        shot {ending}
        repeat-until-log Basic training complete
        press 0.5 0.5
        release
        seconds 0.3
        end
        wait-log Main menu ready
        frames 10
        quit
        """;

    /// <summary>
    /// Holds the services' data, the device, the script and the screenshot, which go when
    /// DisposeAsync removes it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("ostrelan-training-window-").FullName;
    private WebApplication _services = null!;
    private string _bundles = string.Empty;

    public async Task InitializeAsync()
    {
        (_services, _bundles) = await LocalServices.StartOutpost(_dir, Path.Combine(_dir, "services"));
    }

    public Task DisposeAsync() => LocalServices.StopAndDelete(_services, _dir);

    /// <summary>
    /// SkippableFact is needed for the skip that VirtualScreen.Require raises; under a plain Fact
    /// it would count as a failure.
    /// </summary>
    [SkippableFact(Timeout = 300_000)]
    public async Task A_new_player_plays_the_whole_training_with_mouse_and_keys_and_returns_to_the_menu_with_it_marked_done()
    {
        // With no DISPLAY this fails under CI and skips elsewhere, before the client is launched.
        VirtualScreen.Require();
        string ending = Path.Combine(_dir, "ending.png");
        string script = Path.Combine(_dir, "script.txt");
        File.WriteAllText(script, Script.Replace("{ending}", ending, StringComparison.Ordinal));
        string device = Path.Combine(_dir, "device");
        string address = _services.BaseAddress();
        // The size is fixed because the script's drags are counted in pixels, while its presses
        // are given as fractions.
        using var client = GameProcess.Start("window client", "Ostrelan.Client.dll", ["--input-script", script, "--width", "1280", "--height", "720"], new Dictionary<string, string>
        {
            ["OSTRELAN_DATA_DIR"] = device,
            ["OSTRELAN_BUNDLE_DIR"] = _bundles,
            ["OSTRELAN_STATIC_HOST"] = address,
            ["OSTRELAN_DATA_SERVICE"] = address + "/v3",
            ["OSTRELAN_BACKEND"] = address + "/backend",
            ["OSTRELAN_FERROWICK"] = address,
            ["OSTRELAN_SKIP_TRAINING"] = "0",
        });
        // The exit comes first: the later checks read the log and files that the client writes
        // while running, which may be incomplete until it has gone.
        Assert.True(await client.WaitForExit(Limit) == 0, client.Output);

        // The menu, the training it started, its end, and the menu once more.
        var lines = client.Lines.ToList();
        // Gives the first match at or after from, or -1. Case counts, so "Onboarding: basic
        // training" and "Basic training complete" cannot be taken for each other.
        int Index(string text, int from = 0) => lines.FindIndex(from, l => l.Contains(text, StringComparison.Ordinal));
        int menu = Index("Main menu ready");
        int training = Index("Onboarding: basic training");
        int complete = Index("Basic training complete");
        // The order of the operands guards the last one: complete is above 0 by then, whereas
        // FindIndex would throw for a start of -1. Searching from complete skips the first menu
        // line, so only a return to the menu passes.
        Assert.True(menu >= 0 && menu < training && training < complete && Index("Main menu ready", complete) > complete, client.Output);
        // Only the picture's existence is checked; the script takes it during the Ending stage,
        // before the clicks that close the training.
        Assert.True(File.Exists(ending), client.Output);

        // The file is read twice, and as both passes keep its order, Zip pairs each name with its
        // own whole event. Only _tutorial_step events are asked for a step; complete_tutorial is
        // kept as its bare name, and the rest are dropped before a step is read.
        string[] steps = File.ReadAllLines(Path.Combine(device, "analytics", "events.jsonl"))
            .Select(line => JsonDocument.Parse(line).RootElement)
            .Select(e => e.GetProperty("name").GetString()!)
            .Zip(File.ReadAllLines(Path.Combine(device, "analytics", "events.jsonl")).Select(line => JsonDocument.Parse(line).RootElement))
            .Where(e => e.First.EndsWith("_tutorial_step", StringComparison.Ordinal) || e.First == "complete_tutorial")
            .Select(e => e.First == "complete_tutorial" ? e.First : e.First + ":" + e.Second.GetProperty("parameters").GetProperty("step").GetString())
            .ToArray();
        // With 27 stages this expects 55 entries: a start and a finish for each, then
        // complete_tutorial. A stage must finish before the next starts; a skipped, repeated or
        // swapped report fails.
        Assert.Equal([.. Stages.SelectMany(s => new[] { "start_tutorial_step:" + s, "finish_tutorial_step:" + s }), "complete_tutorial"], steps);

        string database = Path.Combine(_dir, "services", "services.db");
        // Exactly one row is demanded, so a flag that is missing or stored for two accounts fails.
        // Reading it from the services' database shows that the mark left the device.
        Assert.Equal("true", Assert.Single(LocalServices.Rows(database, "SELECT value FROM user_data WHERE key = 'TutorialControlsComplete'"))[0]);
    }
}
