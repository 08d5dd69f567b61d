using System.Text.RegularExpressions;

namespace Ostrelan.Client.Tests;

/// <summary>
/// Offline practice in a window, played through the client's input as a player would: taps on the fire button
/// shoot the bot standing in front until it falls, W A S D walk, drags on the look half turn and tilt the view,
/// and a tap crouches; the client's audio record holds what was heard.
/// </summary>
public sealed partial class PlayableMatchTests
{
    // The bot is shot first, from the spawn. Each shot kicks the view, so before each pair the aim is set afresh:
    // dragged down to the stance's limit, then up to the chest of the bot in front and a degree to the left against
    // the breath's steady drift to the right, and held still a moment for the spread that aiming opens to close.
    // Then the soldier scopes in and out,
    // walks, turns, tilts, crouches and shows the body.
    private const string Script =
        """
        frames 3
        key Return 0.1
        wait-log Game started
        seconds 1
        shot {shots}/start.png
        repeat-until-log was killed by Recruit
        press 0.75 0.2
        drag 0 -300 5
        release
        press 0.75 0.8
        drag -3.3 148.3 13
        release
        seconds 1
        press-on Shoot
        frames 2
        release
        seconds 0.4
        press-on Shoot
        frames 2
        release
        seconds 0.3
        end
        seconds 1
        shot {shots}/shot.png
        press-on Zoom
        release
        seconds 0.5
        press-on Zoom
        release
        seconds 0.3
        key W 0.5
        key A 0.3
        key D 0.3
        key S 0.5
        press 0.75 0.5
        drag 240 0 30
        release
        seconds 0.3
        shot {shots}/turned.png
        press 0.75 0.5
        drag -240 0 30
        release
        seconds 0.3
        shot {shots}/level.png
        press 0.75 0.6
        drag 0 60 20
        release
        seconds 0.3
        shot {shots}/up.png
        press 0.75 0.4
        drag 0 -60 20
        release
        press-on Stance Button
        frames 2
        release
        seconds 1
        shot {shots}/crouched.png
        press-on Stance Button
        frames 2
        release
        seconds 1
        key D 0.8
        press 0.75 0.5
        drag 0 -40 10
        release
        seconds 0.5
        shot {shots}/fallen.png
        quit 0
        """;

    [GeneratedRegex(@"Player (.+) was killed by Recruit")]
    private static partial Regex Kill();

    [SkippableFact]
    public void Walking_turning_tilting_crouching_and_firing_from_the_window_kill_the_bot_in_front()
    {
        WindowSmokeTests.RequireDisplay();
        using var client = new ClientRun("ostrelan-play-");
        string shots = Path.Combine(client.Root, "shots");
        string script = Path.Combine(client.Root, "play.txt");
        string audio = Path.Combine(client.Root, "audio.txt");
        File.WriteAllText(script, Script.Replace("{shots}", shots, StringComparison.Ordinal));

        var (exit, stdout, stderr) = client.Run(TimeSpan.FromSeconds(240),
            "--practice", "--bot-ahead", "5", "--input-script", script, "--audio-record", audio);

        Assert.True(exit == 0, $"The client exited with {exit}: {stdout}{stderr}");
        Assert.Contains("Bot of Team2 placed 5 m in front of Recruit", stdout, StringComparison.Ordinal);
        Assert.Contains("Stand > Crouch", stdout + stderr, StringComparison.Ordinal);
        Assert.Matches(Kill(), stdout);
        string[] names = ["start", "shot", "turned", "level", "up", "crouched", "fallen"];
        Assert.All(names, n => Assert.True(File.Exists(Path.Combine(shots, n + ".png")), n + " was not saved: " + stdout));
        string Shot(string name) => Path.Combine(shots, name + ".png");
        // The breath sways the view a little; a turn or a tilt moves most of it.
        Assert.True(ClientRun.ShareOfDifferentPixels(Shot("shot"), Shot("turned")) > 0.2, "The turn did not turn the view.");
        Assert.True(ClientRun.ShareOfDifferentPixels(Shot("level"), Shot("up")) > 0.2, "The tilt did not tilt the view.");
        // A drag up looks up: more of the sky.
        double level = ClientRun.SkyShare(Shot("level")), up = ClientRun.SkyShare(Shot("up"));
        Assert.True(up > level + 0.1, $"A drag up did not look up: sky {level:0.00} then {up:0.00}.");
        AssertHeard(File.ReadAllLines(audio));
    }

