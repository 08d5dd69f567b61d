using Tavrin.Network.Types;

namespace Tavrin.Network;

/// <summary>Sequenced delivery: a message wrapped with its channel and sequence number and sent unreliably; the receiver keeps the newest only.</summary>
internal sealed class SequencedMessage : MessageHandler
{
    private const int SequenceBits = 16;

    public SequencedMessage(NetworkManager networkManager, int messageId)
        : base(networkManager, messageId)
    {
    }

    /// <summary>The wrapper carries the channel ranged over 0 to this.</summary>
    public int MaxChannelId => NetworkManager.MaxConnections + 255;

    public void Send(NetworkData data, NetworkConnection connection, int channelID)
    {
        if ((uint)channelID > (uint)MaxChannelId)
        {
            NetworkManager.LogError($"Channel {channelID} cannot carry sequenced messages (ids above {MaxChannelId} do not travel)");
            return;
        }
        ushort seq = connection.GenerateSequenceId(channelID);
        using NetworkData buffer = NetworkDataPooler.Main.Get();
        Wrap(buffer, channelID, seq, data);
        connection.SendUnreliable(buffer);
    }

    internal void Wrap(NetworkData buffer, int channelID, ushort seq, NetworkData data)
    {
        WriteMessageId(buffer);
        NetworkInt.Write(buffer, channelID, 0, MaxChannelId);
        NetworkInt.WriteField(buffer, seq, SequenceBits);
        buffer.Write(data, 0);
    }

    public override void Receive(NetworkData data, NetworkConnection sender) => Unwrap(data, sender);

    /// <summary>Reads the channel and number and hands the stream, read position at the wrapped message, to the channel's receiver.</summary>
    internal void Unwrap(NetworkData data, NetworkConnection sender)
    {
        if (data.UnreadBits < NetworkInt.BitsRequired(0, MaxChannelId) + 1 + SequenceBits + 1)
        {
            NetworkManager.Reject(sender, Rejection.MessageHeader);
            return;
        }
        int channel = NetworkInt.Read(data, 0, MaxChannelId);
        int seq = NetworkInt.Read(data, SequenceBits);
        if (channel < 0 || channel > MaxChannelId || seq < 0)
        {
            NetworkManager.Reject(sender, Rejection.MessageHeader);
            return;
        }
        sender.ReceiveSequenced(channel, (ushort)seq, data);
    }
}
