/*
 * Exercises network managers from handshake to clean-up, mostly through a ManagerPair whose two
 * ends talk over loopback sockets with injectable faults. Those tests install handlers, connect,
 * send numbered messages and advance frames until the expected ones are recorded; nothing is
 * delivered to the game unless frames run. Probes and event recorders note the thread of each
 * call, which lets the tests check that game code runs on the thread driving the frames. The
 * remaining tests use a lone manager without a network thread to check start rules, message ids
 * and the exact bits of wrapped messages.
 */
using System.Net;
using Ostrelan.Platform;
using Tavrin.Network;
using Tavrin.Network.Types;

namespace Ostrelan.Game.Tests.Net;

/// <summary>A server and a client manager on loopback, network threads running, in one engine world.</summary>
public sealed class NetworkManagerTests : GameTest
{
    /// <summary>
    /// Labels carried inside each probe message, which must stay within the 0 to 7 that the message
    /// packs. They name what the test sent, not the transport's own channel ids, and the two
    /// ordered ones keep two channels apart in one recorder.
    /// </summary>
    private const int Ordered1 = 0, Ordered2 = 1, Sequenced = 2, Reliable = 3, Unreliable = 4;

    /// <summary>
    /// Sends over two ordered channels, a sequenced one, reliable and unreliable delivery at once,
    /// plus ordered traffic in the other direction, so mixing them up would show as wrong values
    /// under a kind.
    /// </summary>
    [Fact(Timeout = 20_000)]
    public async Task A_token_admits_the_client_and_every_delivery_kind_arrives_on_the_main_thread()
    {
        // Hands control back to the test runner before the blocking work starts, so that the
        // timeout can take effect; a body without an await would run to its end first.
        await Task.Yield();
        using var pair = new ManagerPair();
        var tokens = new TokenHandler("game-1", "user-7");
        // Handlers go in before Connect because the token is written and judged during the
        // handshake. One object serves both ends: the client writes through it and the server
        // reads through it.
        pair.Client.HandshakeHandler = tokens;
        pair.Server.HandshakeHandler = tokens;
        var serverProbe = new ProbeHandler(pair.Server);
        var clientProbe = new ProbeHandler(pair.Client);
        // Taken after the yield, since the method may resume on another thread there. No later
        // await follows, so the id holds for the rest of the test.
        int main = Environment.CurrentManagedThreadId;

        pair.Connect();

        // Single also proves that the token was read just once.
        Assert.Equal(("game-1", "user-7"), tokens.Seen.Single());
        Assert.Same(pair.Client.Connections.Single(), pair.Client.Server);
        Assert.All(pair.ServerEvents.Connects.Concat(pair.ClientEvents.Connects), c => Assert.Equal(main, c.Thread));

        // Only the client adds these channels; the server gets no matching call, and the messages
        // still arrive there.
        Channel first = pair.Client.AddChannel(ChannelType.Ordered);
        Channel second = pair.Client.AddChannel(ChannelType.Ordered);
        Channel state = pair.Client.AddChannel(ChannelType.Sequenced);
        NetworkConnection toServer = pair.Client.Server!;
        NetworkConnection toClient = pair.Server.Connections.Single();
        // Each round sends four messages from the client, and every fourth round adds a state: 40
        // * 4 + 10 = 170 in all. One frame per round spreads them over many packets.
        for (int i = 0; i < 40; i++)
        {
            Send(pair.Client, d => toServer.SendOrdered(d, first.ID), Ordered1, i);
            Send(pair.Client, d => toServer.SendOrdered(d, second.ID), Ordered2, 1000 + i);
            Send(pair.Client, d => toServer.SendReliable(d), Reliable, i);
            Send(pair.Client, d => toServer.SendUnreliable(d), Unreliable, i);
            Send(pair.Server, d => toClient.SendOrdered(d, pair.Server.OrderedRPCsChannel.ID), Ordered1, i);
            if (i % 4 == 0)
                Send(pair.Client, d => toServer.SendSequenced(d, state.ID), Sequenced, i);
            pair.Frame();
        }
        pair.RunUntil(() => serverProbe.Values(Ordered2).Count() == 40 && clientProbe.Values(Ordered1).Count() == 40
                            && serverProbe.Values(Reliable).Count() == 40);

        Assert.Equal(Enumerable.Range(0, 40), serverProbe.Values(Ordered1));
        Assert.Equal(Enumerable.Range(1000, 40), serverProbe.Values(Ordered2));
        Assert.Equal(Enumerable.Range(0, 40), clientProbe.Values(Ordered1));
        // Sorted before comparing because these two kinds promise no order. The comparison still
        // fails on a missing or a duplicated value.
        Assert.Equal(Enumerable.Range(0, 40), serverProbe.Values(Reliable).Order());
        Assert.Equal(Enumerable.Range(0, 40), serverProbe.Values(Unreliable).Order());
        // Newest-only, and the first state (sequence number 0) is not lost.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => i * 4), serverProbe.Values(Sequenced));
        Assert.All(serverProbe.Received.Concat(clientProbe.Received), r => Assert.Equal(main, r.Thread));

        // Counters and ping are asked of the network thread and land on the connection later.
        toServer.GetStats();
        toServer.UpdatePing();
        // The client sent 170 messages of its own, so 160 is reached only if the counters cover
        // nearly the whole run.
        pair.RunUntil(() => toServer.Stats.MessagesSent >= 160, 50);
        Assert.True(toServer.Stats.PacketsSent > 0 && toServer.Stats.BytesReceived > 0);
    }

