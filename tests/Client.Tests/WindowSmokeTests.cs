/*
 * Starts the built client as its own dotnet process, lets it draw 20 frames, and judges it from
 * outside by its exit code and the screenshot it leaves. RequireDisplay comes first and returns,
 * fails or skips depending on the environment. The process then gets a unique screenshot path and
 * a data directory of its own, both removed at the end whatever the outcome. Inspect decodes the
 * screenshot for its size and colour count.
 */
using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ostrelan.Client.Tests;

/// <summary>
/// Runs the real client in a window for some frames and looks at what it drew. Needs a display; under
/// CI (the CI variable set) a missing display is a failure, elsewhere the test is skipped.
/// </summary>
public sealed class WindowSmokeTests
{
    private static string ClientDll => Path.Combine(AppContext.BaseDirectory, "Ostrelan.Client.dll");

    internal static void RequireDisplay()
    {
        bool hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                          || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        if (hasDisplay)
            return;
        // Any non-empty value counts as CI, even "false".
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")))
            Assert.Fail("No display to open the game window on; CI must run the tests under a virtual screen (xvfb-run).");
        Skip.If(true, "No display available.");
    }

    [SkippableFact]
    public void Client_opens_its_window_runs_frames_and_draws_something()
    {
        RequireDisplay();
        var shot = Path.Combine(Path.GetTempPath(), $"ostrelan-smoke-{Guid.NewGuid():N}.png");
        var dataDir = Directory.CreateTempSubdirectory("ostrelan-smoke-data-").FullName;
        try
        {
            var start = new ProcessStartInfo("dotnet")
            {
                ArgumentList = { ClientDll, "--frames", "20", "--screenshot", shot },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.Environment["OSTRELAN_DATA_DIR"] = dataDir;
            using var process = Process.Start(start)!;
            // Both pipes are drained while the client runs. A child blocks once an unread pipe is
            // full, and the wait below would then run into its 60 seconds.
            var stderr = process.StandardError.ReadToEndAsync();
            _ = process.StandardOutput.ReadToEndAsync();
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), "The client did not close after its frame limit.");
            Assert.True(process.ExitCode == 0, $"The client exited with {process.ExitCode}: {stderr.Result}");
            Assert.True(File.Exists(shot), "The client saved no screenshot.");

            var (width, height, colours) = Inspect(shot);
            Assert.Equal(1280, width);
            Assert.Equal(720, height);
            Assert.True(colours > 1, "The window shows a single colour.");
        }
        finally
        {
            // File.Delete ignores a missing file, so a run that ended before saving its screenshot
            // still gets to the removal of the data directory.
            File.Delete(shot);
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>Size and number of distinct colours of a PNG (decoded by raylib on the CPU, no window).</summary>
    internal static (int Width, int Height, int Colours) Inspect(string path)
    {
        var image = RL.LoadImage(path);
        try
        {
            var colours = new HashSet<int>();
            // Every second pixel in both directions is enough to tell a drawn frame from a blank
            // one: 640 x 360 samples for a 1280 x 720 image.
            for (int y = 0; y < image.Height; y += 2)
            {
                for (int x = 0; x < image.Width; x += 2)
                {
                    var c = RL.GetImageColor(image, x, y);
                    // Alpha is left out, so pixels differing only in alpha count as one colour.
                    // Red 1, green 2, blue 3 becomes 0x010203.
                    colours.Add(c.R << 16 | c.G << 8 | c.B);
                }
            }

            return (image.Width, image.Height, colours.Count);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
