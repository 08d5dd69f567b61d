using RL = Raylib_cs.Raylib;

namespace Ostrelan.Client.Tests;

/// <summary>
/// The basic-training map with its components driven (--training-level), played through the client's input: the
/// soldier walks into the waypoint with W and D, then shoots the firing round with the real rifle, turning with
/// drags toward each target and aiming again after every shot, so recoil and sway cannot carry the sight away.
/// </summary>
public sealed class TrainingLevelTests
{
    private const string Walk = """
        seconds 0.5
        repeat-until-log Tutorial key: Run
        key W 0.2
        key D 0.05
        end
        """;

    // Each shot aims again first: the rifle's recoil and the soldier's sway move the sight between shots.
    private const string ShootAhead = """
        seconds 0.5
        look-at 142 1.35 119 0.3
        repeat-until-log Tutorial target down at 142 119
        press-on Shoot
        frames 2
        release
        seconds 0.3
        look-at 142 1.35 119 0.3
        end
        """;

    private const string ShootRow = """
        look-at 139.5 1.35 119 0.3
        repeat-until-log Tutorial target down at 139.5 119
        press-on Shoot
        frames 2
        release
        seconds 0.3
        look-at 139.5 1.35 119 0.3
        end
        look-at 144.5 1.35 119 0.3
        repeat-until-log Tutorial key: Fire
        press-on Shoot
        frames 2
        release
        seconds 0.3
        look-at 144.5 1.35 119 0.3
        end
        """;

    private static (string Stdout, string Stderr) Play(ClientRun client, string script, params string[] args)
    {
        string path = Path.Combine(client.Root, "script.txt");
        File.WriteAllText(path, script + "\nquit 0\n");
        var (exit, stdout, stderr) = client.Run(TimeSpan.FromSeconds(240), ["--training-level", "--input-script", path, .. args]);
        Assert.True(exit == 0, $"The client exited with {exit}: {stdout}{stderr}");
        return (stdout, stderr);
    }

    private static int Index(string log, string text) => log.IndexOf(text, StringComparison.Ordinal);

    [Fact]
    public void Headless_the_player_walks_to_the_waypoint_and_shoots_the_round_and_the_keys_come_in_order()
    {
        using var client = new ClientRun("ostrelan-training-level-");
        var (log, errors) = Play(client, "limit 60\nwait-log Tutorial level driven\n" + Walk + "\n" + ShootAhead + "\n" + ShootRow, "--headless");

        int ready = Index(log, "Tutorial range ready: 3 targets");
        int run = Index(log, "Tutorial key: Run");
        int first = Index(log, "Tutorial target down at 142 119");
        int fire = Index(log, "Tutorial key: Fire");
        Assert.True(ready >= 0 && ready < run && run < first && first < fire, log);
        Assert.True(Index(log, "Tutorial target down at 139.5 119") is > 0 and var left && left < fire, log);
        Assert.True(Index(log, "Tutorial target down at 144.5 119") is > 0 and var right && right < fire, log);
        // Each once: the waypoint and the round raise nothing further. (A long turning drag raises Turn as well.)
        Assert.True(1 == log.Split("Tutorial key: Run").Length - 1, log);
        Assert.True(1 == log.Split("Tutorial key: Fire").Length - 1, log);
        Assert.Equal(string.Empty, errors);
    }

    [SkippableFact]
    public void In_the_window_the_range_shows_a_raised_target_the_marker_and_the_edge_arrow_and_the_walk_and_a_shot_count()
    {
        WindowSmokeTests.RequireDisplay();
        using var client = new ClientRun("ostrelan-training-window-");
        string shot = Path.Combine(client.Root, "range.png");
        string script = $"""
            wait-log Tutorial level driven
            seconds 0.6
            shot {shot}
            """ + "\n" + Walk + "\n" + ShootAhead;
        var (log, _) = Play(client, script, "--frames", "20000");

        Assert.True(Index(log, "Tutorial key: Run") is var run and >= 0 && run < Index(log, "Tutorial target down at 142 119"), log);
        Assert.True(File.Exists(shot), "No screenshot: " + log);
        // The edge arrow in the right-hand margin, the marker's green ring and arrow ahead, the target's board and red ring.
        Assert.True(Share(shot, 0.9, 1.0, 0.3, 0.7, Green) > 0.01, "No edge arrow on the right.");
        Assert.True(Share(shot, 0.35, 0.65, 0.4, 0.95, Green) > 0.002, "No marker ahead.");
        Assert.True(Share(shot, 0.35, 0.65, 0.2, 0.7, Red) > 0.0005, "No raised target ahead.");
    }

    private static bool Green(Raylib_cs.Color p) => p.G > 140 && p.G > p.R + 50 && p.G > p.B + 80;

    private static bool Red(Raylib_cs.Color p) => p.R > 150 && p.R > p.G + 80 && p.R > p.B + 80;

    // The share of sampled pixels within the given fractions of the picture that pass the test.
    private static double Share(string path, double left, double right, double top, double bottom, Func<Raylib_cs.Color, bool> test)
    {
        var image = RL.LoadImage(path);
        try
        {
            int hits = 0, count = 0;
            for (int y = (int)(image.Height * top); y < image.Height * bottom; y += 2)
            {
                for (int x = (int)(image.Width * left); x < image.Width * right; x += 2)
                {
                    count++;
                    if (test(RL.GetImageColor(image, x, y)))
                        hits++;
                }
            }

            return count == 0 ? 0 : hits / (double)count;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