    [Fact(Timeout = 20_000)]
    public async Task A_disconnect_reaches_both_ends_as_this_side_and_remote()
    {
        await Task.Yield();
        using var pair = new ManagerPair();
        pair.Connect();
        int main = Environment.CurrentManagedThreadId;

        pair.Client.Disconnect();
        // Each end learns of the disconnect in a frame of its own, so both lists are awaited
        // before Single is used on them.
        pair.RunUntil(() => pair.ServerEvents.Disconnects.Count == 1 && pair.ClientEvents.Disconnects.Count == 1, 100);

        Assert.Equal(DisconnectSource.None, pair.ClientEvents.Disconnects.Single().Source);
        Assert.Equal(DisconnectSource.Remote, pair.ServerEvents.Disconnects.Single().Source);
        Assert.All(pair.ServerEvents.Disconnects.Concat(pair.ClientEvents.Disconnects), d => Assert.Equal(main, d.Thread));
        Assert.Equal(0, pair.Server.ConnectionsCount);
    }

    [Fact(Timeout = 20_000)]
    public async Task A_peer_that_stops_answering_times_out_and_is_cleaned_up()
    {
        await Task.Yield();
        using var pair = new ManagerPair();
        var serverProbe = new ProbeHandler(pair.Server);
        pair.Connect();
        NetworkConnection client = pair.Server.Connections.Single();
        // An ordered message that waits for an earlier one that never comes.
        client.ReceiveOrdered(5, 3, ProbeHandler.Message(pair.Server, Ordered1, 1));
        // Receivers are keyed by channel id, here 5. Ordered numbering starts at 0, so the message
        // with number 3 is held back and counts as queued.
        OrderedReceiver receiver = client.OrdererReceivers[5];
        Assert.Equal(1, receiver.MessagesQueued);

        // Loss is a fraction, so 1 drops everything at the client's sockets while both managers
        // keep running.
        pair.ClientSockets.Faults.Loss = 1;
        // Brackets the timeout from both sides: 4.8 seconds of silence must not end the
        // connection, and at most 50 more frames must.
        pair.Run(4.8);
        Assert.Empty(pair.ServerEvents.Disconnects);
        pair.RunUntil(() => pair.ServerEvents.Disconnects.Count == 1, 50);

        Assert.Equal(DisconnectSource.Timeout, pair.ServerEvents.Disconnects.Single().Source);
        Assert.Equal(Environment.CurrentManagedThreadId, pair.ServerEvents.Disconnects.Single().Thread);
        Assert.False(client.IsConnected);
        // The early message went back to the pool, and the ended connection let go of its receivers.
        Assert.Equal(0, receiver.MessagesQueued);
        Assert.Empty(client.OrdererReceivers);
        // Neither the transport nor the manager keeps the ended connection.
        Assert.Empty(pair.Server.NetworkTransport!.Transport!.Connections);
        Assert.Null(pair.Server.GetConnection(client.ConnectionID));
        Assert.Contains(Errors, e => e.EndsWith(" timed out"));
        // Clean-up discards the held message; it must not reach the handler out of order on the
        // way out.
        Assert.Empty(serverProbe.Received);
    }

