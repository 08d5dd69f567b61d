/*
 * Drives one client and one server through a LoopbackPair and checks what their connection does
 * under load, loss, delay and silence. A test connects the pair, sets faults or pauses one side,
 * moves time on with Run, Step or RunUntil, then compares connection counters and the events both
 * handlers recorded. Order matters: a fault set before Connect also hits the handshake, one set
 * after it only the established connection. Counters run on from the handshake, so tests that
 * measure a difference read them first. The bodies run through Timed.Run, which lets the Timeout
 * end a test that hangs.
 */
using Tavrin.Network;
using Tavrin.Network.Transports;

namespace Ostrelan.Game.Tests.Net;

/// <summary>Batching, reliability, ping and time-outs of one connection, over real loopback UDP.</summary>
public sealed class UdpConnectionTests
{
    /// <summary>
    /// Each message adds 52 bits to its payload. The 33 small ones make 33 × 92 = 3036 bits, so the
    /// limit of 32 messages splits them, not the size. 3000 + 1500 bits exceed one batch and need
    /// two. A message of 4050 bits still leaves, alone in its batch, which is why small neighbours
    /// on both sides of it give three batches.
    /// </summary>
    [Theory(Timeout = 10_000)]
    [InlineData(new[] { 40, 40, 40, 40, 40, 40, 40, 40, 40, 40, 40, 40, 40, 40, 40, 40, 40, 40, 40, 40, 40, 40, 40, 40, 40, 40, 40, 40, 40, 40, 40, 40, 40 }, 2)]
    [InlineData(new[] { 3000 - 52, 1500 - 52 }, 2)]
    [InlineData(new[] { 4050 - 52 }, 1)]
    [InlineData(new[] { 100, 4050 - 52, 100 }, 3)]
    public Task Messages_queued_in_one_tick_leave_in_batches_of_32_and_about_4000_bits(int[] payloadBits, int batches) => Timed.Run(() =>
    {
        using var pair = new LoopbackPair();
        pair.Connect();
        pair.Run(100);
        // While the server stands still, the batches wait at its socket, and the client's sending
        // can be counted before anything is delivered.
        pair.UpdateServer = false;
        long before = pair.ClientSide.PacketsSent;
        var random = new Random(3);
        var payloads = payloadBits.Select(bits => RandomBits(random, bits)).ToList();

        foreach (NetworkData payload in payloads)
            pair.Client.SendUnreliable(0, payload);
        pair.Run(40);

        // The count is exact, so any other packet the client sent in these 40 ms would fail the
        // test too.
        Assert.Equal(batches, pair.ClientSide.PacketsSent - before);
        pair.UpdateServer = true;
        pair.RunUntil(() => pair.ServerEvents.Messages.Count == payloads.Count, 20);
        // Compares by position: the messages must come out in the order they were queued, across
        // batch borders as well.
        for (int i = 0; i < payloads.Count; i++)
            AssertSameBits(payloads[i], pair.ServerEvents.Messages[i].Data);
    });

    [Fact(Timeout = 10_000)]
    public Task An_acknowledgement_takes_65_bits_in_its_batch() => Timed.Run(() =>
    {
        using var pair = new LoopbackPair();
        pair.Connect();
        pair.Run(200);
        long bytes = pair.ServerSide.BytesSent, messages = pair.ServerSide.MessagesSent;

        pair.Client.SendReliable(0, LoopbackPair.Numbered(1));
        // Outstanding drops to zero only when the acknowledgement has come back, so this waits for
        // the server's answer and not just for delivery.
        pair.RunUntil(() => pair.ClientSide.ReliableOutstanding == 0, 50);

        Assert.Equal(1, pair.ServerSide.MessagesSent - messages);
        // 7 + 65 = 72 bits fill exactly 9 bytes; a single bit more would need a tenth.
        Assert.Equal(NetworkData.BitsToBytes(7 + 65), pair.ServerSide.BytesSent - bytes);
    });

    [Fact(Timeout = 10_000)]
    public Task Resend_repeats_every_0_6_seconds_and_stops_once_acked() => Timed.Run(() =>
    {
        using var pair = new LoopbackPair();
        pair.Connect();
        pair.ClientFaults.Loss = 1;

        pair.Client.SendReliable(0, LoopbackPair.Numbered(9));
        // Time since the send: at 550 ms no resend is due, at 650 ms one has gone (600), at 1350
        // ms two (600 and 1200).
        pair.Run(550);
        Assert.Equal(0, pair.ClientSide.MessagesResent);
        pair.Run(100);
        Assert.Equal(1, pair.ClientSide.MessagesResent);
        pair.Run(700);
        Assert.Equal(2, pair.ClientSide.MessagesResent);

        pair.ClientFaults.Loss = 0;
        // The lost copies stay lost, so delivery waits for the next resend, due at about 1800 ms.
        pair.RunUntil(() => pair.ServerEvents.Messages.Count == 1, 100);
        // Leaves time for the acknowledgement to return before the resend count is taken as final.
        pair.Run(100);
        long resent = pair.ClientSide.MessagesResent;
        // Three more resends would fit into 2000 ms if the message were still outstanding.
        pair.Run(2000);
        Assert.Equal(resent, pair.ClientSide.MessagesResent);
        Assert.Single(pair.ServerEvents.Messages);
    });

