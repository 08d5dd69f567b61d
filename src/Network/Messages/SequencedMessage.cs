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

    /// <summary>
    /// Sends to each connected peer of <paramref name="live"/> but <paramref name="except"/>, as <see cref="Send"/>
    /// to each would. The state of every entity goes to every peer at each send tick: the message is wrapped once
    /// and only each peer's sequence number is written over before it is queued (queueing copies the bytes).
    /// </summary>
    public void Broadcast(NetworkData data, List<NetworkConnection> live, int channelID, NetworkConnection? except)
    {
        using NetworkData buffer = NetworkDataPooler.Main.Get();
        int seqAt = -1;
        for (int i = 0; i < live.Count; i++)
        {
            NetworkConnection connection = live[i];
            if (ReferenceEquals(connection, except) || !connection.IsConnected)
                continue;
            if ((uint)channelID > (uint)MaxChannelId)
            {
                // Said once for the broadcast, not once per peer.
                NetworkManager.LogError($"Channel {channelID} cannot carry sequenced messages (ids above {MaxChannelId} do not travel)");
                return;
            }
            ushort seq = connection.GenerateSequenceId(channelID);
            if (seqAt < 0)
                seqAt = Wrap(buffer, channelID, seq, data);
            else
                Renumber(buffer, seqAt, seq);
            connection.SendUnreliable(buffer);
        }
    }

    /// <summary>Writes another sequence number over the one a <see cref="Wrap"/> put at <paramref name="seqAt"/>.</summary>
    internal static void Renumber(NetworkData buffer, int seqAt, ushort seq) =>
        buffer.PatchBits(seqAt, NetworkInt.Field(seq, SequenceBits), SequenceBits + 1);

    /// <summary>Writes the wrapper and the message; the bit position of the sequence number.</summary>
    internal int Wrap(NetworkData buffer, int channelID, ushort seq, NetworkData data)
    {
        WriteMessageId(buffer);
        NetworkInt.Write(buffer, channelID, 0, MaxChannelId);
        int seqAt = buffer.WritePointer;
        NetworkInt.WriteField(buffer, seq, SequenceBits);
        buffer.Write(data, 0);
        return seqAt;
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
