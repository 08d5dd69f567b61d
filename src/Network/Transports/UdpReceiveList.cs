namespace Tavrin.Network.Transports;

/// <summary>
/// Which reliable identifiers were delivered, so that each is delivered exactly once, across the 16-bit wrap.
/// </summary>
/// <remarks>
/// Keeps the lowest identifier not yet delivered plus one bit per identifier in the window above it. Everything
/// older than that identifier was delivered. A sender never has more than 500 messages outstanding and the
/// lowest undelivered one is never acknowledged, so no honest identifier lies beyond the window.
/// </remarks>
internal sealed class UdpReceiveList
{
    public const int WindowSize = 1024;

    private readonly ulong[] _received = new ulong[WindowSize / 64];

    public UdpReceiveList()
        : this(UdpReliableQueue.FirstId)
    {
    }

    internal UdpReceiveList(ushort next) => Next = next;

    public enum Result
    {
        /// <summary>Not seen before: deliver and acknowledge.</summary>
        New,

        /// <summary>Delivered before: acknowledge again (our first acknowledgement was lost), do not deliver.</summary>
        Duplicate,

        /// <summary>Further ahead than any honest sender can be: neither deliver nor acknowledge.</summary>
        OutOfWindow,
    }

    /// <summary>The lowest identifier not yet delivered.</summary>
    public ushort Next { get; private set; }

    public bool IsRead(ushort id)
    {
        ushort distance = unchecked((ushort)(id - Next));
        if (distance >= 32768)
            return true;
        return distance < WindowSize && Get(id);
    }

    /// <summary>Classifies <paramref name="id"/> and records it when it is new.</summary>
    public Result SetRead(ushort id)
    {
        ushort distance = unchecked((ushort)(id - Next));
        if (distance >= 32768)
            return Result.Duplicate;
        if (distance >= WindowSize)
            return Result.OutOfWindow;
        if (Get(id))
            return Result.Duplicate;
        Set(id, true);
        while (Get(Next))
        {
            Set(Next, false);
            Next = unchecked((ushort)(Next + 1));
        }
        return Result.New;
    }

    public void Reset()
    {
        Array.Clear(_received);
        Next = UdpReliableQueue.FirstId;
    }

    private bool Get(ushort id)
    {
        int bit = id & (WindowSize - 1);
        return (_received[bit >> 6] & (1UL << bit)) != 0;
    }

    private void Set(ushort id, bool value)
    {
        int bit = id & (WindowSize - 1);
        if (value)
            _received[bit >> 6] |= 1UL << bit;
        else
            _received[bit >> 6] &= ~(1UL << bit);
    }
}
