using Tavrin.Network;

namespace VeskCo.Osk.Ability;

/// <summary>The abilities' share of the game session: the entities by player id and the soldiers that carry them.</summary>
public sealed class AbilitySession
{
    public Dictionary<string, AbilityNetworkEntity> Instances { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// The soldiers by the network manager whose copy they are and their player id: a process that holds several
    /// managers (a host with its own client) has one copy of a soldier in each.
    /// </summary>
    public Dictionary<(NetworkManager? Manager, string PlayerId), IAbilityOwner> Owners { get; } = new();

    public event Action<AbilityNetworkEntity, string>? LocalAbilityNetworkEntityCreated;

    public event Action<AbilityNetworkEntity, string>? AbilityNetworkEntityCreated;

    /// <summary>A player's soldier was created (or created again after a respawn).</summary>
    public event Action<NetworkManager?, string, IAbilityOwner>? OwnerCreated;

    public void RaiseLocalCreated(AbilityNetworkEntity entity, string playerId) => LocalAbilityNetworkEntityCreated?.Invoke(entity, playerId);

    public void RaiseCreated(AbilityNetworkEntity entity, string playerId) => AbilityNetworkEntityCreated?.Invoke(entity, playerId);

    public void AnnounceOwner(NetworkManager? manager, string playerId, IAbilityOwner owner)
    {
        Owners[(manager, playerId)] = owner;
        OwnerCreated?.Invoke(manager, playerId, owner);
    }

    public void RemoveOwner(NetworkManager? manager, string playerId, IAbilityOwner owner)
    {
        if (Owners.TryGetValue((manager, playerId), out var held) && ReferenceEquals(held, owner))
            Owners.Remove((manager, playerId));
    }
}
