using Tavrin.Network.Transports;
using Tavrin.Network.Types;

namespace Tavrin.Network;

/// <summary>
/// Ordered delivery: a message wrapped with its channel and sequence number and sent reliably; the receiver's
/// <see cref="OrderedReceiver"/> puts the channel back in sending order.
/// </summary>
internal sealed class OrderedMessage : MessageHandler
{
    /// <summary>The wrapper carries the channel in 7 magnitude bits.</summary>
    public const int MaxChannelId = 127;

    private const int ChannelBits = 7;
    private const int SequenceBits = 16;

    public OrderedMessage(NetworkManager networkManager, int messageId)
        : base(networkManager, messageId)
    {
    }

    public void Send(NetworkData data, NetworkConnection connection, int channelID)
    {
        if ((uint)channelID > MaxChannelId)
        {
            // Higher ids would lose their top bits and share a receiver with another channel.
            NetworkManager.LogError($"Channel {channelID} cannot carry ordered messages (ids above {MaxChannelId} do not travel)");
            return;
        }
        // A number spent on a message the transport then refuses would leave a gap that holds the channel
        // at the receiver for good, so a message too large for its wrapper is refused here, numberless.
        int bits = WrapperBits + data.WritePointer;
        if (bits > UdpConnection.MaxPayloadBits)
        {
            NetworkManager.LogError($"Ordered message of {bits} bits on channel {channelID} is too large to send (at most {UdpConnection.MaxPayloadBits})");
            return;
        }
        ushort seq = connection.GenerateSequenceId(channelID);
        using NetworkData buffer = NetworkDataPooler.Main.Get();
        Wrap(buffer, channelID, seq, data);
        connection.SendReliable(buffer);
    }

    /// <summary>The message id, channel and sequence fields in front of the wrapped message.</summary>
    private static int WrapperBits => NetworkInt.BitsRequired(0, NetworkManager.MessageTypes - 1) + 1 + ChannelBits + 1 + SequenceBits + 1;

    internal void Wrap(NetworkData buffer, int channelID, ushort seq, NetworkData data)
    {
        WriteMessageId(buffer);
        NetworkInt.WriteField(buffer, channelID, ChannelBits);
        NetworkInt.WriteField(buffer, seq, SequenceBits);
        buffer.Write(data, 0);
    }

    public override void Receive(NetworkData data, NetworkConnection sender) => Unwrap(data, sender);

    /// <summary>Reads the channel and number and hands the stream, read position at the wrapped message, to the channel's receiver.</summary>
    internal void Unwrap(NetworkData data, NetworkConnection sender)
    {
        if (data.UnreadBits < ChannelBits + 1 + SequenceBits + 1)
        {
            NetworkManager.Reject(sender, Rejection.MessageHeader);
            return;
        }
        int channel = NetworkInt.Read(data, ChannelBits);
        int seq = NetworkInt.Read(data, SequenceBits);
        if (channel < 0 || seq < 0)
        {
            NetworkManager.Reject(sender, Rejection.MessageHeader);
            return;
        }
        sender.ReceiveOrdered(channel, (ushort)seq, data);
    }
}
