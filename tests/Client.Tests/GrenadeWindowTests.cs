namespace Ostrelan.Client.Tests;

/// <summary>
/// Offline practice in a window with a 2010 rifleman, whose ability is the grenade: a tap on the ability button
/// throws it at the bot in front, and the screenshots show the trail in flight, then the blast.
/// </summary>
public sealed class GrenadeWindowTests
{
    private const string Script =
        """
        frames 3
        key Return 0.1
        wait-log Game started
        seconds 1.5
        shot {shots}/before.png
        press-on Ability
        frames 2
        release
        seconds 0.3
        shot {shots}/trail.png
        wait-log took 50 damage from Recruit
        frames 1
        shot {shots}/blast1.png
        seconds 0.15
        shot {shots}/blast2.png
        seconds 0.15
        shot {shots}/blast3.png
        seconds 0.15
        shot {shots}/blast4.png
        seconds 1.5
        shot {shots}/cooldown.png
        quit 0
        """;

    [SkippableFact]
    public void A_tap_on_the_ability_button_throws_a_grenade_whose_trail_and_blast_are_seen()
    {
        WindowSmokeTests.RequireDisplay();
        using var client = new ClientRun("ostrelan-grenade-");
        string shots = Path.Combine(client.Root, "shots");
        string script = Path.Combine(client.Root, "grenade.txt");
        File.WriteAllText(script, Script.Replace("{shots}", shots, StringComparison.Ordinal));

        var (exit, stdout, stderr) = client.Run(TimeSpan.FromSeconds(240),
            "--practice", "--practice-unit", "2", "--bot-ahead", "12", "--input-script", script);

        Assert.True(exit == 0, $"The client exited with {exit}: {stdout}{stderr}");
        Assert.Contains("Finished loading us2010rifleman", stdout, StringComparison.Ordinal);
        Assert.Contains("took 50 damage from Recruit", stdout, StringComparison.Ordinal);
        string Shot(string name) => Path.Combine(shots, name + ".png");
        Assert.All(["before", "trail", "blast1", "blast2", "blast3", "blast4", "cooldown"], n => Assert.True(File.Exists(Shot(n)), n + " was not saved: " + stdout));
        // The trail, and then the blast's sphere, change the picture; the sphere much of it while it stands (slow
        // frames under load may catch it growing or fading, so the best of four shots counts).
        Assert.True(ClientRun.ShareOfDifferentPixels(Shot("before"), Shot("trail")) > 0.001, "No trail was seen.");
        double blast = new[] { "blast1", "blast2", "blast3", "blast4" }.Max(n => ClientRun.ShareOfDifferentPixels(Shot("before"), Shot(n)));
        Assert.True(blast > 0.03, $"No blast was seen: at most {blast:0.000} of the picture changed.");
    }
}
