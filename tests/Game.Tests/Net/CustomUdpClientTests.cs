using System.Net;
using System.Net.Sockets;
using Tavrin.Network.Transports;

namespace Ostrelan.Game.Tests.Net;

/// <summary>The socket's held sends and batched receives: every datagram arrives whole, in order, from its sender.</summary>
public sealed class CustomUdpClientTests
{
    [Theory(Timeout = 10_000)]
    [InlineData(1)]
    [InlineData(CustomUdpClient.SendBatch)]
    [InlineData(CustomUdpClient.SendBatch * 2 + 5)]
    [InlineData(CustomUdpClient.ReceiveBatch + 1)]
    public Task Held_datagrams_arrive_whole_and_in_order_once_flushed(int count) => Timed.Run(() =>
    {
        using var sender = new CustomUdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        using var receiver = new CustomUdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var errors = new SendErrors();
        var sent = new List<byte[]>();
        for (int i = 0; i < count; i++)
        {
            // Lengths from 1 byte to past a held slot's room, which goes out at once.
            byte[] datagram = Datagram(i, 1 + i * 37 % (CustomUdpClient.SendSlotBytes + 200));
            sent.Add(datagram);
            sender.SendLater(datagram, datagram.Length, receiver.LocalEndPoint!, errors);
        }
        sender.FlushSends(errors);

        List<(byte[] Bytes, IPEndPoint From)> received = ReceiveAll(receiver, count);
        Assert.Empty(errors.Errors);
        // Order holds among the held ones; one too long for a slot overtakes those held before it.
        Assert.Equal(sent.Select(Datagrams.Hex).Order(), received.Select(r => Datagrams.Hex(r.Bytes)).Order());
        Assert.Equal(
            sent.Where(d => d.Length <= CustomUdpClient.SendSlotBytes).Select(Datagrams.Hex),
            received.Where(r => r.Bytes.Length <= CustomUdpClient.SendSlotBytes).Select(r => Datagrams.Hex(r.Bytes)));
        Assert.All(received, r => Assert.Equal(sender.LocalEndPoint, r.From));
        Assert.False(receiver.TryReceive(new byte[16], out _, out _));
    });

    [Fact(Timeout = 10_000)]
    public Task A_refused_datagram_is_reported_and_the_others_still_go() => Timed.Run(() =>
    {
        using var sender = new CustomUdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        using var receiver = new CustomUdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var errors = new SendErrors();
        byte[] first = Datagram(1, 20);
        byte[] last = Datagram(2, 30);
        sender.SendLater(first, first.Length, receiver.LocalEndPoint!, errors);
        // Broadcast without permission: the system refuses this one alone.
        sender.SendLater(first, first.Length, new IPEndPoint(IPAddress.Broadcast, 9), errors);
        sender.SendLater(last, last.Length, receiver.LocalEndPoint!, errors);
        sender.FlushSends(errors);

        Assert.IsType<SocketException>(Assert.Single(errors.Errors));
        Assert.Equal(new[] { Datagrams.Hex(first), Datagrams.Hex(last) }, ReceiveAll(receiver, 2).Select(r => Datagrams.Hex(r.Bytes)));
    });

    [Fact(Timeout = 10_000)]
    public Task A_datagram_longer_than_the_buffer_shows_as_filling_it() => Timed.Run(() =>
    {
        using var sender = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        using var receiver = new CustomUdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        byte[] huge = Datagram(7, 3000);
        byte[] small = Datagram(8, 9);
        sender.SendTo(huge, receiver.LocalEndPoint!);
        sender.SendTo(small, receiver.LocalEndPoint!);

        var buffer = new byte[2048];
        List<int> counts = new();
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (counts.Count < 2 && DateTime.UtcNow < deadline)
        {
            if (receiver.TryReceive(buffer, out int count, out _))
                counts.Add(count);
            else
                Thread.Sleep(1);
        }
        Assert.Equal(new[] { buffer.Length, small.Length }, counts);
        Assert.Equal(Datagrams.Hex(small), Datagrams.Hex(buffer.AsSpan(0, small.Length).ToArray()));
    });

    private static byte[] Datagram(int seed, int length)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    private static List<(byte[] Bytes, IPEndPoint From)> ReceiveAll(CustomUdpClient receiver, int count)
    {
        var received = new List<(byte[], IPEndPoint)>();
        var buffer = new byte[2048];
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (received.Count < count && DateTime.UtcNow < deadline)
        {
            if (receiver.TryReceive(buffer, out int length, out IPEndPoint? from))
                received.Add((buffer.AsSpan(0, length).ToArray(), from!));
            else
                Thread.Sleep(1);
        }
        return received;
    }

    private sealed class SendErrors : IUdpSendErrors
    {
        public List<Exception> Errors { get; } = new();

        public void SendFailed(Exception error) => Errors.Add(error);
    }
}
