using System.Diagnostics;
using Ostrelan.ContentBuild;

namespace Ostrelan.Client.Tests;

/// <summary>The client plays offline practice headless from its content build alone, and closes when the match is over.</summary>
public sealed class PracticeProcessTests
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

    [Fact]
    public void A_headless_practice_match_runs_to_its_end_and_the_client_exits_cleanly()
    {
        string root = Directory.CreateTempSubdirectory("ostrelan-practice-").FullName;
        try
        {
            var build = ContentPacker.Pack(RepositoryContent(), Path.Combine(root, "build"), "b1");
            var start = new ProcessStartInfo("dotnet")
            {
                ArgumentList = { ClientDll, "--practice", "--headless", "--time-limit", "2" },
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
            if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail("The practice match did not end: " + stdout.Result);
            }
            Assert.True(process.ExitCode == 0, $"The client exited with {process.ExitCode}: {stdout.Result}{stderr.Result}");
            Assert.Contains("Offline practice on outpost", stdout.Result, StringComparison.Ordinal);
            Assert.Contains("Practice over:", stdout.Result, StringComparison.Ordinal);
            // Errors and warnings go to the error stream: a clean match writes none.
            Assert.Equal(string.Empty, stderr.Result);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}

/// <summary>The command line of offline practice.</summary>
public sealed class PracticeOptionsTests
{
    [Theory]
    [InlineData(new[] { "--practice" }, "outpost", null)]
    [InlineData(new[] { "--practice", "--headless" }, "outpost", null)]
    [InlineData(new[] { "--practice", "harbour", "--time-limit", "5" }, "harbour", 5)]
    [InlineData(new[] { "--practice", "--mode-shots", "shots" }, "outpost", null)]
    [InlineData(new[] { "--practice", "--bot-ahead", "6.5" }, "outpost", null, 6.5f)]
    public void Practice_names_its_map_or_takes_the_first_one(string[] args, string map, int? limit, float? ahead = null)
    {
        ClientOptions? options = ClientOptions.Parse(args, out string error);
        Assert.True(options is not null, error);
        Assert.Equal((map, limit, ahead), (options.Practice, options.TimeLimit, options.BotAhead));
        Assert.Null(options.Connect);
    }

    [Theory]
    [InlineData(new[] { "--practice", "--server", "127.0.0.1:25006" }, "joins no match")]
    [InlineData(new[] { "--practice", "../outpost" }, "is not a map name")]
    [InlineData(new[] { "--time-limit", "5" }, "are for --practice")]
    [InlineData(new[] { "--bot-ahead", "5" }, "are for --practice")]
    [InlineData(new[] { "--practice", "--bot-ahead", "0.5" }, "unknown or incomplete option")]
    [InlineData(new[] { "--practice", "--time-limit", "-5" }, "unknown or incomplete option")]
    public void Practice_options_that_cannot_hold_are_refused(string[] args, string expected)
    {
        Assert.Null(ClientOptions.Parse(args, out string error));
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }
}
