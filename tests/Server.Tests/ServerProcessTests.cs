/*
 * Starts the real server program as a child process and judges it by its output, its UDP port and
 * its exit code. For each test `InitializeAsync` brings up the local services on a port chosen by
 * the system, and `Environment` builds the settings that point the server at them.
 * `RunningServer.Start` launches the process and gathers both output streams in one queue, which
 * the tests poll for expected lines. Most tests then send a signal and require a clean exit.
 * Server and services each have a temporary folder, deleted when they are disposed.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Microsoft.AspNetCore.Builder;
using Ostrelan.Services;

namespace Ostrelan.Server.Tests;

/// <summary>
/// The dedicated server as an operator runs it: a process that starts from its environment against the local
/// services, opens its port and stops cleanly on a signal.
/// </summary>
public sealed partial class ServerProcessTests : IAsyncLifetime
{
    private const int SIGINT = 2;
    private const int SIGTERM = 15;

    private readonly string _servicesDir = Directory.CreateTempSubdirectory("ostrelan-server-services-").FullName;
    private WebApplication _services = null!;
    private string _servicesAddress = string.Empty;

    /// <summary>
    /// Calls the C library directly, since `Process.Kill` ends a process by force and cannot send a
    /// chosen signal. It returns 0 when the signal was sent.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);

    public async Task InitializeAsync()
    {
        // Port 0 leaves the choice to the system. The credential is the same text that
        // `Environment` hands to the server, and the two must stay equal for the services to
        // recognise it.
        _services = ServicesApp.Create(new ServicesOptions
        {
            Port = 0,
            ContentRoot = FindContent(),
            DataDir = _servicesDir,
            ServerCredential = "test-server-credential-0123456789abcdef",
        });
        await _services.StartAsync();
        // Read only after the start, when the port that was really assigned is known.
        _servicesAddress = _services.BaseAddress();
    }

    public async Task DisposeAsync()
    {
        await _services.StopAsync();
        await _services.DisposeAsync();
        // Pooled SQLite connections keep their database files open after the services are gone,
        // which can make the deletion of the folder fail on some systems.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_servicesDir, recursive: true);
    }

    [Theory]
    [InlineData(SIGINT)]
    [InlineData(SIGTERM)]
    public async Task Server_stops_promptly_on_a_signal_with_exit_code_zero(int signal)
    {
        // `Start` returns once a line with "running" has appeared, so the signal does not reach a
        // process that is still loading its runtime.
        await using var server = await RunningServer.Start(Environment(FreeUdpPort()));
        server.StopAndExpectCleanExit(signal);
    }

    [Fact]
    public async Task Server_loads_its_data_and_listens_on_the_port_named_by_TAVRIN_PORT()
    {
        int port = FreeUdpPort();
        await using var server = await RunningServer.Start(Environment(port));

        await server.WaitForLine($"Running server on port {port}");
        // The line comes once the port is open.
        Assert.False(IsFree(port), $"Nothing took UDP port {port}");
        server.StopAndExpectCleanExit(SIGTERM);
    }

    [Fact]
    public async Task A_server_given_a_match_in_its_settings_hands_it_to_the_match_once_its_port_is_open()
    {
        int port = FreeUdpPort();
        var environment = Environment(port);
        // These three settings describe the match. The player list has two entries separated by a
        // comma, which is where the "2 players" in the expected line comes from.
        environment["OSTRELAN_GAME_ID"] = "local-1";
        environment["OSTRELAN_MAP"] = "outpost";
        environment["OSTRELAN_PLAYERS"] = "alice:c1:1,bob:c2:2";
        await using var server = await RunningServer.Start(environment);

        await server.WaitForLine("Match local-1 on outpost with 2 players");
        // Both lines are present by now: the match line was waited for, and a missing port line
        // would give -1 and pass this comparison, so the order check relies on the port line
        // having been written.
        Assert.True(server.IndexOf($"Running server on port {port}") < server.IndexOf("Match local-1"));
        server.StopAndExpectCleanExit(SIGTERM);
    }

    [Fact]
    public async Task A_port_that_is_taken_ends_the_server_with_a_failure_status_and_the_reason()
    {
        // The socket stays open until the test ends, so the port is still occupied when the server
        // tries to bind it.
        using var taken = new UdpClient(new IPEndPoint(IPAddress.Any, 0));
        int port = ((IPEndPoint)taken.Client.LocalEndPoint!).Port;
        await using var server = await RunningServer.Start(Environment(port));

        int status = await server.WaitForExit();

        Assert.NotEqual(0, status);
        // `Line` also returns the line after the match, which is where the address and port
        // checked next may stand.
        string line = server.Line($"Could not start server on port {port}");
        // The log context names the server's own address and port.
        Assert.Contains($"GameIp:127.0.0.1; GamePort:{port}", line);
        Assert.DoesNotContain(server.Lines, l => l.Contains("Running server on port"));
    }

    [Fact]
    public async Task Without_the_services_the_port_opens_at_once_and_each_kind_of_failure_is_logged_once_per_30_seconds()
    {
        int port = FreeUdpPort();
        var environment = Environment(port);
        // A loopback port nothing listens on: every request is refused at once.
        using var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        string nowhere = "http://127.0.0.1:" + ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        environment["OSTRELAN_STATIC_HOST"] = nowhere;
        environment["OSTRELAN_DATA_SERVICE"] = nowhere + "/v3";
        // The clock starts before the process does, so the 10 s limit covers the runtime's start
        // as well as the opening of the port.
        var started = System.Diagnostics.Stopwatch.StartNew();
        await using var server = await RunningServer.Start(environment);

        await server.WaitForLine($"Running server on port {port}");
        Assert.True(started.Elapsed < TimeSpan.FromSeconds(10), $"the port took {started.Elapsed} to open");
        Assert.False(IsFree(port), $"Nothing took UDP port {port}");
        // Attempts at 0, 1, 3 and 7 s: one line, naming what and where.
        await Task.Delay(TimeSpan.FromSeconds(8));
        // The address is part of the searched text, so only the message about this unreachable
        // host is counted. A second line within the wait would fail the check for a single one.
        var waiting = server.Lines.Where(l => l.Contains("Could not download the data versions from " + nowhere, StringComparison.Ordinal)).ToList();
        Assert.Single(waiting);
        server.StopAndExpectCleanExit(SIGTERM);
    }

    /// <summary>
    /// Within this class the name means this method and not `System.Environment`. A new dictionary
    /// is made on each call, so a test can add or replace settings without touching another test's.
    /// </summary>
    private Dictionary<string, string> Environment(int port) => new()
    {
        ["TAVRIN_PORT"] = port.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["TAVRIN_GROUP"] = "localhost",
        ["TAVRIN_SERVER"] = "127.0.0.1",
        ["VESKCO_GAME_VERSION"] = "44.0",
        ["OSTRELAN_STATIC_HOST"] = _servicesAddress,
        ["OSTRELAN_DATA_SERVICE"] = _servicesAddress + "/v3",
        ["OSTRELAN_BACKEND"] = _servicesAddress + "/backend",
        ["OSTRELAN_SERVER_CREDENTIAL"] = "test-server-credential-0123456789abcdef",
    };

    /// <summary>
    /// Walks up from the test's output folder until a parent holds `content/backend`. Looking for
    /// the inner folder too skips an unrelated folder that is merely named `content`.
    /// </summary>
    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "backend")))
                return candidate;
        }

        throw new DirectoryNotFoundException("The repository's content directory was not found.");
    }

    /// <summary>
    /// Tries to bind the port and lets go of it at once. Only "address already in use" counts as
    /// taken; another socket error is thrown on, so it cannot pass for an open server port.
    /// </summary>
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

    /// <summary>
    /// The system picks the number, and the probe is closed on return so that the server can bind
    /// it.
    /// </summary>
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
        /// <summary>
        /// Filled by the output callbacks on pool threads while the test reads it, so it has to be
        /// a concurrent collection. Standard output and error share it, and readers work on
        /// snapshots.
        /// </summary>
        private readonly ConcurrentQueue<string> _output = new();

        private RunningServer(string dataDir, Process process)
        {
            _dataDir = dataDir;
            _process = process;
        }

        public IReadOnlyList<string> Lines => _output.ToArray();

        public static async Task<RunningServer> Start(IReadOnlyDictionary<string, string> environment)
        {
            var dataDir = Directory.CreateTempSubdirectory("ostrelan-server-").FullName;
            // Through env with the interrupt's default handling: a shell that runs the tests in the background
            // hands its children an ignored SIGINT, which the server would inherit and never see.
            var start = new ProcessStartInfo("env")
            {
                ArgumentList = { "--default-signal=INT", "dotnet", Path.Combine(AppContext.BaseDirectory, "Ostrelan.Server.dll") },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.Environment["OSTRELAN_DATA_DIR"] = dataDir;
            // Applied after the data folder, so an entry with the same name would win over it.
            // Variables not named here are inherited from the test process.
            foreach (var (name, value) in environment)
                start.Environment[name] = value;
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
            // Reading begins only after both handlers are attached, so no early line is lost.
            // Draining both streams also keeps the server from blocking on a full pipe.
            server._process.BeginOutputReadLine();
            server._process.BeginErrorReadLine();
            // The match is case-sensitive, so "Running server on port" does not satisfy it. An
            // exit is allowed because a server whose port is taken may end before this first poll
            // sees its line.
            await server.WaitForLine("running", allowExit: true);
            return server;
        }

        /// <summary>
        /// Polls every 20 ms for up to 30 s. Unless `allowExit` is set, it fails as soon as the
        /// process has ended without the line, and the message includes all output so far.
        /// </summary>
        public async Task WaitForLine(string text, bool allowExit = false)
        {
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (!_output.Any(l => l.Contains(text)))
            {
                Assert.True(DateTime.UtcNow < deadline && (allowExit || !_process.HasExited), $"The server never wrote \"{text}\": " + string.Join('\n', _output));
                await Task.Delay(20);
            }
        }

        /// <summary>
        /// Gives the position of the first matching line, or -1 when there is none.
        /// </summary>
        public int IndexOf(string text) => Array.FindIndex(_output.ToArray(), l => l.Contains(text));

        /// <summary>The line with <paramref name="text"/> and the context line after it.</summary>
        public string Line(string text)
        {
            string[] lines = _output.ToArray();
            int index = Array.FindIndex(lines, l => l.Contains(text));
            Assert.True(index >= 0, $"The server never wrote \"{text}\": " + string.Join('\n', lines));
            return string.Join('\n', lines.Skip(index).Take(2));
        }

        /// <summary>
        /// A server that does not end within 30 s makes the wait throw a cancellation exception,
        /// which fails the test.
        /// </summary>
        public async Task<int> WaitForExit()
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            await _process.WaitForExitAsync(timeout.Token);
            return _process.ExitCode;
        }

        /// <summary>
        /// The signal reaches the server itself, because `env` replaces its own process with the
        /// command and the process id stays the same.
        /// </summary>
        public void StopAndExpectCleanExit(int signal)
        {
            // A clean stop takes well under a second; the margin is for a machine busy with other builds, so
            // only a server that hangs on its signal fails here.
            Assert.Equal(0, Kill(_process.Id, signal));
            bool exited = _process.WaitForExit(TimeSpan.FromSeconds(10));
            Assert.True(exited, "The server was still running 10 s after the signal: " + string.Join('\n', _output));
            // The wait with a time limit can return before the redirected output has been read to
            // its end. This one without a limit also waits for that, so the "stopped" line is in
            // the queue when it is looked for.
            _process.WaitForExit();
            Assert.Equal(0, _process.ExitCode);
            Assert.Contains(_output, l => l.Contains("stopped"));
        }

        public ValueTask DisposeAsync()
        {
            // Reached with a live process when a test failed before its clean stop. The kill keeps
            // the server from outliving the test.
            if (!_process.HasExited)
                _process.Kill();
            _process.Dispose();
            Directory.Delete(_dataDir, recursive: true);
            return ValueTask.CompletedTask;
        }
    }
}
