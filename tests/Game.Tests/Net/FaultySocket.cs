using System.Net;
using System.Net.Sockets;
using Tavrin.Network.Transports;

namespace Ostrelan.Game.Tests.Net;

/// <summary>Faults applied to the datagrams one socket sends; change them at any time.</summary>
internal sealed class FaultProfile
{
    public double Loss { get; set; }

    public double Duplication { get; set; }

    /// <summary>Share of datagrams held back by a random extra delay, so later ones overtake them.</summary>
    public double Reordering { get; set; }

    public double ReorderDelayMs { get; set; } = 60;

    public double DelayMs { get; set; }
}

/// <summary>
/// A real loopback socket whose sends pass through a <see cref="FaultProfile"/>. Delayed datagrams are held
/// here and released by the manual clock whenever the owning transport touches the socket (every update).
/// </summary>
internal sealed class FaultySocket : IUdpSocket
{
    private readonly CustomUdpClient _inner;
    private readonly FaultProfile _faults;
    private readonly ManualClock _clock;
    private readonly Random _random;
    private readonly List<(long Due, long Order, byte[] Bytes, IPEndPoint To)> _held = new();
    private long _order;

    public FaultySocket(CustomUdpClient inner, FaultProfile faults, ManualClock clock, int seed)
    {
        _inner = inner;
        _faults = faults;
        _clock = clock;
        _random = new Random(seed);
    }

    public AddressFamily AddressFamily => _inner.AddressFamily;

    public IPEndPoint? LocalEndPoint => _inner.LocalEndPoint;

    public bool HasData
    {
        get
        {
            Release();
            return _inner.HasData;
        }
    }

    public int Receive(byte[] buffer, out IPEndPoint remote) => _inner.Receive(buffer, out remote);

    /// <summary>When set, every datagram handed to <see cref="Send"/> is copied here before the faults apply.</summary>
    public List<byte[]>? Sent { get; set; }

    public void Send(byte[] bytes, int count, IPEndPoint remote)
    {
        Sent?.Add(bytes.AsSpan(0, count).ToArray());
        Release();
        if (_random.NextDouble() < _faults.Loss)
            return;
        int copies = _random.NextDouble() < _faults.Duplication ? 2 : 1;
        for (int i = 0; i < copies; i++)
        {
            double delay = _faults.DelayMs;
            if (_random.NextDouble() < _faults.Reordering)
                delay += 1 + _random.NextDouble() * _faults.ReorderDelayMs;
            if (delay <= 0)
                _inner.Send(bytes, count, remote);
            else
                _held.Add((_clock.Now + (long)(delay * TimeSpan.TicksPerMillisecond), _order++, bytes.AsSpan(0, count).ToArray(), remote));
        }
    }

    /// <summary>Sends bytes as they are, from this socket's address, past the faults.</summary>
    public void SendRaw(byte[] bytes, IPEndPoint remote) => _inner.Send(bytes, bytes.Length, remote);

    public void Dispose() => _inner.Dispose();

    private void Release()
    {
        if (_held.Count == 0)
            return;
        _held.Sort((a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        int sent = 0;
        while (sent < _held.Count && _held[sent].Due <= _clock.Now)
        {
            (_, _, byte[] bytes, IPEndPoint to) = _held[sent++];
            try
            {
                _inner.Send(bytes, bytes.Length, to);
            }
            catch (ObjectDisposedException)
            {
            }
        }
        _held.RemoveRange(0, sent);
    }
}

/// <summary>Opens loopback sockets wrapped in one direction's faults.</summary>
internal sealed class FaultySocketFactory : IUdpSocketFactory
{
    private readonly ManualClock _clock;
    private int _seed;

    public FaultySocketFactory(ManualClock clock, FaultProfile faults, int seed)
    {
        _clock = clock;
        Faults = faults;
        _seed = seed;
    }

    public FaultProfile Faults { get; }

    public List<FaultySocket> Opened { get; } = new();

    public IUdpSocket Open(AddressFamily family, IPEndPoint? bind)
    {
        var inner = bind is null ? new CustomUdpClient(family) : new CustomUdpClient(bind);
        var socket = new FaultySocket(inner, Faults, _clock, _seed++);
        Opened.Add(socket);
        return socket;
    }
}
