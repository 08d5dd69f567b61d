using System.Net;
using Ostrelan.Platform;
using Tavrin.Network.Transports;
using Tavrin.Network.Types;

namespace Tavrin.Network;

/// <summary>
/// The transport as the main thread sees it: every operation is queued to the network thread, which owns
/// the UDP transport, its sockets, connections and tick clock; every event comes back through the main
/// thread's queue and reaches <see cref="Handler"/> in <see cref="Update"/>, in the order it was raised.
/// </summary>
/// <remarks>
/// Main thread only, except the three connect-token callbacks, which the handshake needs answered at once:
/// they are forwarded to <see cref="Handler"/> on the network thread.
/// </remarks>
internal sealed class NetworkTransport : INetworkTransport, INetworkTransportHandler, IMessageRangeHandler
{
    private static readonly TimeSpan ShutdownWait = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Events the main thread may have waiting before the network thread stops receiving. The main thread
    /// takes 100 per physics step, so 10,000 is two seconds of work at 50 steps a second: far above an honest
    /// match, and a bound on what a flooding peer can make the process hold.
    /// </summary>
    public const int DefaultMaxPendingEvents = 10_000;

    /// <summary>
    /// Messages one connection of a server may have waiting for the main thread: ten physics steps' worth, twice
    /// the most an honest peer sends in one of its ticks, so one flooding peer holds a tenth of the global bound
    /// and the others' messages wait behind at most ten steps of it.
    /// </summary>
    public const int DefaultMaxPendingPerConnection = 1_000;

    /// <summary>Payload bytes one connection of a server may have waiting: 1,000 messages of 256 bytes.</summary>
    public const int DefaultMaxPendingBytesPerConnection = 256 * 1024;

    private readonly UdpTransportOptions _options;
    private readonly object _outboxLock = new();
    private SendOutbox _filling = new();
    private SendOutbox _draining = new();

    // Events raised during one network cycle, handed to the main thread together at its end: one lock per
    // cycle instead of one per message. Network thread only.
    private readonly List<NetworkAction> _staged = new(256);
    private NetworkData? _chunk;

    // The chunks' own pool, shared by the two threads under its lock: whichever thread receives takes them, the
    // main thread gives them back, and a pool of per-thread caches would fill one thread's and make the other's anew.
    private readonly NetworkDataPooler _chunks = new();
    private readonly bool _startThread;

    /// <param name="startThread">False runs the network side inside <see cref="Update"/>, on the caller's thread.</param>
    public NetworkTransport(INetworkTransportHandler handler, int tickRate, UdpTransportOptions? options = null, bool startThread = true)
    {
        Handler = handler;
        TickRate = tickRate;
        options ??= new UdpTransportOptions();
        _options = options with
        {
            MaxPendingMessagesPerConnection = options.MaxPendingMessagesPerConnection ?? DefaultMaxPendingPerConnection,
            MaxPendingBytesPerConnection = options.MaxPendingBytesPerConnection ?? DefaultMaxPendingBytesPerConnection,
        };
        _startThread = startThread;
    }

    public NetworkThread? Thread { get; private set; }

    public UdpTransport? Transport { get; private set; }

    public INetworkTransportHandler Handler { get; }

    public int TickRate { get; }

    /// <summary>See <see cref="DefaultMaxPendingEvents"/>; set before <see cref="Init"/>.</summary>
    public int MaxPendingEvents { get; init; } = DefaultMaxPendingEvents;

    /// <summary>Times the network thread held back its receiving because the main thread lagged.</summary>
    public int ReceivePauses => Volatile.Read(ref _receivePauses);

    private int _receivePauses;

    /// <summary>Creates the transport and its thread, unless they exist and <paramref name="force"/> is false.</summary>
    public void Init(bool force = false)
    {
        if (!force && Transport is not null)
            return;
        var transport = new UdpTransport(this, TickRate, _options);
        Transport = transport;
        NetworkThread? thread = null;
        // Made once: the idle wait asks it every cycle.
        Func<bool> hasWork = () => HasQueuedWork(thread);
        // The thread may run its first cycle before the assignment below; it then just receives.
        thread = new NetworkThread(() => BackgroundUpdate(transport, thread), _startThread, () => Idle(transport, thread, hasWork), transport.WakeForOperation, transport.Gate);
        transport.OwnerResting = thread.OwnerResting;
        Thread = thread;
    }

