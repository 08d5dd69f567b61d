using System.Net;
using System.Net.Sockets;
using Ostrelan.Platform;
using Tavrin.Network.Types;

namespace Tavrin.Network.Transports;

/// <summary>
/// The UDP transport: owns the sockets, frames and checks every datagram, keeps the connections and the tick
/// clock, and dispatches received datagrams to the handshake and the connections. Serves as the listening
/// server and as the connecting client.
/// </summary>
/// <remarks>
/// Not thread-safe: one thread at a time (the network thread, or a test or headless loop) calls everything,
/// including <see cref="Update"/>; the owner's thread joins in for <see cref="OwnerTick"/> and
/// <see cref="OwnerReceive"/> under <see cref="Gate"/>, which the network thread holds for its cycles. Events
/// reach <see cref="Handler"/> synchronously on the calling thread.
/// </remarks>
internal sealed partial class UdpTransport : INetworkTransport
{
    /// <summary>Packet id (17 bits) and checksum (32 bits) in front of every body.</summary>
    public const int HeaderBits = 49;

    /// <summary>The smallest datagram: the header and a packet type.</summary>
    public const int MinDatagramBytes = (HeaderBits + 3 + 7) / 8;

    /// <summary>No datagram is longer than the pooled stream that builds it.</summary>
    public const int MaxDatagramBytes = NetworkData.MAX_SIZE;

    /// <summary>Datagrams taken from one socket per update, so a flood cannot hold the loop forever.</summary>
    public const int MaxDatagramsPerUpdate = 4096;

    private const int IdBits = 16;
    private const int ChecksumBits = 31;
    private const int TypeBits = 2;
    private const int PingBits = 17 + 1;

    private readonly IUdpSocketFactory _sockets;
    private readonly Dictionary<IPEndPoint, UdpConnection> _byEndpoint = new();
    private readonly Dictionary<IPAddress, int> _liveByAddress = new();
    private readonly List<UdpConnection> _live = new();
    private readonly NetworkData _received = new(0);
    private readonly UdpDiscoveryOptions? _discoveryOptions;
    private IUdpSocket[]? _clients;

    public UdpTransport(INetworkTransportHandler? handler, int tickRate, UdpTransportOptions? options = null)
    {
        options ??= new UdpTransportOptions();
        Handler = handler;
        TickRate = Math.Max(1, tickRate);
        TickInterval = (double)(1000f / TickRate);
        Clock = options.Clock ?? MonotonicNetworkClock.Instance;
        _sockets = options.Sockets ?? UdpSocketFactory.Instance;
        CurrentTick = options.InitialTick ?? Random.Shared.Next(0, 100_000_000);
        MaxConnectionsPerAddress = Math.Max(1, options.MaxConnectionsPerAddress);
        Handshakes = new RefusalSummary(string.Empty, "handshakes", Clock);
        Limiter = new ConnectRequestLimiter(options.ConnectRequestsPerSecond, Handshakes);
        Handshake = new UdpHandshake(this);
        Rejected = new RejectionLog(string.Empty);
        _discoveryOptions = options.Discovery;
        PendingBound = (Math.Max(0, options.MaxPendingMessagesPerConnection ?? 0), Math.Max(0, options.MaxPendingBytesPerConnection ?? 0));
    }

    public enum MessageType
    {
        Connect = 0,
        Disconnect = 1,
        Ping = 2,
        Data = 3,
    }

    public bool IsServer { get; private set; }

    public bool IsClient { get; private set; }

    /// <summary>The tick clock; a client takes the server's from the handshake so both ends count the same ticks.</summary>
    public int CurrentTick { get; private set; }

    public int TickRate { get; }

    public INetworkTransportHandler? Handler { get; private set; }

    /// <summary>On a client, the server's endpoint.</summary>
    public IPEndPoint? Server { get; private set; }

    /// <summary>At least one handshake succeeded; stays set after that connection ends.</summary>
    public bool IsConnected { get; private set; }

    /// <summary>
    /// The connected connections by id. A connection leaves it when it ends (its queues and buffers are given
    /// back then too): the manager learns of the end by id in the same event, and nothing later needs it.
    /// </summary>
    public ConnectionTable<UdpConnection> Connections { get; } = new(static c => c.ID);

    /// <summary>The connected connections, in no particular order: what the tick walks.</summary>
    public IReadOnlyList<UdpConnection> LiveConnectionList => _live;

