using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace Ostrelan.Bench.Rendering;

/// <summary>
/// The window client's frame cost: the main screen left untouched (signed in to local services of its own, on an
/// account past its onboarding), then the outpost practice under each graphics preset, each in a client process of
/// its own with a fresh data folder holding only the preset. Prints frames per second and the client process's CPU
/// milliseconds a frame over its last frames, the median, least and most of those frames' windows of 100, and the
/// main screen's CPU against low's match frame by their window medians (over rounds, the median of them).
/// </summary>
/// <remarks>
/// Run under a display, for example <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench --
/// client-frame</c> (<c>client-frame main low</c> picks runs by a word of their names). It packs the content build first. Not a BenchmarkDotNet suite: a frame's cost is a whole
/// process's, measured over seconds of wall clock.
/// </remarks>
internal static partial class ClientFrame
{
    private const int Frames = 1500;
    private const int Measured = 600;
    // The menu's frames come after the loading and the sign-in: enough that the last ones are all the menu's.
    private const int MenuFrames = 2400;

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
        string services = Path.Combine(root, "src", "Services", "bin", "Release", "net10.0", "Ostrelan.Services.dll");
        foreach (string built in new[] { client, services })
        {
            if (!File.Exists(built))
            {
                Console.Error.WriteLine($"client-frame: build the solution first ({built} is missing).");
                return 1;
            }
        }

        if (Start("dotnet", root, null, null, "run", "--project", "tools/ContentBuild", "-c", "Release").ExitCode != 0)
        {
            Console.Error.WriteLine("client-frame: the content build failed.");
            return 1;
        }

