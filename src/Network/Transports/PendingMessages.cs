using System.Runtime.InteropServices;

namespace Tavrin.Network.Transports;

/// <summary>
/// Messages (and their payload bytes) one connection delivered that the owner's thread has not taken yet. The
/// network thread counts what it adds and the owner what it takes, each in fields only it writes, on cache lines
/// of their own: no interlocked operation and no line shared for writing per message.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = 192)]
internal sealed class PendingMessages
{
    [FieldOffset(0)]
    private long _added;

    [FieldOffset(8)]
    private long _addedBytes;

    [FieldOffset(72)]
    private long _taken;

    [FieldOffset(80)]
    private long _takenBytes;

    /// <summary>The owner that takes the messages (set once, before the first is handed over), so a queued event needs no object of its own.</summary>
    [FieldOffset(144)]
    internal object? Owner;

    public int Count => (int)(Volatile.Read(ref _added) - Volatile.Read(ref _taken));

    public int ByteCount => (int)(Volatile.Read(ref _addedBytes) - Volatile.Read(ref _takenBytes));

    /// <summary>The network thread's side.</summary>
    internal void Add(int bytes)
    {
        Volatile.Write(ref _addedBytes, _addedBytes + bytes);
        Volatile.Write(ref _added, _added + 1);
    }

    /// <summary>Called by the owner's one thread for each message it takes, with the payload's byte size as delivered.</summary>
    public void Take(int bytes)
    {
        Volatile.Write(ref _takenBytes, _takenBytes + bytes);
        Volatile.Write(ref _taken, _taken + 1);
    }
}
