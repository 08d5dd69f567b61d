using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Tavrin.Network.Transports;
using Tavrin.Network.Types;

namespace Tavrin.Network;

/// <summary>
/// The one network component of a process: starts it as server or client, turns every transport event into
/// main-thread work in the physics step (at most 100 per step), dispatches received messages by their
/// leading id and keeps the peers and channels. A thin layer over <see cref="NetworkTransport"/>, which does
/// the network work on its own thread.
/// </summary>
/// <remarks>
/// Main thread only, except the connect-token callbacks, which the transport calls on the network thread;
/// they touch only the token streams and <see cref="HandshakeHandler"/>. Errors go to the platform log,
/// prefixed by the role; no operation raises a failure to its caller.
/// </remarks>
public sealed partial class NetworkManager : Behaviour
{
    /// <summary>Width of the message id: ids 0 to 8.</summary>
    public const int MessageTypes = 9;

    public const int NetworkInstantiateId = 0;
    public const int EntityControlId = 1;
    public const int EntityStateId = 2;
    public const int RpcId = 3;
    public const int UnreliableRpcId = 4;
    public const int ReliableRpcId = 5;
    public const int SequencedRpcId = 6;
    public const int OrderedMessageId = 7;
    public const int SequencedMessageId = 8;

    private MessageHandler[] _messageHandlers = Array.Empty<MessageHandler>();
    private readonly List<NetworkConnection> _live = new();
    private RejectionLog _rejected = new("[-] ", immediate: true);
    private RefusalSummary _callRefusals = new("[-] ", "remote calls");
    private RefusalSummary _handshakeRefusals = new("[-] ", "handshakes");

    // ---- configuration: both ends must agree, since field widths depend on it ----

    /// <summary>Send ticks per second; also the transport's tick rate.</summary>
    public int SendRate { get; set; } = 30;

    public int MaxEntities { get; set; } = 512;

    public int MaxRPCs { get; set; } = 32;

    /// <summary>Enters only the width of the sequenced channel id (0 to this plus 255).</summary>
    public int MaxConnections { get; set; } = 10;

    /// <summary>Clock and sockets of the transport (tests and tools); the defaults when none.</summary>
    internal UdpTransportOptions? TransportOptions { get; set; }

    /// <summary>Run the network side inside the physics step instead of on a thread of its own.</summary>
    public bool RunWithoutThread { get; set; }

    // ---- run-time state ----

    public bool IsServer { get; private set; }

    public bool IsClient { get; private set; }

    public bool IsConnected { get; private set; }

    public bool IsStarted => IsServer || IsClient;

    /// <summary>On a client, the connection to the server.</summary>
    public NetworkConnection? Server { get; private set; }

    /// <summary>
    /// Every peer the transport reported, in its order (so a connection's id is its index); ended ones stay until
    /// shutdown, shrunk to their id and endpoint.
    /// </summary>
    internal ConnectionTable<NetworkConnection> Connections { get; } = new(static c => c.ConnectionID);

    /// <summary>The connected peers, in no particular order: what broadcasts and relays walk.</summary>
    public IReadOnlyList<NetworkConnection> LiveConnections => _live;

    public INetworkManagerHandler? Handler { get; set; }

    public IHandshakeHandler? HandshakeHandler { get; set; }

    internal NetworkTransport? NetworkTransport { get; private set; }

    public Channels Channels { get; private set; } = new();

    public Channel InternalOrderedChannel { get; private set; } = null!;

    public Channel OrderedRPCsChannel { get; private set; } = null!;

    /// <summary>Reserved; nothing sends on it.</summary>
    public Channel InternalSequencedChannel { get; private set; } = null!;

    /// <summary>Seconds accumulated toward the next send tick.</summary>
    public float Timer { get; private set; }

    internal IReadOnlyList<MessageHandler> MessageHandlers => _messageHandlers;

    internal OrderedMessage OrderedMessage { get; private set; } = null!;

    internal SequencedMessage SequencedMessage { get; private set; } = null!;

    /// <summary>The last address given to <see cref="Connect"/>, kept for <see cref="Reconnect"/>.</summary>
    public string? Ip { get; private set; }

    public int Port { get; private set; }

    /// <summary>The container that injected the manager, for handlers that create objects with their dependencies.</summary>
    public DiContainer? Container { get; private set; }

    /// <summary>Number of peers currently connected.</summary>
    public int ConnectionsCount => _live.Count;

    protected override void Awake()
    {
        Channels = new Channels();
        InternalOrderedChannel = Channels.AddChannel(ChannelType.Ordered);
        OrderedRPCsChannel = Channels.AddChannel(ChannelType.Ordered);
        InternalSequencedChannel = Channels.AddChannel(ChannelType.Sequenced);
        BuildHandlers();
    }

