using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tavrin.Network.Transports;

/// <summary>
/// Room for several datagrams with their addresses, laid out as the Linux C library's multi-message calls
/// (sendmmsg, recvmmsg) take them, so one system call moves a whole tick's datagrams. Everything lives in
/// arrays on the pinned heap, made once: using it allocates nothing.
/// </summary>
internal sealed unsafe class DatagramBatch
{
    /// <summary>Room for any socket address (the C library's sockaddr_storage).</summary>
    public const int AddressBytes = 128;

    private readonly MultiMessage[] _messages;
    private readonly IoVector[] _vectors;
    private readonly byte[] _data;
    private readonly byte[] _addresses;

    public DatagramBatch(int capacity, int slotBytes)
    {
        Capacity = capacity;
        SlotBytes = slotBytes;
        _messages = GC.AllocateArray<MultiMessage>(capacity, pinned: true);
        _vectors = GC.AllocateArray<IoVector>(capacity, pinned: true);
        _data = GC.AllocateArray<byte>(capacity * slotBytes, pinned: true);
        _addresses = GC.AllocateArray<byte>(capacity * AddressBytes, pinned: true);
        for (int i = 0; i < capacity; i++)
        {
            _vectors[i].Base = (nint)Unsafe.AsPointer(ref _data[i * slotBytes]);
            _messages[i].Header.Name = (nint)Unsafe.AsPointer(ref _addresses[i * AddressBytes]);
            _messages[i].Header.Vectors = (nint)Unsafe.AsPointer(ref _vectors[i]);
            _messages[i].Header.VectorCount = 1;
        }
    }

    public int Capacity { get; }

    public int SlotBytes { get; }

    /// <summary>Slots in use: datagrams held to send, or received and not yet handed out.</summary>
    public int Count { get; set; }

    /// <summary>The first slot still to send or hand out.</summary>
    public int Next { get; set; }

    public Span<byte> Data(int slot) => _data.AsSpan(slot * SlotBytes, SlotBytes);

    public Span<byte> Address(int slot) => _addresses.AsSpan(slot * AddressBytes, AddressBytes);

    /// <summary>Bytes of the datagram in the slot: what was received, or what is to be sent.</summary>
    public int Length(int slot) => (int)_messages[slot].Length;

    public int AddressLength(int slot) => (int)_messages[slot].Header.NameLength;

    /// <summary>Whether the system cut the received datagram short for a slot too small.</summary>
    public bool Truncated(int slot) => (_messages[slot].Header.Flags & Truncation) != 0;

    /// <summary>Sets a slot up to send <paramref name="length"/> bytes of its data to the address of <paramref name="addressLength"/> bytes.</summary>
    public void SetSend(int slot, int length, int addressLength)
    {
        _vectors[slot].Length = (nuint)length;
        _messages[slot].Header.NameLength = (uint)addressLength;
        _messages[slot].Length = (uint)length;
    }

    /// <summary>Sends the held slots from <see cref="Next"/> on; the number sent, or -1 with the error code.</summary>
    public int SendFrom(nint socket, out int error)
    {
        int sent = sendmmsg(socket, (MultiMessage*)Unsafe.AsPointer(ref _messages[Next]), (uint)(Count - Next), 0);
        error = sent < 0 ? Marshal.GetLastPInvokeError() : 0;
        return sent;
    }

    /// <summary>Receives what waits, without waiting, into all slots; the number received, or -1 with the error code.</summary>
    public int ReceiveAll(nint socket, out int error)
    {
        for (int i = 0; i < Capacity; i++)
        {
            _vectors[i].Length = (nuint)SlotBytes;
            _messages[i].Header.NameLength = AddressBytes;
            _messages[i].Header.Flags = 0;
        }
        int received = recvmmsg(socket, (MultiMessage*)Unsafe.AsPointer(ref _messages[0]), (uint)Capacity, DontWait, 0);
        error = received < 0 ? Marshal.GetLastPInvokeError() : 0;
        return received;
    }

    public const int DontWait = 0x40;
    public const int WouldBlock = 11;
    public const int Interrupted = 4;
    private const int Truncation = 0x20;

    [DllImport("libc.so.6", SetLastError = true)]
    private static extern int sendmmsg(nint socket, MultiMessage* messages, uint count, int flags);

    [DllImport("libc.so.6", SetLastError = true)]
    private static extern int recvmmsg(nint socket, MultiMessage* messages, uint count, int flags, nint timeout);

    // The C library's struct iovec, struct msghdr and struct mmsghdr; pointer-sized fields keep the layout
    // right on 32- and 64-bit systems alike.
    [StructLayout(LayoutKind.Sequential)]
    private struct IoVector
    {
        public nint Base;
        public nuint Length;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MessageHeader
    {
        public nint Name;
        public uint NameLength;
        public nint Vectors;
        public nuint VectorCount;
        public nint Control;
        public nuint ControlLength;
        public int Flags;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MultiMessage
    {
        public MessageHeader Header;
        public uint Length;
    }
}