    /// <summary>The connection from the endpoint, connected or not (the latest one, when it connected more than once).</summary>
    public UdpConnection? FindByEndpoint(IPEndPoint endpoint) => _byEndpoint.GetValueOrDefault(endpoint);

    public UdpHandshake Handshake { get; }

    public INetworkClock Clock { get; }

    public long LastUpdate { get; private set; }

    /// <summary>The clock as read at the start of the current update or datagram: one reading serves all its messages.</summary>
    internal long Now { get; private set; }

    public double TickCounter { get; private set; }

    /// <summary>Milliseconds per tick, computed in single precision (33.33333206176758 at 30 ticks per second).</summary>
    public double TickInterval { get; }

    public bool IsRunning => _clients is not null;

    /// <summary>Connected peers one address may hold; a server refuses further ones from it.</summary>
    public int MaxConnectionsPerAddress { get; }

    internal ConnectRequestLimiter Limiter { get; }

    /// <summary>Connect requests dropped unanswered because their address sent too many.</summary>
    public long ConnectRequestsDropped => Limiter.Dropped;

    /// <summary>Datagrams (and messages inside admitted peers' datagrams) dropped as malformed, foreign or over a bound.</summary>
    public long DatagramsDropped { get; private set; }

    internal RejectionLog Rejected { get; }

    /// <summary>Handshakes the transport itself refuses, summed up per reason over all sources.</summary>
    internal RefusalSummary Handshakes { get; }

    /// <summary>Messages and payload bytes one connection of a server may have waiting for the main thread; 0 for no bound.</summary>
    internal (int Messages, int Bytes) PendingBound { get; }

    /// <summary>The local endpoints of the open sockets (to learn the port after listening on port 0).</summary>
    public IReadOnlyList<IPEndPoint> LocalEndPoints =>
        _clients?.Select(s => s.LocalEndPoint).OfType<IPEndPoint>().ToArray() ?? Array.Empty<IPEndPoint>();

    // ---- starting and stopping ----

    /// <summary>
    /// Listens on the port with one IPv4 and one IPv6-only socket. Returns why the port could not be opened
    /// (already running, the port taken), or null once it listens.
    /// </summary>
    public string? Listen(int port)
    {
        if (RefuseStart())
            return AlreadyRunning;
        var opened = new List<IUdpSocket>(2);
        try
        {
            IUdpSocket v4 = _sockets.Open(AddressFamily.InterNetwork, new IPEndPoint(IPAddress.Any, port));
            opened.Add(v4);
            // With port 0 the IPv6 socket takes the port the system gave the IPv4 one.
            int bound = v4.LocalEndPoint?.Port ?? port;
            if (Socket.OSSupportsIPv6)
            {
                try
                {
                    opened.Add(_sockets.Open(AddressFamily.InterNetworkV6, new IPEndPoint(IPAddress.IPv6Any, bound)));
                }
                catch (SocketException e)
                {
                    PlatformLog.LogWarning($"IPv6 socket on port {bound} not opened ({e.SocketErrorCode}); serving IPv4 only");
                }
            }
        }
        catch (Exception e)
        {
            Close(opened);
            PlatformLog.LogException(e);
            return OpenError(e);
        }
        StartServer(opened);
        return null;
    }

    /// <summary>Listens on one address (any address when the text is not one) and the port; the outcome as <see cref="Listen(int)"/>.</summary>
    public string? Listen(string host, int port)
    {
        if (RefuseStart())
            return AlreadyRunning;
        IPAddress address = IPAddress.TryParse(host, out IPAddress? parsed) ? parsed : IPAddress.Any;
        try
        {
            StartServer(new List<IUdpSocket> { _sockets.Open(address.AddressFamily, new IPEndPoint(address, port)) });
            return null;
        }
        catch (Exception e)
        {
            PlatformLog.LogException(e);
            return OpenError(e);
        }
    }

    void INetworkTransport.Listen(int port) => Listen(port);

    void INetworkTransport.Listen(string host, int port) => Listen(host, port);

    private const string AlreadyRunning = "the transport is already running";

    private static string OpenError(Exception e) =>
        e is SocketException socket ? $"{socket.SocketErrorCode} ({socket.Message})" : e.Message;

    private void StartServer(List<IUdpSocket> sockets)
    {
        _clients = sockets.ToArray();
        IsServer = true;
        IsClient = false;
    }

