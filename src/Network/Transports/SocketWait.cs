using System.Net.Sockets;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tavrin.Network.Transports;

/// <summary>
/// Waits until one of a few sockets has a datagram, and tells which: on Linux one poll call on the descriptors,
/// without the managed select's list handling; elsewhere, and after any error, the managed select.
/// </summary>
internal sealed unsafe class SocketWait
{
    /// <summary>Sockets one wait takes at most (the transport's two and its wake-up socket).</summary>
    public const int MaxSockets = 8;

    private const short Readable = 0x1;
    private const int Interrupted = 4;

    private readonly PollDescriptor[] _set = GC.AllocateArray<PollDescriptor>(MaxSockets, pinned: true);
    private readonly List<Socket> _select = new(MaxSockets);
    private bool _native = OperatingSystem.IsLinux();

    /// <summary>
    /// Blocks up to <paramref name="milliseconds"/> until a socket of the list is readable. Returns a mask with
    /// bit i set when socket i may be readable (all bits when the wait cannot tell).
    /// </summary>
    public int Wait(IReadOnlyList<Socket> sockets, int milliseconds)
    {
        int count = Math.Min(sockets.Count, MaxSockets);
        if (_native)
        {
            for (int i = 0; i < count; i++)
                _set[i] = new PollDescriptor((int)sockets[i].SafeHandle.DangerousGetHandle(), Readable);
            int ready;
            try
            {
                ready = poll((PollDescriptor*)Unsafe.AsPointer(ref _set[0]), (nuint)count, milliseconds);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _native = false;
                return SelectWait(sockets, count, milliseconds);
            }
            if (ready >= 0)
            {
                int mask = 0;
                for (int i = 0; i < count && ready > 0; i++)
                {
                    if (_set[i].ReturnedEvents != 0)
                        mask |= 1 << i;
                }
                return mask;
            }
            if (Marshal.GetLastPInvokeError() == Interrupted)
                return 0;
            _native = false;
        }
        return SelectWait(sockets, count, milliseconds);
    }

    private int SelectWait(IReadOnlyList<Socket> sockets, int count, int milliseconds)
    {
        _select.Clear();
        for (int i = 0; i < count; i++)
            _select.Add(sockets[i]);
        if (count == 1)
            _select[0].Poll(milliseconds * 1000, SelectMode.SelectRead);
        else
            Socket.Select(_select, null, null, milliseconds * 1000);
        return -1;
    }

    [DllImport("libc.so.6", SetLastError = true)]
    private static extern int poll(PollDescriptor* descriptors, nuint count, int milliseconds);

    // The C library's struct pollfd.
    [StructLayout(LayoutKind.Sequential)]
    private struct PollDescriptor(int descriptor, short events)
    {
        public int Descriptor = descriptor;
        public short Events = events;
        public short ReturnedEvents;
    }
}
