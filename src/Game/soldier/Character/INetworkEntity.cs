namespace VeskCo.Game.Character;

/// <summary>The soldier as an entity of the network.</summary>
public interface INetworkEntity
{
    /// <summary>This process drives the soldier.</summary>
    bool HasControl { get; }

    int EntityId { get; }
}
