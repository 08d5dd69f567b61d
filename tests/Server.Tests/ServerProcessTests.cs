using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Ostrelan.Server.Tests;

/// <summary>The dedicated server as an operator runs it: a process that stops cleanly on a signal.</summary>
public sealed partial class ServerProcessTests
{
    private const int SIGINT = 2;
    private const int SIGTERM = 15;

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);

    [Theory]
    [InlineData(SIGINT)]
    [InlineData(SIGTERM)]
    public async Task Server_stops_within_two_seconds_of_a_signal_with_exit_code_zero(int signal)
    {
        var dataDir = Directory.CreateTempSubdirectory("ostrelan-server-").FullName;
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Ostrelan.Server.dll") },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["OSTRELAN_DATA_DIR"] = dataDir;
        using var process = Process.Start(start)!;
        var running = new TaskCompletionSource();
        var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
                return;
            output.Enqueue(e.Data);
            if (e.Data.Contains("running"))
                running.TrySetResult();
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
                output.Enqueue(e.Data);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            var started = await Task.WhenAny(running.Task, Task.Delay(TimeSpan.FromSeconds(30)));
            Assert.True(started == running.Task, "The server did not report that it runs: " + string.Join('\n', output));

            var sent = Stopwatch.StartNew();
            Assert.Equal(0, Kill(process.Id, signal));
            bool exited = process.WaitForExit(TimeSpan.FromSeconds(2));
            Assert.True(exited, "The server was still running 2 s after the signal.");
            process.WaitForExit();
            Assert.True(sent.Elapsed < TimeSpan.FromSeconds(2));
            Assert.Equal(0, process.ExitCode);
            Assert.Contains(output, l => l.Contains("stopped"));
        }
        finally
        {
            if (!process.HasExited)
                process.Kill();
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
