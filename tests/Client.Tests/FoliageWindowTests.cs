using RL = Raylib_cs.Raylib;

namespace Ostrelan.Client.Tests;

/// <summary>
/// The outpost's foliage in the practice match: walking round the tree ahead of the spawn shows its copy for each
/// side, and its leaves wave in the wind on very high (shader animations on) and stand still on low.
/// </summary>
public sealed class FoliageWindowTests
{
    private const string Tree = "Foliage 'Oak Near' shows its ";

    private static string Data(ClientRun client, string name, int preset)
    {
        string data = Path.Combine(client.Root, name);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"),
            "{\"format\":1,\"int\":{\"setting:v2:PlayerQualityLevel\":" + preset + "},\"float\":{},\"string\":{}}");
        return data;
    }

    private static string Play(ClientRun client, string data, string script, int frames)
    {
        string path = Path.Combine(client.Root, Path.GetFileName(data) + "-script.txt");
        File.WriteAllText(path, script);
        var (exit, stdout, stderr) = client.Run(TimeSpan.FromSeconds(240), data, ["--practice", "--frames", frames.ToString(), "--input-script", path]);
        Assert.True(exit == 0, $"The client exited with {exit}: {stdout}{stderr}");
        return stdout;
    }

    // The soldier starts south of the tree, looking north at it; walks past it until the camera is north of it,
    // a little further, and turns round to face it (a 600-pixel drag turns about half a circle).
    [SkippableFact]
    public void The_tree_ahead_shows_its_south_copy_from_the_spawn_and_its_north_copy_from_behind()
    {
        WindowSmokeTests.RequireDisplay();
        using var client = new ClientRun("ostrelan-foliage-");
        string south = Path.Combine(client.Root, "south.png");
        string north = Path.Combine(client.Root, "north.png");
        string script = $"""
            frames 3
            key Return 0.1
            wait-log Game started
            wait-log {Tree}_South copy
            seconds 1
            shot {south}
            repeat-until-log {Tree}_North copy
            key W 0.3
            end
            key W 1.2
            press 0.75 0.5
            drag 600 0 60
            release
            seconds 1
            shot {north}
            quit 0
            """;
        string log = Play(client, Data(client, "sides", 0), script, 20000);

        int fromSouth = log.LastIndexOf(Tree + "_South copy", StringComparison.Ordinal);
        int fromNorth = log.LastIndexOf(Tree + "_North copy", StringComparison.Ordinal);
        Assert.True(fromSouth >= 0 && fromNorth > fromSouth, "The tree did not change from its south copy to its north copy: " + log);
        Assert.True(File.Exists(south) && File.Exists(north), "A screenshot is missing: " + log);
        Assert.True(LeafShare(south, 0.3, 0.7) > 0.05, "No leaves ahead of the spawn.");
        Assert.True(LeafShare(north, 0.2, 0.8) > 0.05, "No leaves after turning round.");
        Assert.True(ClientRun.ShareOfDifferentPixels(south, north) > 0.2, "The two sides look alike.");
    }

    [SkippableFact]
    public void Leaves_wave_on_very_high_and_stand_still_on_low()
    {
        WindowSmokeTests.RequireDisplay();
        using var client = new ClientRun("ostrelan-wind-");
        // Four shots at equal gaps give three consecutive pairs. A pair may catch little of the sway, and under load
        // the idle view drifts more between some pairs than others: very high counts its largest change and low its
        // smallest, so one unlucky pair on either side does not decide the test.
        (double Least, double Most) Waving(string name, int preset)
        {
            string[] shots = ["a", "b", "c", "d"];
            string[] paths = shots.Select(s => Path.Combine(client.Root, $"{name}-{s}.png")).ToArray();
            string script = $"""
                frames 3
                key Return 0.1
                wait-log Game started
                wait-log {Tree}_South copy
                seconds 1.5
                shot {paths[0]}
                seconds 0.45
                shot {paths[1]}
                seconds 0.45
                shot {paths[2]}
                seconds 0.45
                shot {paths[3]}
                quit 0
                """;
            Play(client, Data(client, name, preset), script, 20000);
            double[] changes = [LeafChange(paths[0], paths[1]), LeafChange(paths[1], paths[2]), LeafChange(paths[2], paths[3])];
            return (changes.Min(), changes.Max());
        }

        double low = Waving("low", 0).Least;
        double veryHigh = Waving("very-high", 3).Most;
        // Lined up, what still changes on low is the leaf cards turning with the drifting view; waving adds to it.
        Assert.True(veryHigh > 0.12 && veryHigh > low * 2, $"Leaves barely moved on very high: {veryHigh:P2} of the crown changed, {low:P2} on low.");
    }

    private static bool Leafy(Raylib_cs.Color p) => p.G > p.R + 25 && p.G > p.B + 25 && p.G < 235;

    // The share of sampled pixels in the middle band of columns (the tree ahead) that are leaf green.
    private static double LeafShare(string path, double fromLeft, double toLeft)
    {
        var image = RL.LoadImage(path);
        try
        {
            int leaves = 0, count = 0;
            for (int y = (int)(image.Height * 0.1); y < image.Height * 0.6; y += 3)
            {
                for (int x = (int)(image.Width * fromLeft); x < image.Width * toLeft; x += 3)
                {
                    count++;
                    if (Leafy(RL.GetImageColor(image, x, y)))
                        leaves++;
                }
            }

            return (double)leaves / count;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    // Of the pixels of the crown ahead that are leaf green in either shot, the share that changed clearly, once the
    // second shot is moved by the few pixels that best line the crown up with the first: the idle soldier's
    // breathing sways the view a little, and that must not count as waving.
    private static double LeafChange(string a, string b)
    {
        var first = RL.LoadImage(a);
        var second = RL.LoadImage(b);
        try
        {
            int top = (int)(first.Height * 0.2), bottom = (int)(first.Height * 0.5), margin = 16;
            int left = (int)(first.Width * 0.36), right = (int)(first.Width * 0.6);
            (int Dx, int Dy) best = (0, 0);
            long bestCost = long.MaxValue;
            for (int dy = -margin; dy <= margin; dy++)
            {
                for (int dx = -margin; dx <= margin; dx++)
                {
                    long cost = 0;
                    for (int y = top; y < bottom; y += 4)
                    {
                        for (int x = left; x < right; x += 4)
                            cost += Distance(RL.GetImageColor(first, x, y), RL.GetImageColor(second, x + dx, y + dy));
                    }

                    if (cost < bestCost)
                        (bestCost, best) = (cost, (dx, dy));
                }
            }

            int leaves = 0, changed = 0;
            for (int y = top; y < bottom; y += 2)
            {
                for (int x = left; x < right; x += 2)
                {
                    var p = RL.GetImageColor(first, x, y);
                    var q = RL.GetImageColor(second, x + best.Dx, y + best.Dy);
                    if (!Leafy(p) && !Leafy(q))
                        continue;
                    leaves++;
                    if (Distance(p, q) > 30)
                        changed++;
                }
            }

            return leaves == 0 ? 0 : (double)changed / leaves;
        }
        finally
        {
            RL.UnloadImage(first);
            RL.UnloadImage(second);
        }
    }

    private static int Distance(Raylib_cs.Color p, Raylib_cs.Color q) => Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
}
