namespace Ostrelan.Client.Tests;

/// <summary>
/// Offline practice in a window with a 2010 rifleman, played by a script: he throws grenades at his own feet until
/// they kill him, the death camera orbits over his body, then the view follows a live teammate under "SPECTATING: ",
/// and the quit button leaves the match.
/// </summary>
public sealed class DeathCameraWindowTests
{
    // Looking down to the stance's limit, each grenade lands within its reach of the thrower; three of its 50 damage
    // outlast his life, and the loop throws again (after the cooldown, if need be) until one has killed him.
    private const string Script =
        """
        frames 3
        key Return 0.1
        wait-log Game started
        seconds 1.5
        press 0.75 0.2
        drag 0 -300 5
        release
        seconds 0.5
        repeat-until-log Death camera: an orbit over the body
        press-on Ability
        frames 2
        release
        seconds 3
        end
        seconds 2
        shot {shots}/orbit.png
        wait-log SPECTATING:
        seconds 1.5
        shot {shots}/spectating.png
        press-on Home Button
        release
        wait-log Asking before quitting the match
        seconds 1
        press-on Right Button
        release
        wait-log Restarting into the menu
        quit 0
        """;

    [SkippableFact]
    public void A_death_plays_the_death_camera_then_follows_a_live_teammate_until_the_player_quits()
    {
        WindowSmokeTests.RequireDisplay();
        using var client = new ClientRun("ostrelan-deathcam-");
        string shots = Path.Combine(client.Root, "shots");
        string script = Path.Combine(client.Root, "deathcam.txt");
        File.WriteAllText(script, Script.Replace("{shots}", shots, StringComparison.Ordinal));

        var (exit, stdout, stderr) = client.Run(TimeSpan.FromSeconds(240),
            "--practice", "--practice-unit", "2", "--width", "1280", "--height", "720", "--input-script", script);

        Assert.True(exit == 0, $"The client exited with {exit}: {stdout}{stderr}");
        int killed = stdout.IndexOf("Player Recruit was killed by Recruit", StringComparison.Ordinal);
        int camera = stdout.IndexOf("Death camera: an orbit over the body", StringComparison.Ordinal);
        int spectating = stdout.IndexOf("SPECTATING: ", StringComparison.Ordinal);
        int leaving = stdout.IndexOf("Leaving the match at the player's request", StringComparison.Ordinal);
        Assert.True(killed >= 0 && camera > killed && spectating > camera && leaving > spectating, "Not death, death camera, spectating, quit in turn: " + stdout);
        // The followed teammate is a live bot of the player's side, never the fallen player himself.
        string followed = stdout[(spectating + "SPECTATING: ".Length)..].Split('\n')[0].Trim();
        Assert.NotEqual("RECRUIT", followed);
        Assert.NotEmpty(followed);

        string Shot(string name) => Path.Combine(shots, name + ".png");
        Assert.All(["orbit", "spectating"], n => Assert.True(File.Exists(Shot(n)), n + " was not saved: " + stdout));
        double changed = ClientRun.ShareOfDifferentPixels(Shot("orbit"), Shot("spectating"));
        Assert.True(changed > 0.2, $"The view did not move from the orbit over the body to the teammate: {changed:0.00} changed.");
    }
}
