/*
 * Tests both ends of reliable delivery without sockets. UdpReceiveList judges each arriving
 * identifier; UdpReliableQueue keeps a copy of each sent message until Remove is called with its
 * identifier. When Add returns false the message is held in a backlog, and TryAdmitBacklog moves
 * it into the window once its slot is free. Identifiers are 16 bits wide and wrap from 65535 to 0,
 * which several cases cross.
 */
using Tavrin.Network;
using Tavrin.Network.Transports;

namespace Ostrelan.Game.Tests.Net;

/// <summary>The sender's resend slots and the receiver's record of delivered identifiers.</summary>
public sealed class ReliableBookkeepingTests
{
    /// <summary>
    /// In the third row 0 arrives before 65535; the gap is remembered, so 65535 is still New, and
    /// only the second 0 is a Duplicate. In the last row 2 is the next identifier due after 1, so
    /// the window ends at 1 + WindowSize: one further is refused, and the refusal does not move the
    /// window.
    /// </summary>
    public static TheoryData<ushort, ushort[], string> Arrivals => new()
    {
        // start, identifiers as they arrive, verdicts
        { 1, new ushort[] { 1, 2, 2, 1 }, "New New Duplicate Duplicate" },
        { 1, new ushort[] { 3, 1, 2, 3 }, "New New New Duplicate" },
        { 65534, new ushort[] { 65534, 0, 65535, 1, 0 }, "New New New New Duplicate" },
        { 65535, new ushort[] { 1, 0, 65535, 0 }, "New New New Duplicate" },
        { 1, new ushort[] { 1, 2 + UdpReceiveList.WindowSize, 1 + UdpReceiveList.WindowSize }, "New OutOfWindow New" },
    };

    [Theory]
    [MemberData(nameof(Arrivals))]
    public void Every_identifier_is_delivered_exactly_once_across_the_wrap(ushort start, ushort[] ids, string verdicts)
    {
        var list = new UdpReceiveList(start);
        Assert.Equal(verdicts, string.Join(' ', ids.Select(list.SetRead)));
    }

    [Fact]
    public void After_a_reset_the_first_identifier_is_new_again()
    {
        var list = new UdpReceiveList();
        for (ushort id = 1; id < 2000; id++)
            list.SetRead(id);
        list.Reset();
        // The receiver must start again at the identifier a new sending queue gives out first, or
        // the two ends would disagree from the first message.
        Assert.Equal(UdpReceiveList.Result.New, list.SetRead(UdpReliableQueue.FirstId));
    }

    [Fact]
    public void A_late_acknowledgement_of_an_older_message_does_not_end_the_resends_of_the_one_now_in_its_slot()
    {
        var queue = new UdpReliableQueue();
        var empty = new NetworkData(0);
        // Uses each slot once and frees it, so the next Add returns to the first message's slot
        // with an identifier BufferSize higher.
        for (int i = 0; i < UdpReliableQueue.BufferSize; i++)
        {
            Assert.True(queue.Add(empty, 0, 0, 0, out ushort id));
            Assert.True(queue.Remove(id));
        }
        Assert.True(queue.Add(empty, 0, 0, 0, out ushort reused));
        Assert.Equal(UdpReliableQueue.FirstId + UdpReliableQueue.BufferSize, reused);

        Assert.False(queue.Remove(UdpReliableQueue.FirstId)); // a duplicate acknowledgement of the first message
        Assert.Equal(1, queue.Outstanding);
        Assert.True(queue.Remove(reused));
    }

    [Fact]
    public void A_full_window_holds_later_messages_in_order_until_acknowledgements_free_their_slots()
    {
        var queue = new UdpReliableQueue();
        for (int i = 0; i < UdpReliableQueue.BufferSize; i++)
            Assert.True(queue.Add(Numbered(i), 0, 32, 0, out _));
        // False means held, not lost: -1 and then -2 wait in the backlog.
        Assert.False(queue.Add(Numbered(-1), 0, 32, 0, out _));
        Assert.False(queue.Add(Numbered(-2), 0, 32, 0, out _));

        Assert.False(queue.TryAdmitBacklog(0, out _));
        queue.Remove(UdpReliableQueue.FirstId + 1); // not the slot the next message needs
        Assert.False(queue.TryAdmitBacklog(0, out _));
        // Identifiers BufferSize apart share a slot, so only this removal makes room for the next
        // one, FirstId + BufferSize.
        queue.Remove(UdpReliableQueue.FirstId);
        Assert.True(queue.TryAdmitBacklog(0, out ushort id));
        Assert.Equal(UdpReliableQueue.FirstId + UdpReliableQueue.BufferSize, id);
        // The message held first is admitted first; -2 keeps waiting.
        Assert.Equal(-1, PayloadOf(queue, id).ReadInt());
    }

