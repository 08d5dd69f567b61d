using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Ostrelan.EndToEnd.Tests;

/// <summary>
/// One of the game's executables run from this test's output folder as its own process, its output kept line
/// by line. Disposing kills whatever is still running.
/// </summary>
public sealed partial class GameProcess : IDisposable
{
    public const int SIGTERM = 15;
    public const int SIGSTOP = 19;
    public const int SIGCONT = 18;

    private readonly Process _process;
    private readonly ConcurrentQueue<string> _output = new();

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);

    private GameProcess(string name, Process process)
    {
        Name = name;
        _process = process;
    }

    public string Name { get; }

    public IEnumerable<string> Lines => _output;

    public string Output => string.Join('\n', _output);

    /// <summary>Starts "dotnet {dll} {args}" with these variables added to the environment.</summary>
    public static GameProcess Start(string name, string dll, IEnumerable<string> args, IReadOnlyDictionary<string, string> environment)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, dll));
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        // Menus of fresh accounts stay in the menu unless a test is about the basic training.
        start.Environment["OSTRELAN_SKIP_TRAINING"] = "1";
        foreach (var (key, value) in environment)
            start.Environment[key] = value;
        var process = new GameProcess(name, Process.Start(start)!);
        process._process.OutputDataReceived += (_, e) => process.Keep(e.Data);
        process._process.ErrorDataReceived += (_, e) => process.Keep(e.Data);
        process._process.BeginOutputReadLine();
        process._process.BeginErrorReadLine();
        return process;
    }

    private void Keep(string? line)
    {
        if (line is not null)
            _output.Enqueue(line);
    }

    public bool HasLine(string text) => _output.Any(l => l.Contains(text, StringComparison.Ordinal));

    public int Count(string text) => _output.Count(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>Waits for a line holding <paramref name="text"/>; fails with the output when it does not come or the process ends first.</summary>
    public async Task WaitForLine(string text, TimeSpan within)
    {
        var deadline = DateTime.UtcNow + within;
        while (!HasLine(text))
        {
            Assert.True(!_process.HasExited || HasLine(text), $"{Name} ended before writing \"{text}\":\n{Output}");
            Assert.True(DateTime.UtcNow < deadline, $"{Name} did not write \"{text}\" within {within.TotalSeconds} s:\n{Output}");
            await Task.Delay(50);
        }
    }

    /// <summary>Waits until more than <paramref name="count"/> lines hold <paramref name="text"/>.</summary>
    public async Task WaitForMoreLines(string text, int count, TimeSpan within)
    {
        var deadline = DateTime.UtcNow + within;
        while (Count(text) <= count)
        {
            Assert.True(!_process.HasExited, $"{Name} ended before writing another \"{text}\":\n{Output}");
            Assert.True(DateTime.UtcNow < deadline, $"{Name} did not write another \"{text}\" within {within.TotalSeconds} s:\n{Output}");
            await Task.Delay(50);
        }
    }

    /// <summary>Waits for the process to end by itself and gives its exit status.</summary>
    public async Task<int> WaitForExit(TimeSpan within)
    {
        using var timeout = new CancellationTokenSource(within);
        try
        {
            await _process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            Assert.Fail($"{Name} was still running after {within.TotalSeconds} s:\n{Output}");
        }
        // The asynchronous readers have their last lines once the no-argument wait returns.
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Signal(int signal) => Assert.Equal(0, Kill(_process.Id, signal));

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                // A stopped process takes no kill until it runs again.
                Kill(_process.Id, SIGCONT);
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
    }
}