    /// <summary>Called by the container when it injects the manager; the handler table is built once, before the first message.</summary>
    [Inject]
    public void Init(DiContainer container)
    {
        Container = container;
        BuildHandlers();
    }

    private void BuildHandlers()
    {
        if (_messageHandlers.Length != 0)
            return;
        NetworkInstantiate = new NetworkInstantiate(this, NetworkInstantiateId);
        EntityControl = new EntityControl(this, EntityControlId);
        EntityState = new EntityState(this, EntityStateId);
        RPC = new RPC(this, RpcId);
        UnreliableRPC = new UnreliableRPC(this, UnreliableRpcId);
        ReliableRPC = new ReliableRPC(this, ReliableRpcId);
        SequencedRPC = new SequencedRPC(this, SequencedRpcId);
        OrderedMessage = new OrderedMessage(this, OrderedMessageId);
        SequencedMessage = new SequencedMessage(this, SequencedMessageId);
        _messageHandlers =
        [
            NetworkInstantiate, EntityControl, EntityState, RPC, UnreliableRPC, ReliableRPC, SequencedRPC, OrderedMessage, SequencedMessage,
        ];
    }

    /// <summary>Puts a handler in the table in place of the built-in one under its id (tools and tests).</summary>
    internal void SetMessageHandler(MessageHandler handler)
    {
        if ((uint)handler.MessageId >= MessageTypes || handler.MessageId is OrderedMessageId or SequencedMessageId)
            throw new ArgumentOutOfRangeException(nameof(handler), $"Message id {handler.MessageId} cannot be replaced");
        _messageHandlers[handler.MessageId] = handler;
    }

    protected override void FixedUpdate() => PhysicsStep(Time.FixedDeltaTime);

    protected override void OnEnable() => SceneManager.SceneLoaded += OnSceneLoaded;

    protected override void OnDisable()
    {
        SceneManager.SceneLoaded -= OnSceneLoaded;
        Shutdown(true);
        Handler = null;
        HandshakeHandler = null;
    }

    protected override void OnDestroy()
    {
        Shutdown(true);
        _messageHandlers = Array.Empty<MessageHandler>();
        Server = null;
        ClearConnections();
        Handler = null;
        HandshakeHandler = null;
        NetworkTransport = null;
        Channels = new Channels();
        _prefabs = Array.Empty<SceneObject>();
        _typeToNetworkEntityPrefab = null;
        _entities = Array.Empty<NetworkEntity?>();
        EntityCounter = 0;
    }

    /// <summary>
    /// One physics step: the transport's queued events (at most 100), then, at the send rate, the send tick and
    /// the transport's tick that sends it.
    /// </summary>
    public void PhysicsStep(float deltaTime)
    {
        if (!IsServer && !IsClient)
            return;
        NetworkTransport?.Update();
        Elapsed += deltaTime;
        if (IsServer)
            NetworkInstantiate.SendPendingSyncs();
        _rejected.Sweep(RejectionClock.Now);
        _callRefusals.Sweep();
        _handshakeRefusals.Sweep();
        Timer += deltaTime;
        float interval = 1f / SendRate;
        if (Timer >= interval)
        {
            SendStates();
            // What the send tick queued leaves now, from this thread: the network thread need not wake to send it.
            NetworkTransport?.Tick();
            Timer = Math.Clamp(Timer - MathF.Floor(Timer / interval) * interval, 0f, interval);
        }
    }

    // ---- starting and stopping ----

    /// <summary>
    /// Becomes a server listening on the port; false when already a server or client. The port opens on the
    /// network thread: <paramref name="opened"/> hears on the main thread null once it listens, or why it
    /// could not be opened (the manager then stops being a server).
    /// </summary>
    public bool Listen(int port, Action<string?>? opened = null) => StartServer(t => t.Listen(port, Opened(opened)));

    public bool Listen(string ip, int port, Action<string?>? opened = null) => StartServer(t => t.Listen(ip, port, Opened(opened)));

    private Action<string?> Opened(Action<string?>? then) => error =>
    {
        if (error is not null)
        {
            // Nothing listens: the manager must not go on as a server.
            IsServer = false;
            IsConnected = false;
        }
        then?.Invoke(error);
    };

    private bool StartServer(Action<NetworkTransport> listen)
    {
        if (IsServer || IsClient)
        {
            LogError("Cannot start a server, already connected");
            return false;
        }
        EnsureTable();
        listen(EnsureTransport());
        IsServer = true;
        IsConnected = true;
        _rejected = new RejectionLog("[SERVER] ", immediate: true);
        StartRefusals("[SERVER] ");
        return true;
    }