    [Theory]
    [InlineData(1, 40)] // small messages: all in the store, wrapping round it many times
    [InlineData(2, 3_000)] // large ones: the store fills, later copies take pooled streams
    [InlineData(3, 4_043)]
    public void Every_outstanding_copy_keeps_its_bits_however_acknowledgements_come(int seed, int maxBits)
    {
        // Acknowledgements mostly in order, some late, some never; the copies must never overwrite each other.
        var random = new Random(seed);
        var queue = new UdpReliableQueue();
        // A plain model of the queue: sent mirrors the outstanding messages by identifier, backlog
        // the held ones in order.
        var sent = new Dictionary<ushort, NetworkData>();
        var backlog = new Queue<NetworkData>();
        for (int step = 0; step < 20_000; step++)
        {
            // Two passes in three send, so the queue tends to fill and the backlog comes into use.
            if (sent.Count < UdpReliableQueue.BufferSize && random.Next(3) > 0)
            {
                NetworkData message = RandomBits(random, random.Next(0, maxBits + 1));
                // Written from an odd bit of a larger stream, as the outbox hands messages over.
                var source = new NetworkData(NetworkData.MAX_SIZE * 8 + 16);
                // Starting at bit 5 means the copy cannot be taken as whole bytes from the start
                // of the stream.
                source.WritePointer = 5;
                source.WriteRange(message, 0, message.WritePointer);
                // Can return false with fewer than BufferSize outstanding, when an old
                // unacknowledged message still holds the slot that the next identifier needs.
                if (queue.Add(source, 5, message.WritePointer, step, out ushort id))
                    sent[id] = message;
                else
                    backlog.Enqueue(message);
            }
            else if (sent.Count > 0)
            {
                // Ordered by distance from FirstId. At most 20,000 messages are sent, too few to
                // wrap, so the smallest distance is the oldest.
                ushort oldest = sent.Keys.MinBy(k => (ushort)(k - UdpReliableQueue.FirstId));
                ushort id = random.Next(10) == 0 ? sent.Keys.ElementAt(random.Next(sent.Count)) : oldest;
                // One acknowledgement in fifty is skipped as if lost, but not above 400
                // outstanding, so that the queue keeps moving.
                if (random.Next(50) != 0 || sent.Count > 400)
                {
                    // Compared before Remove, since a freed slot's bits may be overwritten by the
                    // next message.
                    AssertKept(queue, id, sent[id]);
                    Assert.True(queue.Remove(id));
                    sent.Remove(id);
                    // One removal can unblock several held messages that were waiting in line
                    // behind a single slot, so admit until refused. The model dequeues in step,
                    // which also checks the order.
                    while (queue.TryAdmitBacklog(step, out ushort admitted))
                        sent[admitted] = backlog.Dequeue();
                }
            }
            // Checks all copies, not just the one being acknowledged, so an overwritten message
            // shows up even if its acknowledgement never comes.
            if (step % 2_000 == 0)
            {
                foreach ((ushort id, NetworkData message) in sent)
                    AssertKept(queue, id, message);
            }
        }
    }

    /// <summary>
    /// Compares as text, so a wrong length in the slot fails as well as a wrong bit.
    /// </summary>
    private static void AssertKept(UdpReliableQueue queue, ushort id, NetworkData message) =>
        Assert.Equal(Bits(message, 0, message.WritePointer), Bits(PayloadOf(queue, id, out int from), from, queue.Slot(id).Bits));

    private static NetworkData Numbered(int number)
    {
        var data = new NetworkData(32);
        data.Write(number);
        return data;
    }

    private static NetworkData PayloadOf(UdpReliableQueue queue, ushort id) => PayloadOf(queue, id, out _);

    private static NetworkData PayloadOf(UdpReliableQueue queue, ushort id, out int from)
    {
        NetworkData payload = queue.Payload(queue.Slot(id), out from);
        // The copy may lie anywhere in a store shared with other messages, so reading has to start
        // at its own first bit.
        payload.ReadPointer = from;
        return payload;
    }

    private static NetworkData RandomBits(Random random, int bits)
    {
        var data = new NetworkData(bits);
        for (int i = 0; i < bits; i++)
            data.Write(random.Next(2) == 1);
        return data;
    }

    private static string Bits(NetworkData data, int from, int bits)
    {
        var text = new System.Text.StringBuilder(bits);
        // Set on each call, so the same message can be compared many times.
        data.ReadPointer = from;
        for (int i = 0; i < bits; i++)
            text.Append(data.ReadBool() ? '1' : '0');
        return text.ToString();
    }

    /// <summary>
    /// What counts is the forward distance modulo 65536: from 65535 to 1 it is 2, so 1 is newer. At
    /// exactly 32768 the distance is the same both ways, and the smaller number wins, so that the
    /// two directions never both say newer.
    /// </summary>
    [Theory]
    [InlineData(1, 65535, true)]
    [InlineData(65535, 1, false)]
    [InlineData(0, 32768, true)]
    [InlineData(32768, 0, false)]
    [InlineData(5, 5, false)]
    [InlineData(6, 5, true)]
    public void IsMoreRecent_compares_across_the_wrap(int s1, int s2, bool newer) =>
        Assert.Equal(newer, SequenceUtils.IsMoreRecent((ushort)s1, (ushort)s2));
}
