using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Ostrelan.Bench.Rendering;

/// <summary>
/// The window client's frame cost: the main screen left untouched, then the outpost practice under each graphics
/// preset, each in a client process of its own with a fresh data folder holding only the preset. Prints frames per
/// second and the client process's CPU milliseconds a frame over its last frames, and the main screen's CPU
/// against low's match frame.
/// </summary>
/// <remarks>
/// Run under a display, for example <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench --
/// client-frame</c>. It packs the content build first. Not a BenchmarkDotNet suite: a frame's cost is a whole
/// process's, measured over seconds of wall clock.
/// </remarks>
internal static partial class ClientFrame
{
    private const int Frames = 1200;
    private const int Measured = 300;

    private static readonly (string Name, int? Preset)[] Runs =
    [
        ("main screen", null),
        ("practice, low", 0),
        ("practice, medium", 1),
        ("practice, high", 2),
        ("practice, very high", 3),
    ];

    public static int Run(string[] args)
    {
        string root = RepositoryRoot();
        string client = Path.Combine(root, "src", "Client", "bin", "Release", "net10.0", "Ostrelan.Client.dll");
        if (!File.Exists(client))
        {
            Console.Error.WriteLine($"client-frame: build the client first ({client} is missing).");
            return 1;
        }

        if (Start("dotnet", root, null, "run", "--project", "tools/ContentBuild", "-c", "Release").ExitCode != 0)
        {
            Console.Error.WriteLine("client-frame: the content build failed.");
            return 1;
        }

        var results = new Dictionary<string, (double Fps, double CpuMs)>();
        Console.WriteLine($"{"run",-22} {"frames/s",9} {"CPU ms a frame",15}");
        foreach (var (name, preset) in Runs)
        {
            string dir = Directory.CreateTempSubdirectory("ostrelan-client-frame-").FullName;
            try
            {
                string data = Path.Combine(dir, "data");
                Directory.CreateDirectory(data);
                var arguments = new List<string> { client, "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--measure-frames", Measured.ToString(CultureInfo.InvariantCulture) };
                if (preset is { } level)
                {
                    File.WriteAllText(Path.Combine(data, "prefs.json"),
                        "{\"format\":1,\"int\":{\"setting:v2:PlayerQualityLevel\":" + level.ToString(CultureInfo.InvariantCulture) + "},\"float\":{},\"string\":{}}");
                    string script = Path.Combine(dir, "confirm.txt");
                    File.WriteAllText(script, "frames 3\nkey Return 0.1\n");
                    arguments.AddRange(["--practice", "--input-script", script]);
                }

                var (exit, output) = Start("dotnet", root, data, [.. arguments]);
                var match = CostLine().Match(output);
                if (exit != 0 || !match.Success)
                {
                    Console.WriteLine($"{name,-22} failed (exit {exit})");
                    continue;
                }

                double fps = double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
                double cpu = double.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture);
                results[name] = (fps, cpu);
                Console.WriteLine($"{name,-22} {fps,9:F1} {cpu,15:F1}");
            }
            finally
            {
                Directory.Delete(dir, recursive: true);
            }
        }

        if (results.TryGetValue("main screen", out var menu) && results.TryGetValue("practice, low", out var low))
            Console.WriteLine($"main screen / low match, CPU a frame: {menu.CpuMs / low.CpuMs:F2}");
        return results.Count == Runs.Length ? 0 : 1;
    }

    [GeneratedRegex(@"frame-cost: \d+ frames in [\d.]+ s, ([\d.]+) frames/s, ([\d.]+) ms CPU a frame")]
    private static partial Regex CostLine();

    private static (int ExitCode, string Output) Start(string file, string workingDirectory, string? dataDirectory, params string[] arguments)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = workingDirectory };
        foreach (string argument in arguments)
            start.ArgumentList.Add(argument);
        if (dataDirectory is not null)
            start.Environment["OSTRELAN_DATA_DIR"] = dataDirectory;

        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        string stdout = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        _ = stderr.Result;
        return (process.ExitCode, stdout);
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Ostrelan.slnx")))
                return dir.FullName;
        }

        throw new DirectoryNotFoundException("Ostrelan.slnx not found above the benchmark's binaries");
    }
}