    [Fact(Timeout = 30_000)]
    public Task Every_reliable_message_arrives_exactly_once_through_loss_duplication_and_reordering() => Timed.Run(() =>
    {
        using var pair = new LoopbackPair(seed: 5);
        // Set before Connect, so the handshake has to get through the same faults.
        foreach (FaultProfile faults in new[] { pair.ClientFaults, pair.ServerFaults })
        {
            faults.Loss = 0.2;
            faults.Duplication = 0.05;
            faults.Reordering = 0.1;
            faults.DelayMs = 5;
        }
        pair.Connect();
        const int count = 3000;
        int sent = 0;

        // The condition also does the sending: each evaluation queues up to two messages per side,
        // so 3000 take 1500 evaluations, spread over time instead of in one burst.
        pair.RunUntil(() =>
        {
            for (int i = 0; i < 2 && sent < count; i++, sent++)
            {
                pair.Client.SendReliable(0, LoopbackPair.Numbered(sent));
                // The server sends -1 to -3000, which shares no value with the client's 0 to 2999,
                // so the two directions cannot be mistaken for each other.
                pair.Server.SendReliable(0, LoopbackPair.Numbered(-sent - 1));
            }
            // Uses >= so that a duplicate does not stall the wait; the comparisons below catch it.
            return sent == count && pair.ServerEvents.Messages.Count >= count && pair.ClientEvents.Messages.Count >= count;
        }, maxSteps: 10_000);
        // Gives late copies time to arrive, so that a wrongly delivered duplicate would show.
        pair.Run(2000);

        // Arrival order is free, hence the sort; equality with the full range then rules out both
        // gaps and repeats.
        Assert.Equal(Enumerable.Range(0, count), pair.ServerEvents.Messages.Select(m => m.Data.ReadInt()).Order());
        Assert.Equal(Enumerable.Range(0, count).Select(i => -i - 1).Order(), pair.ClientEvents.Messages.Select(m => m.Data.ReadInt()).Order());
        Assert.True(pair.ClientSide.MessagesResent > 0, "the faults never made anything resend");
        Assert.True(pair.ClientSide.IsConnected && pair.ServerSide.IsConnected);
    });

    [Fact(Timeout = 30_000)]
    public Task Message_ids_wrap_past_65535_and_id_0_is_delivered_once() => Timed.Run(() =>
    {
        using var pair = new LoopbackPair();
        pair.Connect();
        // 16-bit ids have 65,536 values, so 66,000 messages must reuse at least 464 of them.
        const int count = 66_000;
        int sent = 0;

        pair.RunUntil(() =>
        {
            // Stays below the resend window of 500, so ids are used up steadily without filling
            // the backlog.
            while (sent < count && pair.ClientSide.ReliableOutstanding < 300)
                pair.Client.SendReliable(0, LoopbackPair.Numbered(sent++));
            return pair.ServerEvents.Messages.Count >= count;
        }, maxSteps: 20_000);
        pair.Run(200);

        Assert.Equal(count, pair.ServerEvents.Messages.Count);
        Assert.Equal(Enumerable.Range(0, count), pair.ServerEvents.Messages.Select(m => m.Data.ReadInt()).Order());
    });

    [Fact(Timeout = 10_000)]
    public Task Reliable_messages_beyond_the_resend_window_wait_instead_of_being_dropped() => Timed.Run(() =>
    {
        using var pair = new LoopbackPair();
        pair.Connect();
        pair.ClientFaults.Loss = 1;

        for (int i = 0; i < 1200; i++)
            pair.Client.SendReliable(0, LoopbackPair.Numbered(i));
        pair.Run(1500);
        // With nothing acknowledged, the 1200 messages split into 500 in the window and 700
        // waiting behind it.
        Assert.Equal(UdpReliableQueue.BufferSize, pair.ClientSide.ReliableOutstanding);
        Assert.Equal(700, pair.ClientSide.ReliableBacklog);

        pair.ClientFaults.Loss = 0;
        pair.RunUntil(() => pair.ClientSide.ReliableOutstanding == 0 && pair.ClientSide.ReliableBacklog == 0, 2000);
        Assert.Equal(Enumerable.Range(0, 1200), pair.ServerEvents.Messages.Select(m => m.Data.ReadInt()).Order());
    });

    [Fact(Timeout = 10_000)]
    public Task A_peer_that_never_catches_up_is_disconnected_with_an_error() => Timed.Run(() =>
    {
        using var log = new LogCapture();
        using var pair = new LoopbackPair();
        pair.Connect();
        pair.ClientFaults.Loss = 1;

        // The <= sends one message more than window and backlog hold together, and that last one
        // breaks the connection. No step follows, so the disconnect must happen inside
        // SendReliable itself.
        for (int i = 0; i <= UdpReliableQueue.BufferSize + UdpReliableQueue.MaxBacklog; i++)
            pair.Client.SendReliable(0, LoopbackPair.Numbered(i));

        Assert.False(pair.ClientSide.IsConnected);
        Assert.Equal(new[] { (0, DisconnectSource.Timeout) }, pair.ClientEvents.Disconnects);
        Assert.Contains(log.Errors, e => e.Contains("did not acknowledge"));
    });

