/*
 * Two client and server pairs, one per network stack, push the same 32-byte ordered messages
 * through either stack. A constructor returns only once both ends are connected, so callers can
 * send at once. SendToServer then sends a number, and repeated Pump calls run the handlers that
 * raise ServerReceived and, with Echo on, send the number back to raise ClientReceived. The counts
 * run on for the life of a pair, so callers work with differences.
 */
using System.Diagnostics;
using System.Net;
using LiteNetLib;
using Tavrin.Network;
using Tavrin.Network.Transports;
using Tavrin.Network.Types;

namespace Ostrelan.Bench.Net;

/// <summary>A client sending ordered messages to a server on loopback, which can echo them back.</summary>
internal interface ILoopback : IDisposable
{
    int ServerReceived { get; }

    int ClientReceived { get; }

    /// <summary>An ordered, reliable message of 32 bytes from the client to the server.</summary>
    void SendToServer(int number);

    /// <summary>Whether the server sends every message straight back.</summary>
    bool Echo { get; set; }

    /// <summary>One physics step of the game on the calling thread: at most 100 queued events per side (LiteNetLib polls all it has).</summary>
    void Pump();
}

/// <summary>
/// Our stack, engine-free: two transport facades with their network threads, ordered delivery through an
/// <see cref="OrderedReceiver"/> on each side. Default settings (30 ticks per second).
/// </summary>
internal sealed class OstrelanLoopback : ILoopback
{
    private const int ChannelBits = 7;
    private readonly Side _server;
    private readonly Side _client;

    public OstrelanLoopback()
    {
        _server = new Side(this, isServer: true);
        _client = new Side(this, isServer: false);
        // Port 0 lets the system choose a free port. The endpoint list can still be empty when
        // Listen returns, so the wait comes before the port is read.
        _server.Transport.Listen("127.0.0.1", 0);
        WaitFor(() => _server.Transport.Transport!.LocalEndPoints.Count > 0);
        int port = _server.Transport.Transport!.LocalEndPoints[0].Port;
        _client.Transport.Connect("127.0.0.1", port);
        // The condition pumps because Update hands out the connect events that set Connected. Both
        // flags are tested, as the sides can learn of the connection in different pumps.
        WaitFor(() =>
        {
            Pump();
            return _server.Connected && _client.Connected;
        });
    }

    public int ServerReceived => _server.Received;

    public long Cycles => _server.Thread.Cycles + _client.Thread.Cycles;

    public int ClientReceived => _client.Received;

    public bool Echo { get; set; }

    public void SendToServer(int number) => _client.Send(number);

    public void Pump()
    {
        // As the game does: one batch of at most 100 events per side and step.
        _client.Transport.Update();
        _server.Transport.Update();
    }

    public void Dispose()
    {
        _client.Transport.Shutdown();
        _server.Transport.Shutdown();
    }

    /// <summary>
    /// Tests the condition before the time limit, so one that already holds returns without
    /// sleeping. It runs on the calling thread, which lets it pump.
    /// </summary>
    private static void WaitFor(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(10))
                throw new TimeoutException("loopback pair did not connect");
            Thread.Sleep(1);
        }
    }

    private sealed class Side : INetworkTransportHandler
    {
        private readonly OstrelanLoopback _owner;
        private readonly bool _isServer;
        private readonly OrderedReceiver _receiver = new(null, null, 1);
        /// <summary>
        /// Reused for each send of this side after Init. The server's echo writes here, not into
        /// the message being read.
        /// </summary>
        private readonly NetworkData _payload = new(NetworkData.MAX_SIZE * 8);
        /// <summary>
        /// Wraps from 65,535 to 0, matching the 16 bits it is written in.
        /// </summary>
        private ushort _sequence;

        public Side(OstrelanLoopback owner, bool isServer)
        {
            _owner = owner;
            _isServer = isServer;
            Transport = new NetworkTransport(this, 30);
            Transport.Init();
            // Counting hangs on ordered delivery, not on arrival: OnMessage hands each message to
            // the receiver, which calls OnOrdered when its turn comes.
            _receiver.Delivered = OnOrdered;
        }

        public NetworkTransport Transport { get; }

        public NetworkThread Thread => Transport.Thread!;

        public bool Connected { get; private set; }

        public int Received { get; private set; }

        public void Send(int number)
        {
            NetworkData data = _payload;
            data.Init();
            // OnMessage reads these three fields in the same order, ranges and widths, so change
            // both together.
            NetworkInt.Write(data, 7, 0, 8);
            NetworkInt.WriteField(data, 1, ChannelBits);
            NetworkInt.WriteField(data, _sequence++, 16);
            // The number and seven fillers make 8 × 4 = 32 bytes, the LiteNetLib pair's payload
            // size. The number goes first because OnOrdered reads only that.
            data.Write(number);
            for (int i = 0; i < 7; i++)
                data.Write(i);
            Transport.SendReliable(0, data);
        }

        private void OnOrdered(NetworkData data)
        {
            int number = data.ReadInt();
            Received++;
            // Only the server answers; if the client did too, one message would bounce for as long
            // as Echo stayed on.
            if (_isServer && _owner.Echo)
                Send(number);
        }

        public void OnConnect(INetworkTransport transport, int connectionId, IPEndPoint endpoint) => Connected = true;

        public void OnDisconnect(INetworkTransport transport, int connectionId, DisconnectSource source) => Connected = false;

        public void OnMessage(INetworkTransport transport, int connectionId, NetworkData data)
        {
            NetworkInt.Read(data, 0, 8);
            NetworkInt.Read(data, ChannelBits);
            ushort seq = (ushort)NetworkInt.Read(data, 16);
            data.Shift();
            // The header is consumed by now, so the next int is the message number. Dispose comes
            // after Receive, since delivery within it reads from data.
            _receiver.Receive(seq, data);
            data.Dispose();
        }

        public void OnPing(INetworkTransport transport, int connectionId, int ping)
        {
        }

        public void OnStats(INetworkTransport transport, int connectionId, ConnectionStats stats)
        {
        }

        public void WriteConnectToken(INetworkTransport transport, IPEndPoint endpoint, NetworkData token)
        {
        }

        public bool ReadConnectToken(INetworkTransport transport, IPEndPoint endpoint, NetworkData token, NetworkData response) => true;

        public void ReadConnectResponse(INetworkTransport transport, IPEndPoint endpoint, NetworkData response, bool success)
        {
        }
    }
}