    /// <summary>Starts the handshake with the host; returns why it could not start (a host that does not resolve, no socket), or null.</summary>
    public string? Connect(string host, int port)
    {
        if (RefuseStart())
            return AlreadyRunning;
        IPAddress? address = Resolve(host);
        if (address is null)
            return $"the host \"{host}\" could not be resolved";
        try
        {
            _clients = new[] { _sockets.Open(address.AddressFamily, null) };
        }
        catch (Exception e)
        {
            PlatformLog.LogException(e);
            return OpenError(e);
        }
        IsServer = false;
        IsClient = true;
        Server = new IPEndPoint(address, port);
        Handshake.Send(Server);
        return null;
    }

    void INetworkTransport.Connect(string host, int port) => Connect(host, port);

    private bool RefuseStart()
    {
        // A start gives the next tick work (a handshake to send, a new socket).
        MayHaveWork();
        if (!IsRunning)
            return false;
        PlatformLog.LogError("UdpTransport is already running");
        return true;
    }

    private static IPAddress? Resolve(string host)
    {
        if (IPAddress.TryParse(host, out IPAddress? literal))
            return literal;
        IPAddress[] addresses;
        try
        {
            addresses = Dns.GetHostAddresses(host);
        }
        catch (Exception)
        {
            return null;
        }
        if (addresses.Length == 0)
        {
            PlatformLog.LogError($"Invalid host: {host}.");
            return null;
        }
        AddressFamily wanted = LocalHostHasIPv4() ? AddressFamily.InterNetwork : AddressFamily.InterNetworkV6;
        // A name with addresses of the other family only is still reachable through one of them.
        return addresses.FirstOrDefault(a => a.AddressFamily == wanted) ?? addresses[0];
    }

    private static bool LocalHostHasIPv4()
    {
        try
        {
            return Dns.GetHostAddresses(Dns.GetHostName()).Any(a => a.AddressFamily == AddressFamily.InterNetwork);
        }
        catch (Exception)
        {
            return true;
        }
    }

    public void Shutdown()
    {
        // Called from a handler during an update, what that update sent must go out before the sockets close.
        FlushSends();
        foreach (UdpConnection connection in Connections.ToArray())
            connection.Disconnect(DisconnectSource.None);
        if (_clients is not null)
            Close(_clients);
        _clients = null;
        StopDiscovery();
        foreach (UdpConnection connection in Connections)
            connection.Shutdown();
        Connections.Clear();
        _live.Clear();
        CloseWaker();
        _byEndpoint.Clear();
        _liveByAddress.Clear();
        IsServer = false;
        IsClient = false;
        IsConnected = false;
        Handler = null;
    }

    private static void Close(IEnumerable<IUdpSocket> sockets)
    {
        foreach (IUdpSocket socket in sockets)
        {
            try
            {
                socket.Dispose();
            }
            catch (Exception e)
            {
                PlatformLog.LogException(e);
            }
        }
    }

    // ---- the loop ----

    /// <summary>
    /// While set, datagrams stay in the socket and nothing is received: the owner's way of holding back
    /// peers while it has more events than it can take. Reliable messages are resent by their senders.
    /// </summary>
    public bool ReceivePaused { get; set; }

    /// <summary>Receives everything waiting (unless paused), advances the tick clock and runs at most one tick.</summary>
    public void Update()
    {
        // A broadcasting client runs its clock for the discovery before it has any game socket.
        if (!IsRunning && NetworkDiscovery is null)
            return;
        // What the update sends (pongs, acknowledgements, the tick's batches) leaves in as few system calls as
        // the sockets can manage, at its end.
        _holdSends = true;
        try
        {
            UpdateHeld();
        }
        finally
        {
            FlushSends();
        }
    }

    private void UpdateHeld()
    {
        Now = Clock.Now;
        // While the owner receives, the sockets are its: a cycle after a stand-by leaves them alone.
        bool stoodBy = _stoodBy && OwnerReceives;
        _stoodBy = false;
        if (!ReceivePaused && !stoodBy)
        {
            Receive();
            Rejected.ReportDue(Now);
        }
        // What the last wait saw serves this update alone.
        _readyKnown = false;
        long now = Now = Clock.Now;
        AdvanceClock(now);
        // While the owner runs the ticks, this update steps in only for one it has let lapse (a stalled owner).
        if (TickCounter >= TickInterval && (!OwnerTicks(now) || TickCounter >= TickInterval + OwnerGraceMs()))
        {
            // A late cycle advances the clock by several ticks but runs one tick.
            int ticks = (int)Math.Floor(TickCounter / TickInterval);
            CurrentTick += ticks;
            TickCounter -= ticks * TickInterval;
            Tick();
        }
    }

