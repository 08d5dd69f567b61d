/*
 * Measures the cost of delivering 10,000 small messages through a pair of connected transports,
 * beside a hand-written framing that does its work in one byte array. Setup joins server and
 * client over one in-memory wire and a shared clock that moves only when Step advances it, so no
 * real time is waited for. The transport benchmarks queue a tick's worth of sends, call Step, and
 * return how far the server handler's message count rose. The baseline writes and parses each
 * packet in turn and counts the payloads that come back intact.
 */
using BenchmarkDotNet.Attributes;
using Tavrin.Network;
using Tavrin.Network.Transports;

namespace Ostrelan.Bench.Net;

/// <summary>
/// 10,000 small messages (32-bit payloads) framed, batched, checked and delivered between two transports over an
/// in-memory wire, beside a plain length-prefixed BinaryWriter/BinaryReader framing of the same messages.
/// </summary>
[MemoryDiagnoser]
public class BatchingBenchmarks
{
    private const int Messages = 10_000;
    /// <summary>
    /// Must divide Messages: 10,000 / 400 gives 25 full ticks, while 300 would send 34 * 300 =
    /// 10,200, since the transport loops do not clip their last batch.
    /// </summary>
    private const int PerTick = 400;

    private readonly BenchClock _clock = new();
    private readonly CountingHandler _serverEvents = new();
    private readonly CountingHandler _clientEvents = new();
    private UdpTransport _server = null!;
    private UdpTransport _client = null!;
    private NetworkData _payload = null!;

    private readonly byte[] _packet = new byte[512];
    private MemoryStream _packetStream = null!;
    private BinaryWriter _packetWriter = null!;
    /// <summary>
    /// Shares one stream, and so one position, with the writer; each switch between writing and
    /// reading has to seek first.
    /// </summary>
    private BinaryReader _packetReader = null!;

    [GlobalSetup]
    public void Setup()
    {
        var wire = new MemoryWire();
        _server = new UdpTransport(_serverEvents, 30, new UdpTransportOptions { Clock = _clock, Sockets = wire });
        _client = new UdpTransport(_clientEvents, 30, new UdpTransportOptions { Clock = _clock, Sockets = wire });
        _server.Listen("127.0.0.1", 25006);
        _client.Connect("127.0.0.1", 25006);
        // Connecting takes several exchanges, so the pair is stepped until the client reports it,
        // for at most 10 * 34 = 340 ms of simulated time.
        for (int i = 0; i < 10 && _clientEvents.Connects == 0; i++)
            Step();
        if (_clientEvents.Connects == 0 || _serverEvents.Connects == 0)
            throw new InvalidOperationException("the benchmark pair did not connect");
        _payload = new NetworkData(32);
        _payload.Write(123_456);

        _packetStream = new MemoryStream(_packet);
        _packetWriter = new BinaryWriter(_packetStream);
        _packetReader = new BinaryReader(_packetStream);
    }

    [Benchmark(Baseline = true)]
    public int LengthPrefixed_BinaryWriter()
    {
        // Per message: length (2), kind (1), sequence (2), tick (4), payload (4); 32 messages per packet with a count
        // and a byte-sum checksum, then the same parsed back.
        int delivered = 0;
        for (int sent = 0; sent < Messages;)
        {
            _packetStream.Position = 0;
            // The last packet is short: 312 packets of 32 leave 16 messages. A full one takes 7 +
            // 32 * 13 = 423 bytes, within the 512 of the buffer.
            int count = Math.Min(32, Messages - sent);
            _packetWriter.Write((ushort)577);
            // Holds the checksum's four bytes until the sum is known.
            _packetWriter.Write(0);
            _packetWriter.Write((byte)count);
            for (int i = 0; i < count; i++)
            {
                // Counts the bytes after this field: 1 + 2 + 4 + 4.
                _packetWriter.Write((ushort)11);
                _packetWriter.Write((byte)1);
                _packetWriter.Write((ushort)0);
                _packetWriter.Write(1_000_000);
                _packetWriter.Write(123_456);
            }
            // Taken before the seek back to the checksum, which moves the position.
            int length = (int)_packetStream.Position;
            int sum = 20;
            for (int i = 6; i < length; i++)
                sum += _packet[i];
            _packetStream.Position = 2;
            _packetWriter.Write(sum);
            sent += count;

            _packetStream.Position = 0;
            _packetReader.ReadUInt16();
            _packetReader.ReadInt32();
            int received = _packetReader.ReadByte();
            for (int i = 0; i < received; i++)
            {
                int size = _packetReader.ReadUInt16();
                _packetReader.ReadByte();
                _packetReader.ReadUInt16();
                _packetReader.ReadInt32();
                delivered += _packetReader.ReadInt32() == 123_456 ? 1 : 0;
                _ = size;
            }
        }
        return delivered;
    }

    [Benchmark]
    public int Unreliable_UdpTransport()
    {
        // The handler's count runs on across invocations, so only the difference belongs to this
        // one.
        int before = _serverEvents.Messages;
        for (int sent = 0; sent < Messages; sent += PerTick)
        {
            for (int i = 0; i < PerTick; i++)
                _client.SendUnreliable(0, _payload);
            Step();
        }
        return _serverEvents.Messages - before;
    }

    [Benchmark]
    public int Reliable_UdpTransport()
    {
        int before = _serverEvents.Messages;
        for (int sent = 0; sent < Messages; sent += PerTick)
        {
            for (int i = 0; i < PerTick; i++)
                _client.SendReliable(0, _payload);
            Step();
            Step(); // the acknowledgements come back
        }
        return _serverEvents.Messages - before;
    }

    private void Step()
    {
        // Just over one tick at 30 a second (33.3 ms), so each step makes a tick due.
        _clock.Advance(34);
        _client.Update();
        _server.Update();
    }
}