    /// <summary>Network thread, between cycles: on the sockets until the next tick, or until an operation comes (standing by while the owner runs the transport).</summary>
    private static void Idle(UdpTransport transport, NetworkThread? thread, Func<bool> hasWork)
    {
        if (transport.WaitForData(hasWork))
            return;
        if (thread is null || !transport.Clock.IsRealTime)
            System.Threading.Thread.Sleep(1);
        else
            thread.WaitForOperations(Math.Max(1, (int)Math.Ceiling(transport.TickInterval)));
    }

    /// <summary>Network thread: receives only while the main thread keeps up with the events already queued.</summary>
    private void BackgroundUpdate(UdpTransport transport, NetworkThread? thread)
    {
        HoldBack(transport, thread);
        DrainOutbox(transport);
        transport.Update();
        HandOver(thread ?? Thread);
    }

    /// <summary>Hands the events staged so far to the main thread's queue, together. Under the transport's gate.</summary>
    private void HandOver(NetworkThread? target)
    {
        if (_staged.Count == 0 || target is null)
            return;
        // The chunk is complete once its events are handed over; the next cycle starts another.
        _chunk = null;
        target.RunMainThread(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_staged));
        _staged.Clear();
    }

    /// <summary>
    /// The send tick on the owner's thread, called right after its sends (the network manager calls it after its
    /// own send tick): what was sent goes out now, as the network thread's tick would have sent it, and that
    /// thread need not wake to send. While the owner keeps calling this, the network thread only receives, and
    /// runs a tick itself only when the owner lets one lapse (a long frame, a loading screen). Main thread.
    /// </summary>
    /// <remarks>
    /// While the owner ticks, <see cref="Update"/> receives on its thread too, so an owner that ticks must keep
    /// calling it (the network manager calls both in its physics step).
    /// Runs under the transport's gate, which the network thread holds for each of its cycles; a tick asked for
    /// too soon after the last one runs nothing, and what was queued leaves at the next tick. Without a thread
    /// of its own the transport ticks in <see cref="Update"/> instead, and this does nothing.
    /// </remarks>
    public void Tick()
    {
        NetworkThread? thread = Thread;
        UdpTransport? transport = Transport;
        if (thread is null || transport is null || !thread.HasThread)
            return;
        _lastTickCall = System.Diagnostics.Stopwatch.GetTimestamp();
        lock (transport.Gate)
        {
            DrainOutbox(transport);
            transport.OwnerTick();
            HandOver(thread);
        }
    }

    /// <summary>
    /// Opens the port on the network thread; <paramref name="opened"/> then hears, on the main thread, null
    /// once the port listens or why it could not be opened.
    /// </summary>
    public void Listen(int port, Action<string?>? opened = null) => Queue(transport => Report(transport.Listen(port), opened));

    public void Listen(string host, int port, Action<string?>? opened = null) => Queue(transport => Report(transport.Listen(host, port), opened));

    void INetworkTransport.Listen(int port) => Listen(port);

    void INetworkTransport.Listen(string host, int port) => Listen(host, port);

    // Network thread: the outcome joins the main thread's events, in order with them.
    private void Report(string? error, Action<string?>? opened)
    {
        if (opened is not null)
            Stage(NetworkAction.Of(() => opened(error)));
    }

    /// <summary>Connects on the network thread; <paramref name="started"/> then hears, on the main thread, null or why the connection could not start.</summary>
    public void Connect(string host, int port, Action<string?>? started = null) => Queue(transport => Report(transport.Connect(host, port), started));

    void INetworkTransport.Connect(string host, int port) => Connect(host, port);

    public void StartBroadcastListen(int port) => StartBroadcastListen(port, null);

    public void StartBroadcastListen(int port, UdpDiscoveryOptions? options) => Queue(transport => transport.StartBroadcastListen(port, options));

    public void StartBroadcastSend() => StartBroadcastSend(null);

    public void StartBroadcastSend(UdpDiscoveryOptions? options) => Queue(transport => transport.StartBroadcastSend(options));

    public void StopDiscovery()
    {
        UdpTransport? transport = Transport;
        Thread?.RunBackground(() => transport?.StopDiscovery());
    }

    public void Disconnect(int connectionId)
    {
        UdpTransport? transport = Transport;
        Thread?.RunBackground(new NetworkAction(static (t, _, id) => ((UdpTransport)t!).Disconnect(id), transport, null, connectionId));
    }

    public void GetPing(int connectionId)
    {
        UdpTransport? transport = Transport;
        Thread?.RunBackground(new NetworkAction(static (t, _, id) => ((UdpTransport)t!).GetPing(id), transport, null, connectionId));
    }

    public void GetStats(int connectionId)
    {
        UdpTransport? transport = Transport;
        Thread?.RunBackground(new NetworkAction(static (t, _, id) => ((UdpTransport)t!).GetStats(id), transport, null, connectionId));
    }

    /// <summary>Sends a pooled copy of the stream; the caller keeps its own and may reuse it at once.</summary>
    public void SendUnreliable(int connectionId, NetworkData data) => Send(connectionId, data, reliable: false);

    public void SendReliable(int connectionId, NetworkData data) => Send(connectionId, data, reliable: true);

    /// <summary>
    /// The one send path of this layer: the message's bits are copied into the outbox the network thread takes
    /// at its next cycle (sends leave at the transport's tick anyway); the caller keeps its stream.
    /// </summary>
    public void Send(int connectionId, NetworkData data, bool reliable)
    {
        if (Thread is null || Transport is null)
            return;
        lock (_outboxLock)
            _filling.Append(connectionId, data, reliable);
        Transport?.Wake();
    }

    private bool HasQueuedWork(NetworkThread? thread)
    {
        // A stop is work too: cleared while the thread went to sleep, it would otherwise wait out the sleep.
        if (thread is { IsRunning: false } || thread?.HasOperations == true)
            return true;
        lock (_outboxLock)
            return !_filling.IsEmpty;
    }

    /// <summary>Network thread: takes the filled outbox and hands its messages to the transport, in order.</summary>
    private void DrainOutbox(UdpTransport transport)
    {
        SendOutbox taken;
        lock (_outboxLock)
        {
            if (_filling.IsEmpty)
                return;
            taken = _filling;
            _filling = _draining;
            _draining = taken;
        }
        taken.SendAll(transport);
    }

    /// <summary>Runs one batch of the events queued for the main thread (in threadless mode, first the network side).</summary>
    public void Update()
    {
        NetworkThread? thread = Thread;
        if (thread is null)
            return;
        if (!thread.HasThread)
            thread.RunBackgroundCycle();
        else if (TickedLately() && Transport is { OwnerReceives: true } transport)
            ReceiveHere(transport, thread);
        thread.Update();
    }

    // When the owner last called Tick (stopwatch time): an owner that does not tick never receives, and its
    // frames need not look into the transport to learn so (many transports in one process, each looked at
    // every frame, make that show).
    private long _lastTickCall = long.MinValue / 2;

    private bool TickedLately() =>
        System.Diagnostics.Stopwatch.GetTimestamp() - _lastTickCall < (long)(UdpTransport.OwnerHoldMs / 1000 * System.Diagnostics.Stopwatch.Frequency);

    /// <summary>
    /// While the owner ticks, it receives too, here before it takes its events: what waits on the sockets is
    /// handled on this thread, under the gate, and the network thread stays asleep. Held back, as on the
    /// network thread, while the owner has more events waiting than its bound.
    /// </summary>
    private void ReceiveHere(UdpTransport transport, NetworkThread thread)
    {
        lock (transport.Gate)
        {
            HoldBack(transport, thread);
            transport.OwnerReceive();
            HandOver(thread);
        }
    }

    /// <summary>Pauses the transport's receiving while the main thread has its bound of events waiting. Under the gate.</summary>
    private void HoldBack(UdpTransport transport, NetworkThread? thread)
    {
        bool pause = thread is not null && thread.MainThreadPending >= MaxPendingEvents;
        if (pause && !transport.ReceivePaused)
        {
            Interlocked.Increment(ref _receivePauses);
            PlatformLog.LogWarning($"The main thread has {MaxPendingEvents} network events waiting; receiving paused until it catches up.");
        }

        transport.ReceivePaused = pause;
    }

    /// <summary>
    /// Stops the network thread and shuts the transport down once the thread has finished: every connected
    /// peer is sent a disconnect, the sockets close. Events still queued for the main thread are dropped.
    /// </summary>
    public void Shutdown()
    {
        NetworkThread? thread = Thread;
        UdpTransport? transport = Transport;
        Thread = null;
        Transport = null;
        if (thread is null || transport is null)
            return;
        thread.IsRunning = false;
        if (thread.Join(ShutdownWait))
        {
            transport.Shutdown();
            return;
        }
        // The thread is stuck in a long cycle: its final cycle runs this, so the two never overlap.
        PlatformLog.LogError("Network thread did not stop in time; shutting the transport down from it");
        thread.RunBackground(transport.Shutdown);
    }

    private void Queue(Action<UdpTransport> operation)
    {
        Init();
        UdpTransport transport = Transport!;
        Thread!.RunBackground(() => operation(transport));
    }

    // ---- events of the UDP transport, raised on the network thread ----

    void INetworkTransportHandler.OnConnect(INetworkTransport transport, int connectionId, IPEndPoint endpoint) =>
        Stage(NetworkAction.Of(() => Handler.OnConnect(this, connectionId, endpoint)));

    void INetworkTransportHandler.OnDisconnect(INetworkTransport transport, int connectionId, DisconnectSource source) =>
        Stage(NetworkAction.Of(() => Handler.OnDisconnect(this, connectionId, source)));

    // The UDP transport hands its payloads over as ranges (below); a stream only comes from another transport.
    void INetworkTransportHandler.OnMessage(INetworkTransport transport, int connectionId, NetworkData data) =>
        Handler.OnMessage(this, connectionId, data);

    /// <summary>
    /// A delivered payload, copied behind its length into the cycle's chunk: one pooled stream carries a cycle's
    /// messages (or 600 bytes of them) to the main thread, which copies each into a stream of its own as it
    /// takes it. A chunk is complete before the main thread sees it: it is closed when the cycle's events go.
    /// </summary>
    void IMessageRangeHandler.OnMessage(UdpConnection connection, NetworkData datagram, int from, int bits)
    {
        PendingMessages pending = connection.Pending;
        if (Thread is null)
        {
            pending.Take(NetworkData.BitsToBytes(bits));
            return;
        }
        pending.Owner ??= this;
        NetworkData? chunk = _chunk;
        if (chunk is null || chunk.WritePointer + ChunkLengthBits + bits > chunk.BitCapacity)
            _chunk = chunk = _chunks.Get();
        NetworkInt.WriteField(chunk, bits, ChunkLengthBits - 1);
        chunk.WriteRange(datagram, from, bits);
        Stage(new NetworkAction(OnMessageAction, pending, chunk, connection.ID));
    }

    // A payload's length in its chunk: 13 bits hold any message (at most 4,043 bits).
    private const int ChunkLengthBits = 13;

    /// <summary>An event for the main thread, handed over at the end of the cycle; dropped once the thread is gone.</summary>
    private void Stage(NetworkAction action)
    {
        if (Thread is null)
        {
            return;
        }
        _staged.Add(action);
    }

    // Main thread: the next payload of the chunk into a stream of its own (the chunk goes back to the pool
    // with its last one), taken off the connection's bound, then to the handler.
    private static readonly Action<object?, NetworkData?, int> OnMessageAction = static (state, data, id) =>
    {
        var pending = (PendingMessages)state!;
        NetworkData chunk = data!;
        int bits = NetworkInt.Read(chunk!, ChunkLengthBits - 1);
        NetworkData payload = NetworkDataPooler.Main.Get();
        payload.WriteRange(chunk, chunk.ReadPointer, bits);
        chunk.ReadPointer += bits;
        if (chunk.ReadPointer >= chunk.WritePointer)
            chunk.Dispose();
        pending.Take(NetworkData.BitsToBytes(bits));
        var facade = (NetworkTransport)pending.Owner!;
        facade.Handler.OnMessage(facade, id, payload);
    };

    void INetworkTransportHandler.OnPing(INetworkTransport transport, int connectionId, int ping) =>
        Stage(NetworkAction.Of(() => Handler.OnPing(this, connectionId, ping)));

    void INetworkTransportHandler.OnStats(INetworkTransport transport, int connectionId, ConnectionStats stats) =>
        Stage(NetworkAction.Of(() => Handler.OnStats(this, connectionId, stats)));

    void INetworkTransportHandler.OnDiscoverNetworkDetails(INetworkTransport transport, int port, string address) =>
        Stage(NetworkAction.Of(() => Handler.OnDiscoverNetworkDetails(this, port, address)));

    void INetworkTransportHandler.WriteConnectToken(INetworkTransport transport, IPEndPoint endpoint, NetworkData token) =>
        Handler.WriteConnectToken(this, endpoint, token);

    bool INetworkTransportHandler.ReadConnectToken(INetworkTransport transport, IPEndPoint endpoint, NetworkData token, NetworkData response) =>
        Handler.ReadConnectToken(this, endpoint, token, response);

    void INetworkTransportHandler.ReadConnectResponse(INetworkTransport transport, IPEndPoint endpoint, NetworkData response, bool success) =>
        Handler.ReadConnectResponse(this, endpoint, response, success);
}
