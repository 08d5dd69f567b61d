/*
 * Feeds numbered messages straight into the two receivers and records what comes out through
 * Delivered. The ordered receiver holds early messages until the gap before them is filled; the
 * sequenced one drops whatever is older than the newest seen. Each message carries its own
 * sequence number as its content, so the list of delivered values shows both order and loss.
 */
using Tavrin.Network;

namespace Ostrelan.Game.Tests.Net;

/// <summary>Ordered and sequenced delivery on one channel, without a network.</summary>
public sealed class ChannelReceiverTests
{
    /// <summary>
    /// Duplicates are dropped both after delivery and while still waiting, as in 2, 2, 0, 1.
    /// Numbers wrap at 16 bits: starting at 65535, message 1 waits until 0 has come. With a start
    /// of 10, message 9 is already past.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0, 2, 1 }, new[] { 0, 1, 2 })]
    [InlineData(0, new[] { 3, 2, 1, 0 }, new[] { 0, 1, 2, 3 })]
    [InlineData(0, new[] { 0, 0, 1, 1, 0 }, new[] { 0, 1 })]
    [InlineData(0, new[] { 2, 2, 0, 1 }, new[] { 0, 1, 2 })]
    [InlineData(65535, new[] { 65535, 1, 0 }, new[] { 65535, 0, 1 })]
    [InlineData(10, new[] { 9, 10 }, new[] { 10 })]
    public void Ordered_messages_are_handled_in_sending_order_once(int start, int[] arrivals, int[] handled)
    {
        var receiver = new OrderedReceiver(null, null, 1) { CurrentMessage = (ushort)start };
        var delivered = new List<int>();
        receiver.Delivered = data => delivered.Add(data.ReadInt());

        foreach (int seq in arrivals)
        {
            using NetworkData data = Numbered(seq);
            // The message is disposed as soon as Receive returns, so one held back for a gap must
            // still be readable later.
            receiver.Receive((ushort)seq, data);
        }

        Assert.Equal(handled, delivered);
        Assert.Equal(0, receiver.MessagesQueued);
    }

    [Fact]
    public void A_gap_holds_its_channel_only()
    {
        var held = new OrderedReceiver(null, null, 1);
        var free = new OrderedReceiver(null, null, 2);
        var delivered = new List<string>();
        held.Delivered = d => delivered.Add("held " + d.ReadInt());
        free.Delivered = d => delivered.Add("free " + d.ReadInt());

        // Message 0 never comes on this channel, so message 1 stays queued.
        held.Receive(1, Numbered(1));
        free.Receive(0, Numbered(0));
        free.Receive(1, Numbered(1));

        Assert.Equal(new[] { "free 0", "free 1" }, delivered);
        Assert.Equal(1, held.MessagesQueued);
    }

    /// <summary>
    /// A first message of 5 is accepted without waiting for 0 to 4. After 65535, 0 counts as newer
    /// and 65534 as older.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 3, 2 }, new[] { 0, 1, 3 })]
    [InlineData(new[] { 5, 4, 6 }, new[] { 5, 6 })]
    [InlineData(new[] { 0, 32768 }, new[] { 0 })] // exactly half the space ahead counts as older
    [InlineData(new[] { 65535, 0, 65534 }, new[] { 65535, 0 })]
    public void Sequenced_messages_deliver_the_newest_only_and_the_first_whatever_its_number(int[] arrivals, int[] handled)
    {
        var receiver = new SequencedReceiver(null, null);
        var delivered = new List<int>();
        receiver.Delivered = data => delivered.Add(data.ReadInt());

        foreach (int seq in arrivals)
            receiver.Receive((ushort)seq, Numbered(seq));

        Assert.Equal(handled, delivered);
    }

    [Fact]
    public void After_a_reset_both_receivers_start_over()
    {
        var ordered = new OrderedReceiver(null, null, 1);
        var sequenced = new SequencedReceiver(null, null);
        ordered.Receive(0, Numbered(0));
        ordered.Receive(5, Numbered(5));
        sequenced.Receive(9, Numbered(9));

        ordered.Reset();
        sequenced.Reset();

        Assert.Equal(0, ordered.CurrentMessage);
        Assert.Equal(0, ordered.MessagesQueued);
        var delivered = new List<int>();
        sequenced.Delivered = d => delivered.Add(d.ReadInt());
        // Without the reset, 0 would be older than 9 and be dropped.
        sequenced.Receive(0, Numbered(0));
        Assert.Equal(new[] { 0 }, delivered);
    }

    private static NetworkData Numbered(int value)
    {
        var data = new NetworkData(32);
        data.Write(value);
        return data;
    }
}
