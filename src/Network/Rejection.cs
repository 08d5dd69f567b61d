/*
 * Pairs a closed set of drop reasons with their number and a log phrase for each, so a new reason
 * needs both an enum member and an arm in the switch.
 */
namespace Tavrin.Network;

/// <summary>Why a datagram or a message from outside was dropped: what a summary line counts.</summary>
internal enum Rejection
{
    /// <summary>
    /// Values are implicit and run without gaps from 0 here to 15 at the last member, so a reason
    /// cast to int can serve as an index below Count.
    /// </summary>
    DatagramSize,
    PacketId,
    Checksum,
    PacketType,
    TruncatedPing,
    TruncatedHandshake,
    HandshakeMagic,
    HandshakeDirection,
    UnreadableToken,
    BatchCount,
    BatchSizes,
    ReliableFarAhead,
    OverQueueBound,
    MessageId,
    MessageHeader,
    NestedChannel,
}

internal static class Rejections
{
    /// <summary>
    /// Taken from the enum once, at type initialization, so it follows added members: 16 now. It
    /// exceeds the highest value by one only while no member gets an explicit number.
    /// </summary>
    public static readonly int Count = Enum.GetValues<Rejection>().Length;

    /// <summary>
    /// The first four phrases continue a noun the caller must supply, while the others stand alone.
    /// A member without an arm does not throw but yields its own name, and an undefined value its
    /// number, such as "16".
    /// </summary>
    public static string Describe(Rejection reason) => reason switch
    {
        Rejection.DatagramSize => "of invalid size",
        Rejection.PacketId => "with a foreign packet id",
        Rejection.Checksum => "with a wrong checksum",
        Rejection.PacketType => "of unknown type",
        Rejection.TruncatedPing => "truncated pings",
        Rejection.TruncatedHandshake => "truncated handshakes",
        Rejection.HandshakeMagic => "handshakes with a wrong magic",
        Rejection.HandshakeDirection => "unexpected handshakes",
        Rejection.UnreadableToken => "unreadable connect tokens",
        Rejection.BatchCount => "batches with an invalid message count",
        Rejection.BatchSizes => "batches whose message sizes do not match their length",
        Rejection.ReliableFarAhead => "reliable messages far ahead of the window",
        Rejection.OverQueueBound => "unreliable messages over the connection's queue bound",
        Rejection.MessageId => "messages without a valid message id",
        Rejection.MessageHeader => "messages with an invalid header",
        Rejection.NestedChannel => "channel messages wrapped in another",
        _ => reason.ToString(),
    };
}