/// <summary>LiteNetLib, events polled on the calling thread; its default update interval (15 ms) unless one is given.</summary>
internal sealed class LiteNetLibLoopback : ILoopback
{
    private readonly EventBasedNetListener _serverListener = new();
    private readonly EventBasedNetListener _clientListener = new();
    private readonly NetManager _server;
    private readonly NetManager _client;
    private readonly NetPeer _toServer;
    /// <summary>
    /// Set by the server's connect event; the constructor tests it for null to learn that the
    /// server side is up.
    /// </summary>
    private NetPeer? _toClient;
    private readonly byte[] _payload = new byte[32];

    public LiteNetLibLoopback(int? updateMilliseconds = null)
    {
        _server = new NetManager(_serverListener, null);
        _client = new NetManager(_clientListener, null);
        if (updateMilliseconds is { } interval)
        {
            _server.UpdateTime = interval;
            _client.UpdateTime = interval;
        }
        _serverListener.ConnectionRequestEvent += request => request.AcceptIfKey("bench");
        _serverListener.PeerConnectedEvent += peer => _toClient = peer;
        _serverListener.NetworkReceiveEvent += (peer, reader, channel, method) =>
        {
            // The number is read before Recycle gives the reader back to LiteNetLib's pool, so the
            // echo needs only the copied int.
            int number = reader.GetInt();
            reader.Recycle();
            ServerReceived++;
            if (Echo)
                Send(peer, number);
        };
        _clientListener.NetworkReceiveEvent += (peer, reader, channel, method) =>
        {
            reader.GetInt();
            reader.Recycle();
            ClientReceived++;
        };
        if (!_server.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0))
            throw new InvalidOperationException("LiteNetLib server did not start");
        _client.Start();
        _toServer = _client.Connect("127.0.0.1", _server.LocalPort, "bench");
        var watch = Stopwatch.StartNew();
        // Connect returns before the handshake is done. The request is accepted and the connect
        // event raised inside PollEvents, so the loop must pump until both ends are up.
        while (_toClient is null || _toServer.ConnectionState != ConnectionState.Connected)
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(10))
                throw new TimeoutException("LiteNetLib pair did not connect");
            Pump();
            Thread.Sleep(1);
        }
    }

    public int ServerReceived { get; private set; }

    public int ClientReceived { get; private set; }

    public bool Echo { get; set; }

    public void SendToServer(int number) => Send(_toServer, number);

    private void Send(NetPeer peer, int number)
    {
        // Overwrites the first 4 bytes; the other 28 stay zero. SendToServer and the echo share
        // this buffer, which relies on sending and pumping from one thread.
        BitConverter.TryWriteBytes(_payload, number);
        peer.Send(_payload, DeliveryMethod.ReliableOrdered);
    }

    public void Pump()
    {
        _server.PollEvents();
        _client.PollEvents();
    }

    public void Dispose()
    {
        _client.Stop();
        _server.Stop();
    }
}
