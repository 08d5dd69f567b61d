using RL = Raylib_cs.Raylib;

namespace Ostrelan.Client.Tests;

/// <summary>
/// The settings screen in a practice match, played by a script: the match screen's settings button opens it,
/// the preset carousel steps up to very high and back down to low behind the loading overlay, and the back key
/// closes it each time without leaving the match. Very high draws the world sharper than low.
/// </summary>
public sealed class SettingsWindowTests
{
    private static string Script(string veryHigh, string low) => $"""
        frames 3
        key Return 0.1
        wait-log Game started
        frames 60
        press-on Settings Button
        release
        wait-log Settings screen open
        frames 5
        press-on Graphics Tab
        release
        frames 5
        press-on Preset Right Button
        release
        wait-log Graphics preset applied: 1
        frames 3
        press-on Preset Right Button
        release
        wait-log Graphics preset applied: 2
        frames 3
        press-on Preset Right Button
        release
        wait-log Graphics preset applied: 3
        frames 3
        key Escape 0.1
        frames 30
        shot {veryHigh}
        press-on Settings Button
        release
        wait-log Settings screen open
        frames 5
        press-on Graphics Tab
        release
        frames 5
        press-on Preset Left Button
        release
        wait-log Graphics preset applied: 2
        frames 3
        press-on Preset Left Button
        release
        wait-log Graphics preset applied: 1
        frames 3
        press-on Preset Left Button
        release
        wait-log Graphics preset applied: 0
        frames 3
        key Escape 0.1
        frames 30
        shot {low}
        quit
        """;

    [SkippableFact]
    public void Picking_very_high_then_low_in_a_match_redraws_the_world_sharper_then_softer_without_leaving_it()
    {
        WindowSmokeTests.RequireDisplay();
        using var client = new ClientRun("ostrelan-settings-");
        string veryHigh = Path.Combine(client.Root, "very-high.png"), low = Path.Combine(client.Root, "low.png");
        string script = Path.Combine(client.Root, "settings.txt");
        File.WriteAllText(script, Script(veryHigh, low));
        var (exit, stdout, stderr) = client.Run(TimeSpan.FromSeconds(400), ["--practice", "--input-script", script]);
        Assert.True(exit == 0, $"The client exited with {exit}: {stdout}{stderr}");
        Assert.True(File.Exists(veryHigh) && File.Exists(low), "No screenshots were saved: " + stdout);

        // One match throughout: it started once and never ended.
        Assert.Equal(1, stdout.Split('\n').Count(l => l.Contains("Game started", StringComparison.Ordinal)));
        Assert.DoesNotContain("Practice over", stdout);

        double differ = ClientRun.ShareOfDifferentPixels(veryHigh, low);
        Assert.True(differ > 0.005, $"Very high and low differ in only {differ:P1} of the picture.");
        double sharp = Detail(veryHigh), soft = Detail(low);
        Assert.True(sharp > soft * 1.05, $"Very high shows {sharp:F2} of fine detail, low {soft:F2}.");
    }

    // The mean second difference along the rows of the world's middle band: what a half-size render smooths away.
    private static double Detail(string path)
    {
        var image = RL.LoadImage(path);
        try
        {
            double sum = 0;
            int count = 0;
            for (int y = (int)(image.Height * 0.25); y < (int)(image.Height * 0.6); y += 2)
            {
                for (int x = 1; x < image.Width - 1; x++)
                {
                    var l = RL.GetImageColor(image, x - 1, y);
                    var p = RL.GetImageColor(image, x, y);
                    var r = RL.GetImageColor(image, x + 1, y);
                    sum += Math.Abs(2 * p.R - l.R - r.R) + Math.Abs(2 * p.G - l.G - r.G) + Math.Abs(2 * p.B - l.B - r.B);
                    count++;
                }
            }
            return count == 0 ? 0 : sum / count;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