    [Fact(Timeout = 30_000)]
    public async Task Ordered_delivery_survives_loss_duplication_and_reordering()
    {
        await Task.Yield();
        using var pair = new ManagerPair(seed: 3);
        // The faults are set before connecting, so the handshake has to survive them too, which is
        // why Connect gets a larger frame budget below.
        foreach (FaultProfile faults in new[] { pair.ServerSockets.Faults, pair.ClientSockets.Faults })
        {
            faults.Loss = 0.2;
            faults.Duplication = 0.05;
            faults.Reordering = 0.15;
            faults.DelayMs = 10;
        }
        var serverProbe = new ProbeHandler(pair.Server);
        pair.Connect(maxFrames: 2000);
        Channel first = pair.Client.AddChannel(ChannelType.Ordered);
        Channel second = pair.Client.AddChannel(ChannelType.Ordered);
        NetworkConnection toServer = pair.Client.Server!;

        // Both channels carry the same numbers and are told apart by kind. A gap in one must not
        // disturb the order in the other.
        for (int i = 0; i < 200; i++)
        {
            Send(pair.Client, d => toServer.SendOrdered(d, first.ID), Ordered1, i);
            Send(pair.Client, d => toServer.SendOrdered(d, second.ID), Ordered2, i);
            pair.Frame();
        }
        pair.RunUntil(() => serverProbe.Values(Ordered1).Count() == 200 && serverProbe.Values(Ordered2).Count() == 200, 3000);
        // The wait ends as soon as 200 values are in. One more second lets late duplicates arrive,
        // and any that got through would break the exact comparisons that follow.
        pair.Run(1);

        Assert.Equal(Enumerable.Range(0, 200), serverProbe.Values(Ordered1));
        Assert.Equal(Enumerable.Range(0, 200), serverProbe.Values(Ordered2));
    }

    [Fact(Timeout = 20_000)]
    public async Task A_failing_handler_does_not_stop_the_next_message()
    {
        await Task.Yield();
        using var pair = new ManagerPair();
        // The probe throws on value 1 before recording it, so the count reaches one only when
        // value 2 has been handled.
        var serverProbe = new ProbeHandler(pair.Server) { Poison = 1 };
        pair.Connect();
        NetworkConnection toServer = pair.Client.Server!;

        // Both go over ordered channel 0, so the failing message is sure to be handled first.
        Send(pair.Client, d => toServer.SendOrdered(d, 0), Ordered1, 1);
        Send(pair.Client, d => toServer.SendOrdered(d, 0), Ordered1, 2);
        pair.RunUntil(() => serverProbe.Received.Count == 1, 100);

        Assert.Equal(2, serverProbe.Received.Single().Value);
        Assert.Contains(Log.Lines, l => l.Type == LogType.Exception && l.Message.Contains("poisoned message"));
    }

    [Fact]
    public void A_second_start_is_refused_and_keeps_the_first()
    {
        var manager = new SceneObject("server").AddComponent<NetworkManager>();
        // Has to be set before Listen. With no network thread, this test can stay synchronous and
        // needs no timeout.
        manager.RunWithoutThread = true;
        Assert.True(manager.Listen("127.0.0.1", 0));
        Assert.False(manager.Listen("127.0.0.1", 0));
        // The client start is refused as well, and its message still says SERVER because the
        // manager keeps the role of its first start.
        Assert.False(manager.Connect("127.0.0.1", 9));
        Assert.True(manager.IsServer);
        Assert.Equal(new[] { "[SERVER] Cannot start a server, already connected", "[SERVER] Cannot start a client, already connected" }, Errors);
        manager.Shutdown(true);
        Assert.False(manager.IsStarted);
    }

    /// <summary>
    /// Covers ids above the table, 9 and 15, and a negative one, -3.
    /// </summary>
    [Theory]
    [InlineData(9, false)]
    [InlineData(15, false)]
    [InlineData(3, true)]
    public void A_message_id_outside_the_table_is_counted_and_dropped(int magnitude, bool negative)
    {
        var manager = new SceneObject("manager").AddComponent<NetworkManager>();
        var probe = new ProbeHandler(manager);
        var data = new NetworkData(64);
        // The id is written by hand, followed by the same two fields that ProbeHandler.Message
        // writes. The body is therefore well formed, and only the id can cause the drop.
        NetworkInt.WriteField(data, negative ? -magnitude : magnitude, 4);
        data.Write(0, 0, 7);
        data.Write(5);

        manager.HandleMessage(new NetworkConnection(manager, 0, new IPEndPoint(IPAddress.Loopback, 1)), data);

        // A bad id is not logged as an error; it shows up only in the summary line for the
        // sender's address.
        Assert.Empty(Errors);
        Assert.Equal("[-] Dropped from 127.0.0.1: 1 messages without a valid message id", Assert.Single(Log.Lines).Message);
        Assert.Empty(probe.Received);
    }

    /// <summary>
    /// Pins the wire layout. The envelope takes 30 bits and the 22 header bits follow without
    /// padding, giving 52. The header's low two bits therefore land in the top of byte 3, 0x80, and
    /// byte 4 is (0xA6 &gt;&gt; 2) | (0x02 &lt;&lt; 6) cut to eight bits, 0xA9.
    /// </summary>
    [Fact]
    public void The_first_ordered_message_wraps_a_call_header_bit_exactly()
    {
        var manager = new SceneObject("manager").AddComponent<NetworkManager>();
        var header = new NetworkData(new byte[] { 0xA6, 0x02, 0x04 }) { ReadOnly = false, WritePointer = 22 };
        var connection = new NetworkConnection(manager, 0, new IPEndPoint(IPAddress.Loopback, 1));
        var wrapped = new NetworkData(128);

        // The first number generated for a channel is 0, which the expected bytes depend on.
        manager.OrderedMessage.Wrap(wrapped, 1, connection.GenerateSequenceId(1), header);

        Assert.Equal(52, wrapped.WritePointer);
        Assert.Equal(" 4E 00 00 80 A9 00 01", wrapped.ToString());
    }