        // "--rounds N" runs the picked runs N times over, alternating, so a loaded machine's drift touches all alike.
        int rounds = 1;
        var words = new List<string>();
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] != "--rounds")
            {
                words.Add(args[i]);
                continue;
            }

            if (++i >= args.Length || !int.TryParse(args[i], CultureInfo.InvariantCulture, out rounds) || rounds < 1)
            {
                Console.Error.WriteLine("client-frame: --rounds takes a count of 1 or more.");
                return 1;
            }
        }

        // Words after the command pick runs by a word of their names ("main", "low"); none runs them all.
        var picked = Runs.Where(r => words.Count == 0 || words.Any(word => r.Name.Split(' ', ',').Contains(word, StringComparer.OrdinalIgnoreCase))).ToArray();
        var results = new Dictionary<string, List<Result>>();
        Console.WriteLine($"{"run",-22} {"frames/s",9} {"CPU ms a frame",15} {"windows: median",16} {"min",6} {"max",6}");
        for (int round = 0; round < rounds; round++)
        {
            foreach (var (name, preset) in picked)
            {
                if (Measure(root, services, client, name, preset) is { } result)
                {
                    if (!results.TryGetValue(name, out var list))
                        results[name] = list = new List<Result>();
                    list.Add(result);
                }
            }
        }

        if (rounds > 1)
        {
            Console.WriteLine($"over {rounds} rounds, CPU ms a frame (median of each round's window median; min; max):");
            foreach (var (name, list) in results)
            {
                var medians = list.Select(r => r.WindowMedian).ToList();
                Console.WriteLine($"{name,-22} {Median(medians),9:F1} {medians.Min(),6:F1} {medians.Max(),6:F1}");
            }
        }

        if (results.TryGetValue("main screen", out var menu) && results.TryGetValue("practice, low", out var low))
        {
            double menuMs = Median(menu.Select(r => r.WindowMedian).ToList()), lowMs = Median(low.Select(r => r.WindowMedian).ToList());
            Console.WriteLine($"main screen / low match, CPU a frame (window medians): {menuMs / lowMs:F2}");
        }

        return results.Values.Sum(list => list.Count) == picked.Length * rounds ? 0 : 1;
    }

    /// <summary>One run's frames per second and CPU a frame over all its timed frames, and the median, least and most of its windows' CPU a frame.</summary>
    private sealed record Result(double Fps, double CpuMs, double WindowMedian, double WindowMin, double WindowMax);

    private static double Median(List<double> values)
    {
        values.Sort();
        int n = values.Count;
        return n == 0 ? double.NaN : n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) / 2;
    }

    private static Result? Measure(string root, string services, string client, string name, int? preset)
    {
        string dir = Directory.CreateTempSubdirectory("ostrelan-client-frame-").FullName;
        Process? servicesProcess = null;
        try
        {
            string data = Path.Combine(dir, "data");
            Directory.CreateDirectory(data);
            var arguments = new List<string> { client, "--frames", (preset is null ? MenuFrames : Frames).ToString(CultureInfo.InvariantCulture), "--measure-frames", Measured.ToString(CultureInfo.InvariantCulture) };
            Dictionary<string, string>? environment = null;
            if (preset is null)
            {
                (servicesProcess, environment) = SignedInMenu(root, services, client, dir, data);
                if (servicesProcess is null)
                {
                    Console.WriteLine($"{name,-22} failed (the local services or the first sign-in)");
                    return null;
                }

                string menuScript = Path.Combine(dir, "menu.txt");
                File.WriteAllText(menuScript, "wait-log Main menu ready\n");
                arguments.AddRange(["--input-script", menuScript]);
            }
            else if (preset is { } level)
            {
                File.WriteAllText(Path.Combine(data, "prefs.json"),
                    "{\"format\":1,\"int\":{\"setting:v2:PlayerQualityLevel\":" + level.ToString(CultureInfo.InvariantCulture) + "},\"float\":{},\"string\":{}}");
                string script = Path.Combine(dir, "confirm.txt");
                File.WriteAllText(script, "frames 3\nkey Return 0.1\n");
                arguments.AddRange(["--practice", "--input-script", script]);
            }

            var (exit, output) = Start("dotnet", root, data, environment, [.. arguments]);
            var match = CostLine().Match(output);
            if (preset is null && !output.Contains("Main menu ready", StringComparison.Ordinal))
            {
                Console.WriteLine($"{name,-22} failed (the main menu did not open)");
                return null;
            }

            if (exit != 0 || !match.Success)
            {
                Console.WriteLine($"{name,-22} failed (exit {exit})");
                return null;
            }

            double fps = double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
            double cpu = double.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture);
            var windows = WindowLine().Matches(output).Select(m => double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToList();
            if (windows.Count == 0)
                windows.Add(cpu);
            var result = new Result(fps, cpu, Median(windows), windows.Min(), windows.Max());
            Console.WriteLine($"{name,-22} {fps,9:F1} {cpu,15:F1} {result.WindowMedian,16:F1} {result.WindowMin,6:F1} {result.WindowMax,6:F1}");
            return result;
        }
        finally
        {
            Stop(servicesProcess);
            SqliteConnection.ClearAllPools();
            Directory.Delete(dir, recursive: true);
        }
    }

    [GeneratedRegex(@"frame-cost: \d+ frames in [\d.]+ s, ([\d.]+) frames/s, ([\d.]+) ms CPU a frame")]
    private static partial Regex CostLine();

    [GeneratedRegex(@"frame-window: \d+ frames in [\d.]+ s, [\d.]+ frames/s, ([\d.]+) ms CPU a frame")]
    private static partial Regex WindowLine();

    /// <summary>
    /// Local services of the run's own, on a free port, and an account made on them by a headless first start
    /// (the sign-in's new game) whose training and onboarding count as done, so the next start stays on the menu.
    /// </summary>
    private static (Process? Services, Dictionary<string, string> Environment) SignedInMenu(string root, string services, string client, string dir, string data)
    {
        int port = FreePort();
        string address = $"http://127.0.0.1:{port}";
        var environment = new Dictionary<string, string>
        {
            ["OSTRELAN_STATIC_HOST"] = address,
            ["OSTRELAN_DATA_SERVICE"] = address + "/v3",
            ["OSTRELAN_BACKEND"] = address + "/backend",
            ["OSTRELAN_FERROWICK"] = address,
        };
        string database = Path.Combine(dir, "services");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = root };
        foreach (string argument in new[] { services, $"--ContentRoot={Path.Combine(root, "content")}", $"--Port={port}", "--CdnPorts=0,0", $"--DataDir={database}" })
            start.ArgumentList.Add(argument);
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!WaitForPort(port, process))
        {
            Stop(process);
            return (null, environment);
        }

        string first = Path.Combine(dir, "first.txt");
        File.WriteAllText(first, "wait-log sign-in panel\npress-on New Game Button\nrelease\nwait-log Main menu ready\nframes 5\nquit\n");
        var (exit, output) = Start("dotnet", root, data, environment, client, "--headless", "--input-script", first);
        if (exit != 0 || !output.Contains("Main menu ready", StringComparison.Ordinal))
        {
            Stop(process);
            return (null, environment);
        }

        using (var connection = new SqliteConnection($"Data Source={Path.Combine(database, "services.db")};Pooling=False"))
        {
            connection.Open();
            foreach (string key in new[] { "TutorialControlsComplete", "OnboardingComplete" })
            {
                using var command = connection.CreateCommand();
                command.CommandText = "INSERT OR REPLACE INTO user_data (account_id, key, value, permission, updated_ms) SELECT id, $key, 'true', 'Private', 0 FROM accounts";
                command.Parameters.AddWithValue("$key", key);
                command.ExecuteNonQuery();
            }
        }

        return (process, environment);
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static bool WaitForPort(int port, Process process)
    {
        for (int i = 0; i < 120 && !process.HasExited; i++)
        {
            try
            {
                using var probe = new TcpClient();
                probe.Connect(IPAddress.Loopback, port);
                return true;
            }
            catch (SocketException)
            {
                Thread.Sleep(500);
            }
        }

        return false;
    }

    private static void Stop(Process? process)
    {
        if (process is null)
            return;
        if (!process.HasExited)
            process.Kill(entireProcessTree: true);
        process.WaitForExit();
        process.Dispose();
    }

    private static (int ExitCode, string Output) Start(string file, string workingDirectory, string? dataDirectory, IReadOnlyDictionary<string, string>? environment, params string[] arguments)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = workingDirectory };
        foreach (string argument in arguments)
            start.ArgumentList.Add(argument);
        if (dataDirectory is not null)
            start.Environment["OSTRELAN_DATA_DIR"] = dataDirectory;
        foreach (var (key, value) in environment ?? new Dictionary<string, string>())
            start.Environment[key] = value;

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