    // Each line: time, clip, source, group, volume, kind.
    private static void AssertHeard(string[] lines)
    {
        var heard = lines.Select(l => l.Split('\t')).Where(f => f.Length == 6).ToList();
        string all = string.Join("\n", lines);
        bool Has(Func<string[], bool> test) => heard.Any(test);
        // The shooter's hit and kill one-shots, on the group the map's routing names for its one-shot source.
        Assert.True(Has(f => f[1] == "enemy_hit" && f[2] == "In Game Sound" && f[3] == "Master/SFX"), "No routed hit one-shot:\n" + all);
        Assert.True(Has(f => f[1] == "enemy_killed" && f[2] == "In Game Sound" && f[3] == "Master/SFX"), "No routed kill one-shot:\n" + all);
        // Footsteps of the ground walked on, the rustle of walking and crouching, and the bot's fall, at the soldiers' feet.
        Assert.True(Has(f => FootStep().IsMatch(f[1]) && f[2] == "CharacterAudio" && f[3] == "Master/SFX"), "No footstep:\n" + all);
        Assert.True(Has(f => f[1].StartsWith("foley_walk_move_", StringComparison.Ordinal) && f[2] == "CharacterAudio"), "No walking rustle:\n" + all);
        Assert.True(Has(f => f[1] == "foley_stand_to_crouch"), "No crouching rustle:\n" + all);
        Assert.True(Has(f => f[1] == "foley_body_fall"), "No body fall:\n" + all);
        // Scoping moves the mix to the rifle's first-person snapshot within 0.1 s, and back to the level's.
        int scoped = heard.FindIndex(f => f[1] == "FirstPersonViewRifle" && f[5] == "snapshot" && f[4] == "0.1");
        Assert.True(scoped >= 0, "No scoped snapshot:\n" + all);
        Assert.True(heard.Skip(scoped).Any(f => f[1] == "Level" && f[5] == "snapshot" && f[4] == "0.1"), "No return to the level's snapshot:\n" + all);
    }

    [GeneratedRegex(@"^(dirt|gravel|rock|water|wood|grass)_walk_\d$")]
    private static partial Regex FootStep();

    // The Pro preset: a quick click on the movement half scopes, one on the look half changes stance.
    private const string ProScript =
        """
        frames 3
        key Return 0.1
        wait-log Game started
        seconds 1
        shot {shots}/unscoped.png
        press 0.3 0.3
        release
        seconds 2.5
        shot {shots}/scoped.png
        press 0.75 0.7
        drag 0 60 20
        release
        seconds 0.5
        shot {shots}/scoped-up.png
        press 0.3 0.3
        release
        seconds 1
        press 0.75 0.3
        release
        seconds 1
        quit 0
        """;

    [SkippableFact]
    public void In_the_pro_preset_taps_scope_and_crouch_and_a_drag_up_looks_up_through_the_scope()
    {
        WindowSmokeTests.RequireDisplay();
        using var client = new ClientRun("ostrelan-pro-");
        string data = Path.Combine(client.Root, "data");
        Directory.CreateDirectory(data);
        var preferences = new Ostrelan.Platform.PreferenceStore(Path.Combine(data, Ostrelan.Platform.Preferences.FileName));
        preferences.SetInt(VeskCo.Utils.Settings.GetKey(ControlsPreset.PresetKey), (int)ControlsPreset.Preset.RightHandedPro);
        preferences.Save();
        string shots = Path.Combine(client.Root, "shots");
        string script = Path.Combine(client.Root, "pro.txt");
        File.WriteAllText(script, ProScript.Replace("{shots}", shots, StringComparison.Ordinal));

        var (exit, stdout, stderr) = client.Run(TimeSpan.FromSeconds(180), "--practice", "--bot-ahead", "7", "--input-script", script);

        Assert.True(exit == 0, $"The client exited with {exit}: {stdout}{stderr}");
        Assert.Contains("Stand > Crouch", stdout + stderr, StringComparison.Ordinal);
        string Shot(string name) => Path.Combine(shots, name + ".png");
        Assert.True(ClientRun.ShareOfDifferentPixels(Shot("unscoped"), Shot("scoped")) > 0.2, "The tap did not scope.");
        double before = ClientRun.SkyShare(Shot("scoped")), after = ClientRun.SkyShare(Shot("scoped-up"));
        Assert.True(after > before + 0.05, $"A drag up did not look up through the scope: sky {before:0.00} then {after:0.00}.");
    }
}