    [Fact(Timeout = 10_000)]
    public Task A_message_dropped_for_its_tick_is_not_acknowledged_and_arrives_later() => Timed.Run(() =>
    {
        // A server takes no message stamped below tick 300 (ten seconds at 30 ticks per second); starting
        // its clock at 0 makes the first messages of the client fall outside that window.
        using var pair = new LoopbackPair(serverTick: 0);
        pair.Connect();
        pair.Client.SendReliable(0, LoopbackPair.Numbered(77));

        // A rejected message goes unacknowledged, so the client keeps resending it until the
        // server's clock lets it in.
        pair.RunUntil(() => pair.ServerEvents.Messages.Count == 1, 1500);
        pair.Run(1500);

        Assert.True(pair.ServerSide.MessagesRejected > 0, "nothing arrived outside the tick window");
        Assert.Equal(77, Assert.Single(pair.ServerEvents.Messages).Data.ReadInt());
        Assert.Equal(0, pair.ClientSide.ReliableOutstanding);
        Assert.True(pair.ClientSide.IsConnected);
    });

    [Fact(Timeout = 10_000)]
    public Task A_client_out_of_step_with_the_server_disconnects() => Timed.Run(() =>
    {
        using var pair = new LoopbackPair();
        pair.Connect();
        pair.Run(200);
        pair.UpdateClient = false;
        // The client misses 1100 ms, about 33 ticks at 30 per second and far less than the
        // five-second silence limit, so the disconnect below comes from the tick gap.
        pair.Run(1100);
        pair.Server.SendUnreliable(0, LoopbackPair.Numbered(5));
        pair.Run(50);
        pair.UpdateClient = true;

        pair.Step();

        Assert.Equal(new[] { (0, DisconnectSource.Timeout) }, pair.ClientEvents.Disconnects);
        Assert.Empty(pair.ClientEvents.Messages);
    });

    [Fact(Timeout = 10_000)]
    public Task Ping_converges_to_half_the_round_trip() => Timed.Run(() =>
    {
        using var pair = new LoopbackPair();
        pair.ClientFaults.DelayMs = 40;
        pair.ServerFaults.DelayMs = 40;
        pair.Connect();

        // Each way takes 40 ms, so half the round trip is 40; the range leaves 4 ms for stepping.
        // The 12,000 ms pass on the pair's clock, as in real time they would outlast the Timeout.
        pair.Run(12_000, step: 2);

        Assert.InRange(pair.ClientSide.Ping, 40, 44);
        Assert.InRange(pair.ServerSide.Ping, 40, 44);
    });

    [Fact(Timeout = 10_000)]
    public Task A_silent_peer_times_out_after_five_seconds() => Timed.Run(() =>
    {
        using var log = new LogCapture();
        using var pair = new LoopbackPair();
        pair.Connect();
        // Only the client's datagrams are lost, so it is the server that hears nothing.
        pair.ClientFaults.Loss = 1;

        pair.Run(4900);
        Assert.Empty(pair.ServerEvents.Disconnects);
        pair.Run(200);

        Assert.Equal(new[] { (0, DisconnectSource.Timeout) }, pair.ServerEvents.Disconnects);
        Assert.Contains($"Connection {pair.ServerSide.IP} timed out", log.Errors);
        Assert.False(pair.ServerSide.IsConnected);
    });

    [Fact(Timeout = 10_000)]
    public Task A_disconnect_reaches_the_peer_as_remote() => Timed.Run(() =>
    {
        using var pair = new LoopbackPair();
        pair.Connect();

        pair.Client.Disconnect(0);
        pair.Step();

        // The side that disconnects gets its own event with None; only the peer sees Remote.
        Assert.Equal(new[] { (0, DisconnectSource.None) }, pair.ClientEvents.Disconnects);
        Assert.Equal(new[] { (0, DisconnectSource.Remote) }, pair.ServerEvents.Disconnects);
    });

    /// <summary>
    /// Writes one bit per call, so WritePointer ends at the requested bit count. The caller's
    /// seeded Random makes the payloads repeat from run to run.
    /// </summary>
    private static NetworkData RandomBits(Random random, int bits)
    {
        var data = new NetworkData(bits);
        for (int i = 0; i < bits; i++)
            data.Write(random.Next(2) == 1);
        return data;
    }

    /// <summary>
    /// Checks the lengths first, so the loop reads no further than either side was written. Only
    /// the expected data is rewound, since writing may have left it anywhere; the received data
    /// must still be unread.
    /// </summary>
    private static void AssertSameBits(NetworkData expected, NetworkData actual)
    {
        Assert.Equal(expected.WritePointer, actual.WritePointer);
        expected.ReadPointer = 0;
        for (int i = 0; i < expected.WritePointer; i++)
            Assert.True(expected.ReadBool() == actual.ReadBool(), $"bit {i} differs");
    }
}
