using System.Net;
using System.Net.Sockets;

namespace Tavrin.Network.Transports;

/// <summary>
/// The datagram socket the transport owns. Only the transport's thread touches it. Tests wrap it to inject
/// loss, duplication, reordering and delay.
/// </summary>
internal interface IUdpSocket : IDisposable
{
    AddressFamily AddressFamily { get; }

    /// <summary>The bound address, once the socket has one.</summary>
    IPEndPoint? LocalEndPoint { get; }

    /// <summary>
    /// Whether a datagram waits; the transport receives only while this holds, so no receive blocks. (A byte
    /// count would read 0 for an empty datagram and leave it blocking everything queued behind it.)
    /// </summary>
    bool HasData { get; }

    /// <summary>
    /// Receives one datagram into <paramref name="buffer"/> and returns its length; a datagram longer than the
    /// buffer returns the buffer's length. The sender's endpoint may be an object the socket hands out again
    /// for the same sender: treat it as read-only.
    /// </summary>
    int Receive(byte[] buffer, out IPEndPoint remote);

    /// <summary>Datagrams the socket took from the system and has not handed out: what waiting on it does not see.</summary>
    bool HoldsReceived => false;

    /// <summary>Receives one datagram when one waits; false, at once, when none does.</summary>
    bool TryReceive(byte[] buffer, out int count, out IPEndPoint? remote) => ReceiveIfWaiting(this, buffer, out count, out remote);

    /// <summary><see cref="TryReceive"/> as a check of <see cref="HasData"/> and then a receive.</summary>
    public static bool ReceiveIfWaiting(IUdpSocket socket, byte[] buffer, out int count, out IPEndPoint? remote)
    {
        if (!socket.HasData)
        {
            count = 0;
            remote = null;
            return false;
        }
        count = socket.Receive(buffer, out IPEndPoint from);
        remote = from;
        return true;
    }

    void Send(byte[] bytes, int count, IPEndPoint remote);

    /// <summary>
    /// Sends the datagram by the next <see cref="FlushSends"/> at the latest, so that a socket that can may
    /// hand several to the system in one call; one that cannot sends it at once. Failures go to
    /// <paramref name="errors"/>, never to the caller.
    /// </summary>
    void SendLater(byte[] bytes, int count, IPEndPoint remote, IUdpSendErrors errors)
    {
        try
        {
            Send(bytes, count, remote);
        }
        catch (Exception e)
        {
            errors.SendFailed(e);
        }
    }

    /// <summary>Sends whatever <see cref="SendLater"/> holds, in order.</summary>
    void FlushSends(IUdpSendErrors errors)
    {
    }

    /// <summary>
    /// The operating-system socket, for waiting on several at once; none for sockets that are not one, whose
    /// owner then checks <see cref="HasData"/> at short intervals.
    /// </summary>
    Socket? WaitHandle => null;
}

/// <summary>Where a socket reports the failure of a send it made on its own time.</summary>
internal interface IUdpSendErrors
{
    void SendFailed(Exception error);
}

/// <summary>Opens the transport's sockets.</summary>
internal interface IUdpSocketFactory
{
    /// <summary>A socket of the family, bound to <paramref name="bind"/> or, when none, unbound (the system picks a port on the first send).</summary>
    IUdpSocket Open(AddressFamily family, IPEndPoint? bind);
}

internal sealed class UdpSocketFactory : IUdpSocketFactory
{
    public static readonly UdpSocketFactory Instance = new();

    public IUdpSocket Open(AddressFamily family, IPEndPoint? bind) =>
        bind is null ? new CustomUdpClient(family) : new CustomUdpClient(bind);
}
