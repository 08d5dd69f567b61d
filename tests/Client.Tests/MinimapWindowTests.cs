using RL = Raylib_cs.Raylib;

namespace Ostrelan.Client.Tests;

/// <summary>
/// Offline practice in a window: the minimap in the top right corner shows the outpost's picture with its zones
/// and soldiers, a click maximises it over the middle of the screen and a second restores it; turned away from
/// the spotted bots, the view shows an edge marker for one of them.
/// </summary>
public sealed class MinimapWindowTests
{
    // After the picture is taken, a shot of the corner; a click on the map and a shot of the maximised map; a second
    // click; then quarter turns to the left in steps, a shot after each, for an enemy that is spotted off screen.
    private const string Script =
        """
        frames 3
        key Return 0.1
        wait-log The minimap's picture is taken
        seconds 1.0
        shot {shots}/corner.png
        press-on Minimap
        frames 2
        release
        seconds 0.5
        shot {shots}/maximised.png
        press 0.5 0.5
        frames 2
        release
        seconds 0.5
        shot {shots}/restored.png
        press 0.75 0.5
        drag -220 0 10
        release
        seconds 0.5
        shot {shots}/turn1.png
        press 0.75 0.5
        drag -220 0 10
        release
        seconds 0.5
        shot {shots}/turn2.png
        press 0.75 0.5
        drag -220 0 10
        release
        seconds 0.5
        shot {shots}/turn3.png
        quit 0
        """;

    [SkippableFact]
    public void The_minimap_shows_the_map_its_zones_and_soldiers_maximises_on_a_click_and_an_enemy_off_screen_gets_an_edge_marker()
    {
        WindowSmokeTests.RequireDisplay();
        using var client = new ClientRun("ostrelan-minimap-");
        string shots = Path.Combine(client.Root, "shots");
        string script = Path.Combine(client.Root, "minimap.txt");
        File.WriteAllText(script, Script.Replace("{shots}", shots, StringComparison.Ordinal));

        var (exit, stdout, stderr) = client.Run(TimeSpan.FromSeconds(240), "--practice", "--input-script", script);

        Assert.True(exit == 0, $"The client exited with {exit}: {stdout}{stderr}");
        string Shot(string name) => Path.Combine(shots, name + ".png");
        Assert.All(["corner", "maximised", "restored", "turn1", "turn2", "turn3"], n => Assert.True(File.Exists(Shot(n)), n + " was not saved: " + stdout));

        // The corner holds a picture, not one colour: the ground, the road, the buildings, the zones' white icons and
        // the soldiers' red and blue ones.
        var corner = (x0: 1046, y0: 28, x1: 1206, y1: 188);
        Assert.True(Colours(Shot("corner"), corner) > 40, "The minimap's corner is nearly one colour.");
        Assert.True(Share(Shot("corner"), corner, p => p.R > 235 && p.G > 235 && p.B > 235) > 0.002, "No zone icons on the minimap.");
        Assert.True(Share(Shot("corner"), corner, p => p.B > 200 && p.R < 150) > 0.0005, "No teammates on the minimap.");

        // Maximised, the map covers the middle of the screen; restored, the middle is the match's view again.
        var middle = (x0: 420, y0: 120, x1: 860, y1: 600);
        Assert.True(Colours(Shot("maximised"), middle) > 40, "The maximised map is nearly one colour.");
        Assert.True(ClientRun.ShareOfDifferentPixels(Shot("corner"), Shot("maximised")) > 0.3, "The map did not maximise.");
        Assert.True(ClientRun.ShareOfDifferentPixels(Shot("maximised"), Shot("restored")) > 0.3, "The map was not restored.");
        Assert.True(Colours(Shot("restored"), corner) > 40, "The restored minimap lost its picture.");

        // An edge marker: the foe red of a role icon and its distance, in a strip along the left or right edge.
        bool Red(Raylib_cs.Color p) => p.R > 200 && p.G < 110 && p.B < 100;
        double edge = new[] { "turn1", "turn2", "turn3" }.Max(n =>
            Math.Max(Share(Shot(n), (0, 40, 110, 680), Red), Share(Shot(n), (1170, 200, 1280, 680), Red)));
        Assert.True(edge > 0.002, $"No edge marker: at most {edge:0.0000} of an edge strip is foe red.");
    }

    private static int Colours(string path, (int x0, int y0, int x1, int y1) box)
    {
        var image = RL.LoadImage(path);
        try
        {
            var seen = new HashSet<int>();
            for (int y = box.y0; y < box.y1; y++)
            {
                for (int x = box.x0; x < box.x1; x++)
                {
                    var p = RL.GetImageColor(image, x, y);
                    seen.Add((p.R >> 3) << 10 | (p.G >> 3) << 5 | (p.B >> 3));
                }
            }
            return seen.Count;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    private static double Share(string path, (int x0, int y0, int x1, int y1) box, Func<Raylib_cs.Color, bool> test)
    {
        var image = RL.LoadImage(path);
        try
        {
            int pass = 0, count = 0;
            for (int y = box.y0; y < box.y1; y++)
            {
                for (int x = box.x0; x < box.x1; x++)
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