    private void AdvanceClock(long now)
    {
        if (LastUpdate == 0)
            LastUpdate = now;
        TickCounter += (now - LastUpdate) / (double)TimeSpan.TicksPerMillisecond;
        LastUpdate = now;
    }

    private void Tick()
    {
        _lastTick = Now;
        if (IsClient && !IsConnected && Server is not null)
            Handshake.Send(Server);
        // Backwards: a connection that ends during its tick swaps the last one into its place, already visited.
        for (int i = _live.Count - 1; i >= 0 && IsRunning; i--)
        {
            if (i < _live.Count)
                _live[i].Tick();
        }
        NetworkDiscovery?.Tick(Now);
        Rejected.Sweep(Now);
        Handshakes.Sweep();
        _quietUntil = QuietUntil();
    }

    /// <summary>
    /// Whole milliseconds, rounded up, until <see cref="Update"/> next runs a tick: when the tick clock next
    /// ticks, or while the owner runs the ticks, when its hold ends or (its loop resting) it lets one lapse.
    /// </summary>
    internal int MillisecondsToNextTick()
    {
        if (LastUpdate == 0)
            return 0;
        long now = Clock.Now;
        double elapsed = TickCounter + (now - LastUpdate) / (double)TimeSpan.TicksPerMillisecond;
        double due = TickInterval;
        if (OwnerTicks(now))
        {
            // Until the owner's hold ends, when the update takes the ticks over; awake anyway (the owner's loop
            // rests, so this thread receives), at a tick the owner let lapse.
            double hold = elapsed + (_lastOwnerTick - now) / (double)TimeSpan.TicksPerMillisecond + OwnerHoldMs;
            due = Math.Max(TickInterval, hold);
            if (!OwnerReceives)
                due = Math.Min(TickInterval + OwnerGraceMs(), due);
        }
        return (int)Math.Ceiling(Math.Max(0, due - elapsed));
    }

    // ---- operations by connection id ----

    private UdpConnection? Find(int connectionId) => Connections.Find(connectionId);

    public void Disconnect(int connectionId)
    {
        MayHaveWork();
        Find(connectionId)?.Disconnect(DisconnectSource.None);
    }

    public void SendUnreliable(int connectionId, NetworkData data) => Send(connectionId, data, reliable: false);

    public void SendReliable(int connectionId, NetworkData data) => Send(connectionId, data, reliable: true);

    /// <summary>The one send path of this layer: the stream's bits; the caller keeps its stream.</summary>
    public void Send(int connectionId, NetworkData data, bool reliable)
    {
        NoteOwnerSend();
        Find(connectionId)?.Send(data, reliable);
    }

    /// <summary>The same for <paramref name="bits"/> bits of a stream from bit <paramref name="from"/> on.</summary>
    internal void Send(int connectionId, NetworkData source, int from, int bits, bool reliable)
    {
        NoteOwnerSend();
        Find(connectionId)?.Send(source, from, bits, reliable);
    }

    /// <summary>The count of what the connection delivered and its owner has not taken yet.</summary>
    internal PendingMessages? PendingOf(int connectionId) => Find(connectionId)?.Pending;

    public void GetPing(int connectionId)
    {
        if (Find(connectionId) is { } connection)
            Handler?.OnPing(this, connectionId, connection.Ping);
    }

    public void GetStats(int connectionId)
    {
        if (Find(connectionId) is { } connection)
            Handler?.OnStats(this, connectionId, connection.Stats);
    }

    // ---- events raised by connections ----

    /// <summary>A delivered payload: <paramref name="bits"/> bits of the datagram from bit <paramref name="from"/> on.</summary>
    internal void RaiseMessage(UdpConnection connection, NetworkData datagram, int from, int bits)
    {
        switch (Handler)
        {
            case null:
                connection.Pending.Take(NetworkData.BitsToBytes(bits));
                return;
            case IMessageRangeHandler ranges:
                ranges.OnMessage(connection, datagram, from, bits);
                return;
            case { } handler:
                NetworkData payload = NetworkDataPooler.Main.Get();
                payload.WriteRange(datagram, from, bits);
                handler.OnMessage(this, connection.ID, payload);
                return;
        }
    }

    internal void RaiseDisconnect(int connectionId, DisconnectSource source) =>
        Handler?.OnDisconnect(this, connectionId, source);
}
