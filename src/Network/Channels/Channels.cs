namespace Tavrin.Network;

/// <summary>The channels of one manager. Ids count up from 0 and are never removed; they are local to each peer.</summary>
public sealed class Channels
{
    private readonly Dictionary<int, Channel> _idToChannel = new();

    public int Count => _idToChannel.Count;

    public Channel AddChannel(ChannelType type)
    {
        var channel = new Channel(_idToChannel.Count, type);
        _idToChannel.Add(channel.ID, channel);
        return channel;
    }

    public Channel? GetChannel(int channelID) => _idToChannel.GetValueOrDefault(channelID);
}
