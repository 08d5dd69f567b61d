namespace Tavrin.Network.Transports;

/// <summary>
/// Messages (and their payload bytes) one connection delivered that the owner's thread has not taken yet. The
/// network thread adds, the owner takes; both through interlocked operations.
/// </summary>
public sealed class PendingMessages
{
    internal int Messages;
    internal int Bytes;

    /// <summary>The owner that takes the messages (set once, before the first is handed over), so a queued event needs no object of its own.</summary>
    internal object? Owner;

    public int Count => Volatile.Read(ref Messages);

    public int ByteCount => Volatile.Read(ref Bytes);

    internal void Add(int bytes)
    {
        Interlocked.Increment(ref Messages);
        Interlocked.Add(ref Bytes, bytes);
    }

    /// <summary>Called by the owner for each message it takes, with the payload's byte size as delivered.</summary>
    public void Take(int bytes)
    {
        Interlocked.Decrement(ref Messages);
        Interlocked.Add(ref Bytes, -bytes);
    }
}
