using System.Net.Sockets;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tavrin.Network.Transports;

/// <summary>
/// Waits until one of a few sockets has a datagram, and tells which. On Linux an epoll set, made once for a list
/// of sockets and kept (two lists at a time), so a wait costs one system call that does no per-socket work;
/// where that cannot be had, one poll call on the descriptors; elsewhere, and after any error, the managed select.
/// </summary>
/// <remarks>One thread waits; <see cref="Close"/> must not run during a wait.</remarks>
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
        if (_epollUsable)
        {
            int mask = EpollWait(sockets, count, milliseconds);
            if (mask >= 0)
                return mask;
        }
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

    // ---- epoll (Linux) ----

    private const int CloseOnExec = 0x80000;
    private const int ControlAdd = 1;
    private const int EpollReadable = 0x1;

    // struct epoll_event is packed on x86-64 (12 bytes, the data at 4) and naturally aligned elsewhere (16, at 8).
    private static readonly int EventBytes = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? 12 : 16;
    private static readonly int DataOffset = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? 4 : 8;

    private readonly byte[] _events = GC.AllocateArray<byte>(MaxSockets * 16, pinned: true);
    // Two sets, each made once for its list of sockets: a caller that alternates between two lists (the network
    // thread standing by on its wake-up socket alone, then on all its sockets around pings) switches sets
    // instead of making one anew, which would cost a close, a create and a control call per socket each switch.
    private readonly EpollSet[] _sets = [new(), new()];
    private int _lastUsed;
    private bool _epollUsable = OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64;

    /// <summary>One epoll wait on the set of these sockets (made when no kept set has them); the ready mask, or -1 to fall back.</summary>
    private int EpollWait(IReadOnlyList<Socket> sockets, int count, int milliseconds)
    {
        try
        {
            EpollSet? set = Find(sockets, count);
            if (set is null)
            {
                // The set used longer ago gives way.
                int replaced = 1 - _lastUsed;
                set = _sets[replaced];
                _lastUsed = replaced;
                SetsMade++;
                if (!set.Register(sockets, count))
                {
                    Close();
                    _epollUsable = false;
                    return -1;
                }
            }
            int ready = epoll_wait(set.Descriptor, (byte*)Unsafe.AsPointer(ref _events[0]), count, milliseconds);
            if (ready < 0)
            {
                if (Marshal.GetLastPInvokeError() == Interrupted)
                    return 0;
                Close();
                _epollUsable = false;
                return -1;
            }
            int mask = 0;
            for (int i = 0; i < ready; i++)
            {
                ulong index = BitConverter.ToUInt64(_events, i * EventBytes + DataOffset);
                if (index < MaxSockets)
                    mask |= 1 << (int)index;
            }
            return mask;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _epollUsable = false;
            return -1;
        }
    }

    private EpollSet? Find(IReadOnlyList<Socket> sockets, int count)
    {
        for (int i = 0; i < _sets.Length; i++)
        {
            if (_sets[i].Holds(sockets, count))
            {
                _lastUsed = i;
                return _sets[i];
            }
        }
        return null;
    }

    /// <summary>Gives the epoll sets back to the system; the next wait makes a new one.</summary>
    public void Close()
    {
        foreach (EpollSet set in _sets)
            set.Close();
    }

    /// <summary>Epoll sets made since this wait was created (diagnostics and tests: each is a create and a control call per socket).</summary>
    internal int SetsMade { get; private set; }

    /// <summary>An epoll descriptor and the sockets it watches, in list order: the event data of socket i is i.</summary>
    private sealed class EpollSet
    {
        private readonly Socket?[] _registered = new Socket?[MaxSockets];
        private int _count;

        public int Descriptor { get; private set; } = -1;

        public bool Holds(IReadOnlyList<Socket> sockets, int count)
        {
            if (Descriptor < 0 || count != _count)
                return false;
            for (int i = 0; i < count; i++)
            {
                if (!ReferenceEquals(sockets[i], _registered[i]))
                    return false;
            }
            return true;
        }

        public bool Register(IReadOnlyList<Socket> sockets, int count)
        {
            Close();
            Descriptor = epoll_create1(CloseOnExec);
            if (Descriptor < 0)
                return false;
            byte* item = stackalloc byte[16];
            for (int i = 0; i < count; i++)
            {
                new Span<byte>(item, 16).Clear();
                *(uint*)item = EpollReadable;
                *(ulong*)(item + DataOffset) = (ulong)i;
                if (epoll_ctl(Descriptor, ControlAdd, (int)sockets[i].SafeHandle.DangerousGetHandle(), item) != 0)
                    return false;
                _registered[i] = sockets[i];
            }
            _count = count;
            return true;
        }

        public void Close()
        {
            if (Descriptor >= 0)
                close(Descriptor);
            Descriptor = -1;
            Array.Clear(_registered);
            _count = 0;
        }
    }

    [DllImport("libc.so.6", SetLastError = true)]
    private static extern int epoll_create1(int flags);

    [DllImport("libc.so.6", SetLastError = true)]
    private static extern int epoll_ctl(int epoll, int operation, int descriptor, byte* item);

    [DllImport("libc.so.6", SetLastError = true)]
    private static extern int epoll_wait(int epoll, byte* events, int maxEvents, int milliseconds);

    [DllImport("libc.so.6", SetLastError = true)]
    private static extern int close(int descriptor);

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
