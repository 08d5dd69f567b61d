using Tavrin.Network;
using Tavrin.Network.Transports;

namespace Ostrelan.Game.Tests.Net;

/// <summary>The sender's resend slots and the receiver's record of delivered identifiers.</summary>
public sealed class ReliableBookkeepingTests
{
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
        Assert.Equal(UdpReceiveList.Result.New, list.SetRead(UdpReliableQueue.FirstId));
    }

    [Fact]
    public void A_late_acknowledgement_of_an_older_message_does_not_end_the_resends_of_the_one_now_in_its_slot()
    {
        var queue = new UdpReliableQueue();
        var pool = new NetworkDataPooler();
        for (int i = 0; i < UdpReliableQueue.BufferSize; i++)
        {
            Assert.True(queue.Add(pool.Get(), 0, out ushort id));
            Assert.True(queue.Remove(id));
        }
        Assert.True(queue.Add(pool.Get(), 0, out ushort reused));
        Assert.Equal(UdpReliableQueue.FirstId + UdpReliableQueue.BufferSize, reused);

        Assert.False(queue.Remove(UdpReliableQueue.FirstId)); // a duplicate acknowledgement of the first message
        Assert.Equal(1, queue.Outstanding);
        Assert.True(queue.Remove(reused));
    }

    [Fact]
    public void A_full_window_holds_later_messages_in_order_until_acknowledgements_free_their_slots()
    {
        var queue = new UdpReliableQueue();
        var pool = new NetworkDataPooler();
        for (int i = 0; i < UdpReliableQueue.BufferSize; i++)
            Assert.True(queue.Add(pool.Get(), 0, out _));
        NetworkData held1 = pool.Get(), held2 = pool.Get();
        Assert.False(queue.Add(held1, 0, out _));
        Assert.False(queue.Add(held2, 0, out _));

        Assert.False(queue.TryAdmitBacklog(0, out _, out _));
        queue.Remove(UdpReliableQueue.FirstId + 1); // not the slot the next message needs
        Assert.False(queue.TryAdmitBacklog(0, out _, out _));
        queue.Remove(UdpReliableQueue.FirstId);
        Assert.True(queue.TryAdmitBacklog(0, out ushort id, out NetworkData admitted));
        Assert.Same(held1, admitted);
        Assert.Equal(UdpReliableQueue.FirstId + UdpReliableQueue.BufferSize, id);
    }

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
