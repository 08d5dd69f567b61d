#if DEVELOPMENT_TOOLS
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Ostrelan.Platform;
using Tavrin.Log;

/// <summary>
/// The remote debug console: a line-based TCP console on the loopback address only. A connection must first
/// send this start's random token, which is written to the local log; commands then run on the main thread.
/// Development builds only.
/// </summary>
public sealed class DebugConsoleServer : Behaviour
{
    private readonly ConcurrentQueue<(string Line, StreamWriter Reply)> _commands = new();
    private readonly CancellationTokenSource _stop = new();
    private TcpListener? _listener;

    /// <summary>The port the console listens on; 0 until it started.</summary>
    public int Port { get; private set; }

    public string Token { get; } = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();

    /// <summary>The console's commands by name: each takes its argument text and answers a line.</summary>
    public Dictionary<string, Func<string, string>> Commands { get; } = new(StringComparer.OrdinalIgnoreCase);

    protected override void Awake()
    {
        Commands["help"] = _ => "commands: " + string.Join(", ", Commands.Keys.Order(StringComparer.Ordinal));
        Commands["scene"] = _ => SceneManager.ActiveScene.Name;
        Commands["fps"] = _ => (1f / Math.Max(Time.UnscaledDeltaTime, 1e-6f)).ToString("0", CultureInfo.InvariantCulture);
        Commands["colliders"] = argument =>
        {
            Config.DebugColliders = argument.Trim().Equals("on", StringComparison.OrdinalIgnoreCase);
            return "colliders " + (Config.DebugColliders ? "on" : "off");
        };
        Start(0);
    }

    /// <summary>Listens on the loopback address (0 picks a free port).</summary>
    public void Start(int port)
    {
        if (_listener is not null)
            return;
        _listener = new TcpListener(IPAddress.Loopback, port);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        PlatformLog.Log("Remote debug console on 127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture) + ", token " + Token);
        _ = AcceptLoop(_listener, _stop.Token);
    }

    private async Task AcceptLoop(TcpListener listener, CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            _ = Serve(client, stop);
        }
    }

    private async Task Serve(TcpClient client, CancellationToken stop)
    {
        using (client)
        {
            if (client.Client.RemoteEndPoint is not IPEndPoint remote || !IPAddress.IsLoopback(remote.Address))
            {
                Log.Warning("The debug console refused a connection from " + client.Client.RemoteEndPoint);
                return;
            }
            var stream = client.GetStream();
            using var reader = new StreamReader(stream, Encoding.UTF8);
            using var writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true, NewLine = "\n" };
            try
            {
                string? token = await ReadLine(reader, stop).ConfigureAwait(false);
                if (token is null || !CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(token.Trim()), Encoding.UTF8.GetBytes(Token)))
                {
                    await writer.WriteLineAsync("denied").ConfigureAwait(false);
                    Log.Warning("The debug console refused a connection with a wrong token");
                    return;
                }
                await writer.WriteLineAsync("ready").ConfigureAwait(false);
                while (await ReadLine(reader, stop).ConfigureAwait(false) is { } line)
                    _commands.Enqueue((line, writer));
                // Give the main thread a moment to answer what came last.
                await Task.Delay(500, stop).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException)
            {
            }
        }
    }

    // Lines are capped so a peer cannot grow the buffer without end.
    private static async Task<string?> ReadLine(StreamReader reader, CancellationToken stop)
    {
        string? line = await reader.ReadLineAsync(stop).ConfigureAwait(false);
        return line is { Length: > 1024 } ? line[..1024] : line;
    }

    protected override void Update()
    {
        while (_commands.TryDequeue(out var command))
        {
            string reply = Run(command.Line);
            try
            {
                command.Reply.WriteLine(reply);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
            }
        }
    }

    /// <summary>Runs one command line; unknown commands say so.</summary>
    public string Run(string line)
    {
        string trimmed = line.Trim();
        int space = trimmed.IndexOf(' ', StringComparison.Ordinal);
        string name = space < 0 ? trimmed : trimmed[..space];
        string argument = space < 0 ? string.Empty : trimmed[(space + 1)..];
        return Commands.TryGetValue(name, out var command) ? command(argument) : "unknown command: " + name;
    }

    protected override void OnDestroy()
    {
        _stop.Cancel();
        _listener?.Stop();
        _listener = null;
    }
}
#endif
