using RL = Raylib_cs.Raylib;

namespace Ostrelan.Client.Tests;

/// <summary>
/// Offline practice in a window with the bot 3 m ahead: from the first frames the life bar and the magazine show,
/// the moment a shot lands a red number rises from the bot's head, and a tap on the weapon panel reloads.
/// </summary>
public sealed class MatchHudWindowTests
{
    // Aimed at the bot's chest as the other window tests aim, held still a moment for the spread that aiming opens to
    // close, then one shot, and pictures of the frames after it: the number is brightest in its first frames. A shot can
    // still miss on a loaded machine (the breath drifts the aim while frames are slow), so the aim and shot repeat until
    // a hit is logged; the last pass's pictures are the hit's. Auto-shoot is off, so no hit lands while aiming.
    private const string Script =
        """
        frames 3
        key Return 0.1
        wait-log Game started
        seconds 0.5
        shot {shots}/start.png
        repeat-until-log damage from Recruit
        press 0.75 0.2
        drag 0 -300 5
        release
        press 0.75 0.8
        drag -3.3 148.3 13
        release
        seconds 1
        press-on Shoot
        frames 1
        release
        shot {shots}/hit-1.png
        shot {shots}/hit-2.png
        shot {shots}/hit-3.png
        shot {shots}/hit-4.png
        shot {shots}/hit-5.png
        shot {shots}/hit-6.png
        seconds 0.3
        end
        seconds 2
        press-on Gun Info
        frames 2
        release
        frames 2
        shot {shots}/reload.png
        quit 0
        """;

    [SkippableFact]
    public void The_life_bar_and_magazine_show_from_the_start_a_hit_on_the_bot_ahead_shows_a_red_number_and_a_tap_reloads()
    {
        WindowSmokeTests.RequireDisplay();
        using var client = new ClientRun("ostrelan-hud-");
        string data = Path.Combine(client.Root, "data");
        Directory.CreateDirectory(data);
        var preferences = new Ostrelan.Platform.PreferenceStore(Path.Combine(data, Ostrelan.Platform.Preferences.FileName));
        preferences.SetInt(VeskCo.Utils.Settings.GetKey("AutoShoot"), 0);
        preferences.Save();
        string shots = Path.Combine(client.Root, "shots");
        string script = Path.Combine(client.Root, "hud.txt");
        File.WriteAllText(script, Script.Replace("{shots}", shots, StringComparison.Ordinal));

        var (exit, stdout, stderr) = client.Run(TimeSpan.FromSeconds(180), "--practice", "--bot-ahead", "3", "--input-script", script);

        Assert.True(exit == 0, $"The client exited with {exit}: {stdout}{stderr}");
        Assert.Contains("Bot of Team2 placed 3 m in front of Recruit", stdout, StringComparison.Ordinal);
        string start = Path.Combine(shots, "start.png");
        // The life bar's green fill at the top left, the magazine's light digits at the right.
        Assert.True(Share(start, 70, 36, 230, 48, p => p.G > 170 && p.R < 140 && p.B < 140) > 0.8, "No life bar at the top left.");
        Assert.True(Share(start, 1140, 446, 1250, 496, p => p.R > 200 && p.G > 200 && p.B > 180) > 0.03, "No magazine at the right.");
        // A pure red number over the middle of the view, a little faded by its first frame's time (the floating bars'
        // foe red has more green than this).
        bool Red(Raylib_cs.Color p) => p.R > 140 && p.G < 70 && p.B < 75;
        Assert.True(Enumerable.Range(1, 6).Any(i => Share(Path.Combine(shots, $"hit-{i}.png"), 440, 100, 840, 460, Red) > 0.0003),
            "No red damage number.");
        // The tap on the panel once the burst is over, with rounds spent: the magazine's light digits give way to the
        // yellow notice, at whatever point of its throb.
        string reload = Path.Combine(shots, "reload.png");
        Assert.True(Share(reload, 1140, 446, 1250, 496, p => p.R > 200 && p.G > 200 && p.B > 180) < 0.005, "The magazine still shows.");
        Assert.True(Share(reload, 1010, 446, 1250, 491, p => p.R > 120 && p.R > p.B + 30 && p.G > p.B + 25) > 0.02, "No reloading notice.");
    }

    // The share of the pixels of a box (top-left origin) that pass the test.
    private static double Share(string path, int x0, int y0, int x1, int y1, Func<Raylib_cs.Color, bool> test)
    {
        var image = RL.LoadImage(path);
        try
        {
            int pass = 0, count = 0;
            for (int y = y0; y < y1; y++)
            {
                for (int x = x0; x < x1; x++)
                {
                    count++;
                    if (test(RL.GetImageColor(image, x, y)))
                        pass++;
                }
            }
            return (double)pass / count;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
