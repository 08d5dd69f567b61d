using System.Net;
using Tavrin.Network;
using Tavrin.Network.Transports;
using Tavrin.Network.Types;

namespace Ostrelan.Game.Tests.Net;

/// <summary>
/// Seeded random datagrams, and random damage to datagrams captured from a real exchange, sent to a server
/// from its connected peer's endpoint and from a stranger. The receive loop survives each, drops it with at
/// most one logged error, and the honest peer keeps exchanging reliable messages afterwards.
/// </summary>
public sealed class DatagramFuzzTests
{
    private const int Cases = 1500;

    [Theory(Timeout = 30_000)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public Task Hostile_datagrams_leave_the_honest_connection_working(int seed) => Timed.Run(() =>
    {
        using var pair = new LoopbackPair(seed);
        pair.Client.Connect("127.0.0.1", pair.Port);
        FaultySocket peer = pair.ClientSockets.Opened[0];
        peer.Sent = new List<byte[]>();
        pair.RunUntil(() => pair.Server.Connections.Count == 1 && pair.ServerSide.IsConnected && pair.ClientSide.IsConnected);
        for (int i = 0; i < 10; i++)
        {
            pair.Client.SendReliable(0, LoopbackPair.Numbered(i));
            pair.Client.SendUnreliable(0, LoopbackPair.Numbered(100 + i));
            pair.Step();
        }
        pair.Run(1500);
        byte[][] captured = peer.Sent.ToArray();
        peer.Sent = null;
        Assert.Contains(captured, d => d.Length > 20);
        UdpConnection honest = pair.ServerSide;
        pair.ServerEvents.Messages.Clear();

        var random = new Random(seed);
        using var stranger = new CustomUdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        FaultySocket server = pair.ServerSockets.Opened[0];
        using var log = new LogCapture();
        for (int n = 0; n < Cases; n++)
        {
            byte[] datagram = Hostile(random, captured, pair.Client.CurrentTick);
            // From the peer's own endpoint, a well-formed disconnect, acknowledgement or reliable message is the
            // peer speaking for itself; those go to the server from the stranger instead.
            bool fromPeer = random.Next(4) != 0 && !SpeaksForThePeer(datagram);
            if (fromPeer)
                peer.SendRaw(datagram, pair.ServerEndPoint);
            else
                stranger.Send(datagram, datagram.Length, pair.ServerEndPoint);
            WaitForArrival(server);
            int before = log.Errors.Count;
            pair.Step(1);
            int errors = log.Errors.Count - before;
            Assert.True(errors <= 1, $"case {n} ({Datagrams.Hex(datagram)}) logged {errors} errors: {string.Join(" | ", log.Errors.Skip(before))}");
        }

        Assert.Same(honest, pair.Server.Connections[0]);
        Assert.True(honest.IsConnected);
        Assert.True(pair.ClientSide.IsConnected);
        pair.ServerEvents.Messages.Clear();
        pair.ClientEvents.Messages.Clear();
        for (int i = 0; i < 20; i++)
        {
            pair.Client.SendReliable(0, LoopbackPair.Numbered(1000 + i));
            pair.Server.SendReliable(0, LoopbackPair.Numbered(2000 + i));
            pair.Step();
        }
        pair.RunUntil(() => Values(pair.ServerEvents, 0).Count(v => v >= 1000) == 20 && Values(pair.ClientEvents, 0).Count(v => v >= 2000) == 20, 500);
        pair.Run(300);
        Assert.Equal(Enumerable.Range(1000, 20), Values(pair.ServerEvents, 0).Where(v => v >= 1000).Order());
        Assert.Equal(Enumerable.Range(2000, 20), Values(pair.ClientEvents, 0).Where(v => v >= 2000).Order());
        Assert.True(honest.IsConnected);
    });

    private static IEnumerable<int> Values(RecordingHandler events, int connection) =>
        events.Messages.Where(m => m.Id == connection && m.Data.WritePointer == 32).Select(m =>
        {
            m.Data.ReadPointer = 0;
            return m.Data.ReadInt();
        });

    /// <summary>Random bytes, or a captured datagram damaged as it stands or in its body and framed again with a fresh checksum.</summary>
    private static byte[] Hostile(Random random, byte[][] captured, int tick)
    {
        if (random.Next(8) == 0)
            return Datagrams.Frame(d => RandomBatch(random, d, tick));
        if (random.Next(8) == 0)
        {
            var bytes = new byte[random.Next(0, 700)];
            random.NextBytes(bytes);
            return bytes;
        }
        byte[] original = captured[random.Next(captured.Length)];
        if (random.Next(3) == 0)
            return Mutate(random, original, 0);
        // Body bits start after the 16-bit id and the 31-bit checksum (each behind its sign bit).
        byte[] body = Mutate(random, Body(original), random.Next(2) == 0 ? 2 : 0);
        return Datagrams.Frame(d => Append(d, body, body.Length * 8));
    }

    /// <summary>A batch of random messages: any kind, sequence and size, with ticks in and out of the server's window.</summary>
    private static void RandomBatch(Random random, NetworkData data, int tick)
    {
        Datagrams.Type(data, (int)UdpTransport.MessageType.Data);
        int count = random.Next(1, UdpConnection.MAX_MESSAGES + 1);
        NetworkInt.WriteField(data, count, 6);
        for (int i = 0; i < count; i++)
        {
            int payload = random.Next(0, 60);
            NetworkInt.WriteField(data, UdpConnection.HeaderBits + payload, 12);
            NetworkInt.WriteField(data, random.Next(-3, 4), 2);
            NetworkInt.WriteField(data, random.Next(-65535, 65536), 16);
            NetworkInt.WriteField(data, random.Next(4) == 0 ? random.Next() : tick - random.Next(0, 3), 31);
            for (int b = 0; b < payload; b++)
                data.Write(random.Next(2) == 0);
        }
    }

    private const int FrameBits = 17 + 32;

    private static byte[] Body(byte[] datagram)
    {
        var data = new NetworkData(datagram);
        int bits = datagram.Length * 8 - FrameBits;
        var body = new NetworkData(Math.Max(0, bits));
        body.WriteRange(data, FrameBits, bits);
        return body.Bytes;
    }

    private static void Append(NetworkData data, byte[] bytes, int bits)
    {
        var source = new NetworkData(bytes);
        data.WriteRange(source, 0, Math.Min(bits, data.BitCapacity - data.WritePointer));
    }

    private static byte[] Mutate(Random random, byte[] original, int bodyOffsetBits)
    {
        byte[] bytes = (byte[])original.Clone();
        int bits = bytes.Length * 8;
        switch (random.Next(6))
        {
            case 0:
                for (int i = random.Next(1, 9); i > 0 && bits > 0; i--)
                    bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                return bytes;
            case 1:
                return bytes.AsSpan(0, random.Next(bytes.Length + 1)).ToArray();
            case 2:
            {
                var extra = new byte[random.Next(1, 80)];
                if (random.Next(2) == 0)
                    random.NextBytes(extra);
                return bytes.Concat(extra).ToArray();
            }
            case 3:
                // The batch's message count (6 bits behind a sign bit, after the 2-bit type).
                return Overwrite(random, bytes, bodyOffsetBits + 3, 7);
            case 4:
                // A message size field: the first one's, or somewhere further on.
                return Overwrite(random, bytes, bodyOffsetBits + 10 + (random.Next(2) == 0 ? 0 : random.Next(Math.Max(1, bits - 30))), 13);
            default:
            {
                // A stretch of the datagram repeated at its end, as a duplicated message would be.
                if (bytes.Length < 2)
                    return bytes;
                int start = random.Next(bytes.Length - 1);
                int length = random.Next(1, bytes.Length - start);
                return bytes.Concat(bytes.AsSpan(start, length).ToArray()).ToArray();
            }
        }
    }

    private static byte[] Overwrite(Random random, byte[] bytes, int position, int bits)
    {
        if (position + bits > bytes.Length * 8)
            return bytes;
        var data = new NetworkData(bytes) { ReadOnly = false, WritePointer = position };
        data.WriteBits((ulong)random.NextInt64(), bits);
        return bytes;
    }

    /// <summary>Whether the server would take the datagram as its peer disconnecting, acknowledging or sending something reliable.</summary>
    private static bool SpeaksForThePeer(byte[] datagram)
    {
        if (datagram.Length < UdpTransport.MinDatagramBytes || datagram.Length > UdpTransport.MaxDatagramBytes)
            return false;
        var data = new NetworkData((byte[])datagram.Clone());
        if (NetworkInt.Read(data, 16) != TavrinNet.ID)
            return false;
        int checksum = NetworkInt.Read(data, 31);
        data.Shift();
        if (checksum != data.GetCheckSum())
            return false;
        int type = NetworkInt.Read(data, 2);
        if (type == (int)UdpTransport.MessageType.Disconnect)
            return true;
        if (type != (int)UdpTransport.MessageType.Data || data.UnreadBits < 7)
            return false;
        int count = NetworkInt.Read(data, 6);
        int position = data.ReadPointer;
        for (int i = 0; i < Math.Clamp(count, 0, UdpConnection.MAX_MESSAGES); i++)
        {
            if (position + 13 + 3 + 17 > data.WritePointer)
                return false;
            data.ReadPointer = position;
            int size = NetworkInt.Read(data, 12);
            int kind = NetworkInt.Read(data, 2);
            ushort sequence = unchecked((ushort)NetworkInt.Read(data, 16));
            // A reliable message outside the window around the peer's few sequences is dropped or acknowledged
            // again; it cannot take the place of one of the peer's messages.
            bool outsideWindow = unchecked((ushort)(sequence - UdpReliableQueue.FirstId)) is >= 2048 and < 30000 or >= 40000;
            if (kind == (int)UdpConnection.MessageType.Ack || (kind == (int)UdpConnection.MessageType.Reliable && !outsideWindow))
                return true;
            position += 13 + Math.Max(0, size);
        }
        return false;
    }

    /// <summary>Waits (briefly) until the datagram is in the server's socket, so each step sees exactly one.</summary>
    private static void WaitForArrival(FaultySocket server)
    {
        var deadline = DateTime.UtcNow.AddMilliseconds(200);
        while (!server.HasData && DateTime.UtcNow < deadline)
            Thread.SpinWait(20);
    }
}
