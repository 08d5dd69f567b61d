namespace Ostrelan.Client.Tests;

/// <summary>
/// Offline practice in a window with the 2010 units whose abilities are the spy plane (unit 6) and the barrier
/// (unit 4): a tap on the ability button flies a plane over the map, or stands a steel barrier in front of the
/// soldier, and the screenshots show them, the plane with its icon on the minimap.
/// </summary>
public sealed class SpyplaneAndBarrierWindowTests
{
    private const string PlaneScript =
        """
        frames 3
        key Return 0.1
        wait-log Game started
        seconds 1.5
        press 0.75 0.4
        drag 0 60 10
        release
        seconds 0.3
        shot {shots}/before.png
        press-on Ability
        frames 2
        release
        wait-log Spy plane of Team1 takes off
        seconds 1.0
        shot {shots}/plane1.png
        seconds 0.5
        shot {shots}/plane2.png
        seconds 0.5
        shot {shots}/plane3.png
        quit 0
        """;

    private const string BarrierScript =
        """
        frames 3
        key Return 0.1
        wait-log Game started
        seconds 1.5
        shot {shots}/before.png
        press-on Ability
        frames 2
        release
        wait-log Barrier barrier placed at
        seconds 1.0
        shot {shots}/barrier.png
        quit 0
        """;

    private static void Play(string prefix, string unit, string script, Action<string, Func<string, string>> check)
    {
        WindowSmokeTests.RequireDisplay();
        using var client = new ClientRun(prefix);
        string shots = Path.Combine(client.Root, "shots");
        string path = Path.Combine(client.Root, "script.txt");
        File.WriteAllText(path, script.Replace("{shots}", shots, StringComparison.Ordinal));

        var (exit, stdout, stderr) = client.Run(TimeSpan.FromSeconds(240), "--practice", "--practice-unit", unit, "--input-script", path);

        Assert.True(exit == 0, $"The client exited with {exit}: {stdout}{stderr}");
        check(stdout, name => Path.Combine(shots, name + ".png"));
    }

    [SkippableFact]
    public void A_tap_on_the_ability_button_flies_a_spy_plane_seen_over_the_map()
    {
        Play("ostrelan-spyplane-", "6", PlaneScript, (stdout, shot) =>
        {
            Assert.Contains("Spy plane of Team1 takes off on lane 0", stdout, StringComparison.Ordinal);
            Assert.All(["before", "plane1", "plane2", "plane3"], n => Assert.True(File.Exists(shot(n)), n + " was not saved: " + stdout));
            // The plane crosses the sky in front: the best of three shots shows it.
            double seen = new[] { "plane1", "plane2", "plane3" }.Max(n => ClientRun.ShareOfDifferentPixels(shot("before"), shot(n)));
            Assert.True(seen > 0.002, $"No plane was seen: at most {seen:0.0000} of the picture changed.");
            // Its icon crosses the minimap in the friendly blue: more of the corner is that blue than before it flew.
            int before = FriendlyBlue(shot("before"));
            int most = new[] { "plane1", "plane2", "plane3" }.Max(n => FriendlyBlue(shot(n)));
            Assert.True(most > before + 30, $"No plane icon on the minimap: {most} friendly blue pixels against {before} before.");
        });
    }

    // Pixels of the minimap's corner in the friendly icons' blue.
    private static int FriendlyBlue(string path)
    {
        var image = Raylib_cs.Raylib.LoadImage(path);
        try
        {
            int count = 0;
            for (int y = 28; y < 188; y++)
            {
                for (int x = 1046; x < 1206; x++)
                {
                    var p = Raylib_cs.Raylib.GetImageColor(image, x, y);
                    if (p.B > 200 && p.R < 150 && p.G > 150)
                        count++;
                }
            }
            return count;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    [SkippableFact]
    public void A_tap_on_the_ability_button_stands_a_barrier_in_front_of_the_soldier()
    {
        Play("ostrelan-barrier-", "4", BarrierScript, (stdout, shot) =>
        {
            Assert.Contains("Barrier barrier placed at", stdout, StringComparison.Ordinal);
            Assert.True(File.Exists(shot("barrier")), "barrier was not saved: " + stdout);
            Assert.True(ClientRun.ShareOfDifferentPixels(shot("before"), shot("barrier")) > 0.05, "No barrier was seen.");
        });
    }
}
