using RL = Raylib_cs.Raylib;

namespace Ostrelan.Client.Tests;

/// <summary>
/// Offline practice in a window with a 64 s limit: the clock counts down in its light colour beside the roster's
/// living counts, turns yellow at one minute, and a quick message shows in the sender's own feed.
/// </summary>
public sealed class MatchClockWindowTests
{
    private const string Script =
        """
        frames 3
        key Return 0.1
        wait-log Game started
        seconds 0.5
        shot {shots}/start.png
        press-on Message Wheel Toggle
        frames 2
        release
        frames 2
        press-on Message Attack
        frames 2
        release
        wait-log Message feed: RECRUIT ATTACK!
        seconds 0.4
        shot {shots}/feed.png
        seconds 5
        shot {shots}/minute.png
        quit 0
        """;

    [SkippableFact]
    public void The_clock_counts_down_beside_the_living_counts_turns_yellow_at_a_minute_and_a_quick_message_shows_in_the_feed()
    {
        WindowSmokeTests.RequireDisplay();
        using var client = new ClientRun("ostrelan-clock-");
        string shots = Path.Combine(client.Root, "shots");
        string script = Path.Combine(client.Root, "clock.txt");
        File.WriteAllText(script, Script.Replace("{shots}", shots, StringComparison.Ordinal));

        var (exit, stdout, stderr) = client.Run(TimeSpan.FromSeconds(180), "--practice", "--bot-ahead", "3", "--time-limit", "64", "--input-script", script);

        Assert.True(exit == 0, $"The client exited with {exit}: {stdout}{stderr}");
        Assert.Contains("Quick message sent: Attack", stdout, StringComparison.Ordinal);
        string start = Path.Combine(shots, "start.png"), feed = Path.Combine(shots, "feed.png"), minute = Path.Combine(shots, "minute.png");
        bool Light(Raylib_cs.Color p) => p.R > 200 && p.G > 200 && p.B > 170;
        bool Yellow(Raylib_cs.Color p) => p.R > 200 && p.G > 190 && p.B < 90;
        // The clock's light digits at the top middle, then yellow ones in their place.
        Assert.True(Share(start, 590, 25, 690, 65, Light) > 0.05, "No light clock at the top.");
        Assert.True(Share(start, 590, 25, 690, 65, Yellow) < 0.01, "The clock is yellow before a minute is left.");
        Assert.True(Share(minute, 590, 25, 690, 65, Yellow) > 0.05, "The clock did not turn yellow at a minute.");
        // Each side's count beside it: my side's blue digit on the left, the other's red on the right.
        Assert.True(Share(start, 525, 30, 555, 62, p => p.B > 200 && p.R < 150) > 0.05, "No count of my side.");
        Assert.True(Share(start, 725, 30, 755, 62, p => p.R > 200 && p.G < 120) > 0.05, "No count of the other side.");
        // The message's row at the left: the sender's light blue name over the row's dark backdrop.
        Assert.True(Share(feed, 25, 300, 130, 340, p => p.B > 200 && p.G > 170 && p.R < 190) > 0.02, "No message row.");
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
