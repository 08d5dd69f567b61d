using System.Diagnostics;
using Ostrelan.ContentBuild;
using RL = Raylib_cs.Raylib;

namespace Ostrelan.Client.Tests;

/// <summary>The practice match in a window: the view shows the map from above, then the soldier from behind.</summary>
public sealed class MatchViewWindowTests
{
    private static string ClientDll => Path.Combine(AppContext.BaseDirectory, "Ostrelan.Client.dll");

    private static string RepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Ostrelan.slnx")))
                return Path.Combine(dir.FullName, "content");
        }

        throw new DirectoryNotFoundException("content/ not found above the test binaries");
    }

    [SkippableFact]
    public void The_overview_and_the_third_person_view_both_draw_the_match_and_differ()
    {
        WindowSmokeTests.RequireDisplay();
        string root = Directory.CreateTempSubdirectory("ostrelan-view-").FullName;
        try
        {
            var build = ContentPacker.Pack(RepositoryContent(), Path.Combine(root, "build"), "b1");
            string shots = Path.Combine(root, "shots");
            // Enter answers the practice question.
            string script = Path.Combine(root, "confirm.txt");
            File.WriteAllText(script, "frames 3\nkey Return 0.1\n");
            var start = new ProcessStartInfo("dotnet")
            {
                ArgumentList = { ClientDll, "--practice", "--frames", "600", "--mode-shots", shots, "--input-script", script },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = root,
            };
            start.Environment["OSTRELAN_DATA_DIR"] = Path.Combine(root, "data");
            start.Environment["OSTRELAN_BUNDLE_DIR"] = build.BundleDirectory;
            using var process = Process.Start(start)!;
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(TimeSpan.FromSeconds(180)))
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail("The client did not close after its frame limit: " + stdout.Result);
            }
            Assert.True(process.ExitCode == 0, $"The client exited with {process.ExitCode}: {stdout.Result}{stderr.Result}");

            string overview = Path.Combine(shots, "Overview.png"), behind = Path.Combine(shots, "ThirdPerson.png");
            Assert.True(File.Exists(overview) && File.Exists(behind), "A view was not saved: " + stdout.Result);
            Assert.True(WindowSmokeTests.Inspect(overview).Colours > 1, "The overview shows a single colour.");
            Assert.True(WindowSmokeTests.Inspect(behind).Colours > 1, "The third-person view shows a single colour.");
            Assert.True(ShareOfDifferentPixels(overview, behind) > 0.2, "The overview and the third-person view look alike.");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static double ShareOfDifferentPixels(string a, string b)
    {
        var first = RL.LoadImage(a);
        var second = RL.LoadImage(b);
        try
        {
            Assert.Equal((first.Width, first.Height), (second.Width, second.Height));
            int differ = 0, count = 0;
            for (int y = 0; y < first.Height; y += 4)
            {
                for (int x = 0; x < first.Width; x += 4)
                {
                    var p = RL.GetImageColor(first, x, y);
                    var q = RL.GetImageColor(second, x, y);
                    count++;
                    if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 30)
                        differ++;
                }
            }

            return (double)differ / count;
        }
        finally
        {
            RL.UnloadImage(first);
            RL.UnloadImage(second);
        }
    }
}
