/*
 * Sends datagrams built by hand with Datagrams through the client's own socket, so the server
 * takes them for its connected peer's. Each test connects a LoopbackPair, injects the bytes, steps
 * once and then looks at the log, the counters and the messages delivered. Where damage was done,
 * an ordinary reliable message follows to show that the connection still works. One test keeps the
 * same builder undamaged as a control, and another sends from a socket the server has no
 * connection for.
 */
using Tavrin.Network.Types;

namespace Ostrelan.Game.Tests.Net;

/// <summary>Whatever arrives from the connected peer's address, the receive loop survives and the connection is unharmed.</summary>
public sealed class MalformedDatagramTests
{
    /// <summary>
    /// Each case gets the client's current tick when it is sent, because a batch carries a tick and
    /// should fail only for the damage named. The sizes sit just past a limit: 601 bytes is one
    /// over the largest datagram, and a count of 40 still fits its 6-bit field while exceeding the
    /// 32 messages allowed.
    /// </summary>
    private static readonly Dictionary<string, Func<int, byte[]>> Cases = new()
    {
        ["empty"] = _ => Array.Empty<byte>(),
        ["shorter than a header"] = _ => new byte[] { 0x82, 0x04, 0x58 },
        ["longer than any datagram we send"] = tick => Pad(Datagrams.Frame(d => Datagrams.Batch(d, tick)), 601),
        ["wrong packet id"] = tick => Datagrams.Frame(d => Datagrams.Batch(d, tick), id: 578),
        ["wrong checksum"] = tick => Datagrams.Frame(d => Datagrams.Batch(d, tick), checksumError: 1),
        ["a payload bit flipped"] = tick => Datagrams.FlipBit(Datagrams.Frame(d => Datagrams.Batch(d, tick)), 80),
        ["unknown packet type"] = _ => Datagrams.Frame(d => Datagrams.Type(d, -1)),
        ["batch of no messages"] = _ => Datagrams.Frame(d => { Datagrams.Type(d, 3); NetworkInt.WriteField(d, 0, 6); }),
        ["batch count above 32"] = tick => Datagrams.Frame(d => Datagrams.Batch(d, tick, count: 40)),
        ["message size past the end"] = tick => Datagrams.Frame(d => Datagrams.Batch(d, tick, sizeField: 400)),
        ["second message missing"] = tick => Datagrams.Frame(d => Datagrams.Batch(d, tick, count: 2)),
        ["message shorter than its header"] = tick => Datagrams.Frame(d => Datagrams.Batch(d, tick, sizeField: 20)),
        ["garbage after the last message"] = tick => Datagrams.Frame(d => { Datagrams.Batch(d, tick); d.Write(-1); }),
        ["truncated ping"] = _ => Datagrams.Frame(d => Datagrams.Type(d, 2)),
        ["handshake with a wrong magic"] = _ => Datagrams.Frame(d => { Datagrams.Type(d, 0); NetworkInt.WriteField(d, 1234, 31); NetworkInt.WriteField(d, 0, 1); }),
        ["handshake response sent to the server"] = _ => Datagrams.Frame(d => { Datagrams.Type(d, 0); NetworkInt.WriteField(d, 4321, 31); NetworkInt.WriteField(d, 1, 1); d.Write(true); d.Write(5); }),
        ["truncated handshake"] = _ => Datagrams.Frame(d => { Datagrams.Type(d, 0); NetworkInt.WriteField(d, 4321, 20); }),
    };

    public static TheoryData<string> Names => new(Cases.Keys);

    [Theory(Timeout = 10_000)]
    [MemberData(nameof(Names))]
    public Task Is_dropped_with_one_summary_line_and_leaves_the_connection_working(string name) => Timed.Run(() =>
    {
        using var pair = new LoopbackPair();
        pair.Connect();
        // Lets the traffic of connecting settle. The log capture and the counters start after it,
        // so they see only what the injected datagram causes.
        pair.Run(200);
        using var log = new LogCapture();
        long packets = pair.ServerSide.PacketsReceived;
        long received = pair.ServerSide.MessagesReceived;

        pair.ClientSockets.Opened[0].SendRaw(Cases[name](pair.Client.CurrentTick), pair.ServerEndPoint);
        // Step updates the server before the client, so a packet the client sends in this step
        // can't be mistaken for the injected one in the counters.
        pair.Step(1);

        Assert.StartsWith("Dropped from 127.0.0.1: 1 ", Assert.Single(log.Warnings));
        Assert.Empty(log.Errors);
        // A dropped datagram must not count as received, neither as a packet nor through the
        // messages inside it.
        Assert.Equal(packets, pair.ServerSide.PacketsReceived);
        Assert.Equal(received, pair.ServerSide.MessagesReceived);
        Assert.Empty(pair.ServerEvents.Messages);
        Assert.True(pair.ServerSide.IsConnected);

        pair.Client.SendReliable(0, LoopbackPair.Numbered(11));
        pair.RunUntil(() => pair.ServerEvents.Messages.Count == 1, 100);
        // A further 200 ms gives a second delivery or a late log line time to appear before the
        // final checks.
        pair.Run(200);
        Assert.Equal(11, Assert.Single(pair.ServerEvents.Messages).Data.ReadInt());
        Assert.Single(log.Lines);
    });

