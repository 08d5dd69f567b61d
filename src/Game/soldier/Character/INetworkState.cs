using Tavrin.Network;

namespace VeskCo.Game.Character;

/// <summary>A block of an entity's network state; the read consumes exactly what the write produced.</summary>
public interface INetworkState
{
    void WriteState(NetworkData data);

    void ReadState(NetworkData data);
}
