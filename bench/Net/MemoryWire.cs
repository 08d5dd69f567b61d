using System.Net;
using System.Net.Sockets;
using Tavrin.Network;
using Tavrin.Network.Transports;

namespace Ostrelan.Bench.Net;

/// <summary>Sockets that hand datagrams over in memory, so a benchmark measures our code and not the kernel.</summary>
internal sealed class MemoryWire : IUdpSocketFactory
{
    private readonly Dictionary<IPEndPoint, MemorySocket> _bound = new();
    private int _nextPort = 40000;

    /// <summary>
    /// Family and bind address are ignored: sockets sit on IPv4 loopback. A bind port above 0 is
    /// kept; otherwise ports count up from 40000. Opening a port again replaces its entry in the
    /// table.
    /// </summary>
    public IUdpSocket Open(AddressFamily family, IPEndPoint? bind)
    {
        var endpoint = new IPEndPoint(IPAddress.Loopback, bind is { Port: > 0 } ? bind.Port : _nextPort++);
        var socket = new MemorySocket(this, endpoint);
        _bound[endpoint] = socket;
        return socket;
    }

    private sealed class MemorySocket : IUdpSocket
    {
        private readonly MemoryWire _wire;
        private readonly Queue<(byte[] Bytes, int Count, IPEndPoint From)> _inbox = new();

        // Datagram buffers handed back after their receive: the wire itself allocates nothing in a steady state.
        private readonly Stack<byte[]> _spare = new();

        public MemorySocket(MemoryWire wire, IPEndPoint local)
        {
            _wire = wire;
            LocalEndPoint = local;
        }

        public AddressFamily AddressFamily => AddressFamily.InterNetwork;

        public IPEndPoint? LocalEndPoint { get; }

        public bool HasData => _inbox.Count > 0;

        /// <summary>
        /// Dequeue throws on an empty inbox, so check HasData first. A datagram longer than the
        /// buffer is cut: 600 bytes into 500 return 500, and the rest is lost.
        /// </summary>
        public int Receive(byte[] buffer, out IPEndPoint remote)
        {
            (byte[] bytes, int length, remote) = _inbox.Dequeue();
            int count = Math.Min(length, buffer.Length);
            bytes.AsSpan(0, count).CopyTo(buffer);
            _spare.Push(bytes);
            return count;
        }

        public void Send(byte[] bytes, int count, IPEndPoint remote)
        {
            // A datagram to an endpoint nobody opened is dropped silently, as UDP may do.
            if (!_wire._bound.TryGetValue(remote, out MemorySocket? peer))
                return;
            // Buffers circulate within the receiver, from its spares to its inbox and back on
            // Receive. Only the top spare is tried; if it is too short, a new array is made, 600
            // bytes for a count of 100, 1,200 for 1,200.
            byte[] copy = peer._spare.Count > 0 && peer._spare.Peek().Length >= count ? peer._spare.Pop() : new byte[Math.Max(count, 600)];
            bytes.AsSpan(0, count).CopyTo(copy);
            peer._inbox.Enqueue((copy, count, LocalEndPoint!));
        }

        public void Dispose()
        {
        }
    }
}

internal sealed class BenchClock : INetworkClock
{
    public long Now { get; private set; } = 1_000_000_000_000;

    /// <summary>
    /// Time moves only here, in 100 ns ticks: 0.5 ms adds 5,000. The cast drops any fraction of a
    /// tick.
    /// </summary>
    public void Advance(double milliseconds) => Now += (long)(milliseconds * TimeSpan.TicksPerMillisecond);
}

/// <summary>
/// A bare transport peer for the benchmarks: asks to be admitted as the network manager's peers do (the
/// library version), admits everyone, counts connections and messages and hands their streams back.
/// </summary>
internal sealed class CountingHandler : INetworkTransportHandler
{
    public int Messages;
    public int Connects;

    public bool Connected { get; private set; }

    public void OnConnect(INetworkTransport transport, int connectionId, IPEndPoint endpoint)
    {
        Connects++;
        Connected = true;
    }

    public void OnDisconnect(INetworkTransport transport, int connectionId, DisconnectSource source) => Connected = false;

    public void OnMessage(INetworkTransport transport, int connectionId, NetworkData data)
    {
        Messages++;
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
        Tavrin.Network.Types.NetworkInt.WriteField(token, Tavrin.Network.Version.Major, 8);
        Tavrin.Network.Types.NetworkInt.WriteField(token, Tavrin.Network.Version.Minor, 8);
    }

    public bool ReadConnectToken(INetworkTransport transport, IPEndPoint endpoint, NetworkData token, NetworkData response) => true;

    public void ReadConnectResponse(INetworkTransport transport, IPEndPoint endpoint, NetworkData response, bool success)
    {
    }
}