    [Fact(Timeout = 10_000)]
    public Task A_well_formed_batch_built_by_hand_is_delivered() => Timed.Run(() =>
    {
        // The control case of the table: the same builder, undamaged, gets through.
        using var pair = new LoopbackPair();
        pair.Connect();
        pair.Run(200);

        pair.ClientSockets.Opened[0].SendRaw(Datagrams.Frame(d => Datagrams.Batch(d, pair.Client.CurrentTick)), pair.ServerEndPoint);
        pair.Step(1);

        // The write pointer counts bits, so 16 is the size of the payload the builder put into its
        // one message.
        Assert.Equal(16, Assert.Single(pair.ServerEvents.Messages).Data.WritePointer);
    });

    [Fact(Timeout = 10_000)]
    public Task A_batch_of_reliable_messages_far_ahead_of_the_window_costs_one_logged_line() => Timed.Run(() =>
    {
        using var pair = new LoopbackPair();
        pair.Connect();
        pair.Run(200);
        using var log = new LogCapture();

        pair.ClientSockets.Opened[0].SendRaw(Datagrams.Frame(d =>
        {
            Datagrams.Type(d, 3);
            // 32 is the most messages a batch may hold, so this is the largest number of drops one
            // datagram can cause this way.
            NetworkInt.WriteField(d, 32, 6);
            for (int i = 0; i < 32; i++)
            {
                // The size is 68 bits: 52 for the three header fields that follow and 16 for the
                // payload.
                NetworkInt.WriteField(d, 52 + 16, 12);
                NetworkInt.WriteField(d, 0, 2);
                // Numbers 30000 to 30031 lie far beyond anything a fresh connection expects, so
                // each message is refused on its own.
                NetworkInt.WriteField(d, 30000 + i, 16);
                NetworkInt.WriteField(d, pair.Client.CurrentTick, 31);
                NetworkInt.WriteField(d, i, 15);
            }
        }), pair.ServerEndPoint);
        pair.Step(1);

        Assert.Equal("Dropped from 127.0.0.1: 32 reliable messages far ahead of the window", Assert.Single(log.Lines).Message);
        Assert.Empty(pair.ServerEvents.Messages);
        // The next ordinary message must still arrive, which shows that the refused numbers did
        // not move the receive window.
        pair.Client.SendReliable(0, LoopbackPair.Numbered(11));
        pair.RunUntil(() => pair.ServerEvents.Messages.Count == 1, 100);
        Assert.Single(log.Lines);
    });

    [Fact(Timeout = 10_000)]
    public Task Data_from_an_address_without_a_connection_is_ignored_quietly() => Timed.Run(() =>
    {
        using var pair = new LoopbackPair();
        pair.Connect();
        // It shares the client's address but has another port, so the server finds no connection
        // for it.
        using var stranger = new Tavrin.Network.Transports.CustomUdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        using var log = new LogCapture();

        // The same kind of batch is delivered when the client's socket sends it, so only the
        // sender can be the reason it is ignored here.
        byte[] batch = Datagrams.Frame(d => Datagrams.Batch(d, pair.Client.CurrentTick));
        stranger.Send(batch, batch.Length, pair.ServerEndPoint);
        // Type 1 is a disconnect. Coming from a stranger, it must not end the connection of the
        // real client.
        byte[] disconnect = Datagrams.Frame(d => Datagrams.Type(d, 1));
        stranger.Send(disconnect, disconnect.Length, pair.ServerEndPoint);
        pair.Step(1);

        Assert.Empty(log.Errors);
        Assert.Empty(pair.ServerEvents.Messages);
        Assert.True(pair.ServerSide.IsConnected);
        Assert.Single(pair.Server.Connections);
    });

    /// <summary>
    /// Lengthens a datagram with zeros at the end; the length must be at least that of the bytes
    /// given.
    /// </summary>
    private static byte[] Pad(byte[] bytes, int length)
    {
        var padded = new byte[length];
        bytes.CopyTo(padded, 0);
        return padded;
    }
}
