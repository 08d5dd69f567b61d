namespace Tavrin.Network;

/// <summary>One independent stream of ordered or sequenced messages; reliable and unreliable ones only name a delivery.</summary>
public sealed record Channel(int ID, ChannelType ChannelType);
