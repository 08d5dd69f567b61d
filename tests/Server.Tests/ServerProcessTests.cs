using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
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
        await using var server = await RunningServer.Start(port: FreeUdpPort());
        server.StopAndExpectCleanExit(signal);
    }

    [Fact]
    public async Task Server_listens_on_the_port_named_by_TAVRIN_PORT()
    {
        int port = FreeUdpPort();
        await using var server = await RunningServer.Start(port);

        await server.WaitForLine($"Running server on port {port}");
        // The network thread opens the socket just after the line: wait until the port is taken.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (IsFree(port))
        {
            Assert.True(DateTime.UtcNow < deadline, $"Nothing took UDP port {port}");
            await Task.Delay(20);
        }
        server.StopAndExpectCleanExit(SIGTERM);
    }

    private static bool IsFree(int port)
    {
        try
        {
            new UdpClient(new IPEndPoint(IPAddress.Any, port)).Dispose();
            return true;
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.AddressAlreadyInUse)
        {
            return false;
        }
    }

    private static int FreeUdpPort()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Any, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    /// <summary>A server process with its own data folder, its output collected line by line.</summary>
    private sealed class RunningServer : IAsyncDisposable
    {
        private readonly string _dataDir;
        private readonly Process _process;
        private readonly ConcurrentQueue<string> _output = new();

        private RunningServer(string dataDir, Process process)
        {
            _dataDir = dataDir;
            _process = process;
        }

        public static async Task<RunningServer> Start(int port)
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
            start.Environment["TAVRIN_PORT"] = port.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var server = new RunningServer(dataDir, Process.Start(start)!);
            server._process.OutputDataReceived += (_, e) =>
            {
                if (e.Data is not null)
                    server._output.Enqueue(e.Data);
            };
            server._process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is not null)
                    server._output.Enqueue(e.Data);
            };
            server._process.BeginOutputReadLine();
            server._process.BeginErrorReadLine();
            await server.WaitForLine("running");
            return server;
        }

        public async Task WaitForLine(string text)
        {
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (!_output.Any(l => l.Contains(text)))
            {
                Assert.True(DateTime.UtcNow < deadline && !_process.HasExited, $"The server never wrote \"{text}\": " + string.Join('\n', _output));
                await Task.Delay(20);
            }
        }

        public void StopAndExpectCleanExit(int signal)
        {
            var sent = Stopwatch.StartNew();
            Assert.Equal(0, Kill(_process.Id, signal));
            bool exited = _process.WaitForExit(TimeSpan.FromSeconds(2));
            Assert.True(exited, "The server was still running 2 s after the signal: " + string.Join('\n', _output));
            _process.WaitForExit();
            Assert.True(sent.Elapsed < TimeSpan.FromSeconds(2));
            Assert.Equal(0, _process.ExitCode);
            Assert.Contains(_output, l => l.Contains("stopped"));
        }

        public ValueTask DisposeAsync()
        {
            if (!_process.HasExited)
                _process.Kill();
            _process.Dispose();
            Directory.Delete(_dataDir, recursive: true);
            return ValueTask.CompletedTask;
        }
    }
}