    [Theory]
    [InlineData(0, 1, 3)]
    [InlineData(5, 2, 22)]
    [InlineData(300, 0x7FFF, 61)]
    [InlineData(255, 0xFFFF, 1)]
    public void A_renumbered_sequenced_wrap_is_bit_for_bit_a_fresh_wrap_of_that_number(int channel, int seq, int payloadBits)
    {
        // A broadcast wraps a state once and writes each peer's number over the first: the rest must not move.
        var manager = new SceneObject("manager").AddComponent<NetworkManager>();
        var payload = new NetworkData(128);
        // Sets every fifth bit, starting at bit 1, so a payload moved by a bit or two would not
        // compare equal.
        for (int i = 0; i < payloadBits; i++)
            payload.WriteBits((ulong)((i * 7 + 3) % 5 == 0 ? 1 : 0), 1);
        var fresh = new NetworkData(256);
        var renumbered = new NetworkData(256);

        manager.SequencedMessage.Wrap(fresh, channel, (ushort)seq, payload);
        // Wrap returns the bit position of the sequence number, which Renumber needs. 0xFFFF - seq
        // inverts each of the 16 bits, so the first number differs from the wanted one everywhere
        // and a bit left unwritten would show.
        int seqAt = manager.SequencedMessage.Wrap(renumbered, channel, (ushort)(0xFFFF - seq), payload);
        SequencedMessage.Renumber(renumbered, seqAt, (ushort)seq);

        Assert.Equal(fresh.WritePointer, renumbered.WritePointer);
        Assert.Equal(fresh.ToString(), renumbered.ToString());
    }

    /// <summary>
    /// Each channel has its own counter: three numbers taken on channel 4 leave channel 5 at 0. The
    /// last check fixes the ids of the built-in channels, which other tests here use as plain 0 and
    /// 1.
    /// </summary>
    [Fact]
    public void A_connection_numbers_each_channel_from_zero_and_names_itself()
    {
        var manager = new SceneObject("manager").AddComponent<NetworkManager>();
        var connection = new NetworkConnection(manager, 3, new IPEndPoint(IPAddress.Loopback, 1));
        Assert.Equal(new ushort[] { 0, 1, 2 }, new[] { connection.GenerateSequenceId(4), connection.GenerateSequenceId(4), connection.GenerateSequenceId(4) });
        Assert.Equal(0, connection.GenerateSequenceId(5));
        Assert.Equal("NetworkConnection 3", connection.ToString());
        Assert.Equal(new[] { 0, 1, 2 }, new[] { manager.InternalOrderedChannel.ID, manager.OrderedRPCsChannel.ID, manager.InternalSequencedChannel.ID });
    }

    /// <summary>
    /// Builds a pooled message, passes it to the send call and disposes it when that returns. The
    /// stream may then be cleared and reused, so the delegate must not keep it.
    /// </summary>
    private static void Send(NetworkManager manager, Action<NetworkData> send, int kind, int value)
    {
        using NetworkData data = ProbeHandler.Message(manager, kind, value);
        send(data);
    }

    /// <summary>Writes a game id and a user id as the client; as the server admits exactly those.</summary>
    private sealed class TokenHandler : IHandshakeHandler
    {
        private readonly string _game;
        private readonly string _user;

        public TokenHandler(string game, string user)
        {
            _game = game;
            _user = user;
        }

        public List<(string Game, string User)> Seen { get; } = new();

        /// <summary>
        /// The two strings carry no labels, so ReadConnectToken has to read them in this same
        /// order.
        /// </summary>
        public void WriteConnectToken(IPEndPoint endpoint, NetworkData token)
        {
            token.Write(_game);
            token.Write(_user);
        }

        public bool ReadConnectToken(IPEndPoint endpoint, NetworkData token, NetworkData response)
        {
            (string game, string user) = (token.ReadString(), token.ReadString());
            // Recorded before the comparison, so a refused token would be seen as well. The lock
            // keeps the list intact if calls come from different threads.
            lock (Seen)
                Seen.Add((game, user));
            return game == _game && user == _user;
        }

        /// <summary>
        /// The client takes no action on the answer; the tests see the outcome through IsConnected.
        /// </summary>
        public void ReadResponseToken(IPEndPoint endpoint, NetworkData token, bool success)
        {
        }
    }
}