    /// <summary>
    /// Becomes a client of the server at the address; false when already connected. <paramref name="started"/>
    /// hears on the main thread null once the handshake is under way, or why it could not start.
    /// </summary>
    public bool Connect(string ip, int port, Action<string?>? started = null)
    {
        if (IsConnected)
        {
            LogError("Cannot start a client, already connected");
            return false;
        }
        Ip = ip;
        Port = port;
        IsConnected = false;
        EnsureTable();
        EnsureTransport().Connect(ip, port, started);
        IsClient = true;
        _rejected = new RejectionLog("[CLIENT] ", immediate: true);
        StartRefusals("[CLIENT] ");
        return true;
    }

    /// <summary>Drops the transport and connects again to the last address; entities survive.</summary>
    public void Reconnect()
    {
        Shutdown(false);
        if (Ip is not null)
            Connect(Ip, Port);
    }

    /// <summary>Asks the transport to disconnect every peer.</summary>
    public void Disconnect()
    {
        if (!IsConnected)
        {
            LogError("Already disconnected");
            return;
        }
        foreach (NetworkConnection connection in _live)
            NetworkTransport?.Disconnect(connection.ConnectionID);
    }

    public void Disconnect(NetworkConnection connection)
    {
        if (!IsConnected)
        {
            LogError("Already disconnected");
            return;
        }
        // Calls already queued from the peer may ask again before the end is handled: once is enough.
        if (connection.DisconnectRequested || !connection.IsConnected)
            return;
        connection.DisconnectRequested = true;
        LogError("Disconnecting " + connection);
        NetworkTransport?.Disconnect(connection.ConnectionID);
    }

    /// <summary>Stops and drops the transport. Peers are sent a disconnect; their events are not reported.</summary>
    public void Shutdown(bool destroyEntities)
    {
        NetworkTransport?.Shutdown();
        NetworkTransport = null;
        IsConnected = false;
        foreach (NetworkConnection connection in Connections)
        {
            connection.IsConnected = false;
            connection.End();
        }
        ClearConnections();
        lock (_admittedUsers)
            _admittedUsers.Clear();
        IsServer = false;
        IsClient = false;
        IsDiscovering = false;
        if (destroyEntities)
            RemoveAllEntities();
    }

    private NetworkTransport EnsureTransport() =>
        NetworkTransport ??= new NetworkTransport(new TransportEvents(this), SendRate, TransportOptions, startThread: !RunWithoutThread);

    // ---- peers and sending ----

    /// <summary>The connection the transport numbered <paramref name="id"/>, until its end has been handled; none after.</summary>
    public NetworkConnection? GetConnection(int id) => Connections.Find(id);

    public Channel AddChannel(ChannelType type) => Channels.AddChannel(type);

    public void BroadcastUnreliable(NetworkData data) => Broadcast(data, ChannelType.Unreliable, 0);

    public void BroadcastReliable(NetworkData data) => Broadcast(data, ChannelType.Reliable, 0);

    public void BroadcastOrdered(NetworkData data, int channel) => Broadcast(data, ChannelType.Ordered, channel);

    public void BroadcastSequenced(NetworkData data, int channel) => Broadcast(data, ChannelType.Sequenced, channel);

    /// <summary>The one broadcast: to every connected peer, as <paramref name="kind"/> on the channel.</summary>
    public void Broadcast(NetworkData data, ChannelType kind, int channel) => SendToLive(data, kind, channel, except: null);

    /// <summary>Sends to every connected peer but one. Sends only queue work, so the live list cannot change meanwhile.</summary>
    internal void SendToLive(NetworkData data, ChannelType kind, int channel, NetworkConnection? except)
    {
        if (kind == ChannelType.Sequenced)
        {
            SequencedMessage.Broadcast(data, _live, channel, except);
            return;
        }
        for (int i = 0; i < _live.Count; i++)
        {
            NetworkConnection connection = _live[i];
            if (!ReferenceEquals(connection, except))
                connection.Send(data, kind, channel);
        }
    }

    private void ClearConnections()
    {
        Connections.Clear();
        _live.Clear();
    }

    /// <summary>Writes a message id (ranged over the handler table), the first field of every message.</summary>
    public void WriteMessageId(NetworkData data, int messageId) => NetworkInt.Write(data, messageId, 0, MessageTypes - 1);

    /// <summary>Writes the message at error level, prefixed by this manager's role.</summary>
    public void LogError(string message)
    {
        string prefix = IsServer ? "[SERVER] " : IsClient ? "[CLIENT] " : "[-] ";
        PlatformLog.LogError(prefix + message);
    }
}
