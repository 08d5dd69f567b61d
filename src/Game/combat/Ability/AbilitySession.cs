namespace VeskCo.Osk.Ability;

/// <summary>The abilities' share of the game session: the entities by player id and the soldiers that carry them.</summary>
public sealed class AbilitySession
{
    public Dictionary<string, AbilityNetworkEntity> Instances { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, IAbilityOwner> Owners { get; } = new(StringComparer.Ordinal);

    public event Action<AbilityNetworkEntity, string>? LocalAbilityNetworkEntityCreated;

    public event Action<AbilityNetworkEntity, string>? AbilityNetworkEntityCreated;

    /// <summary>A player's soldier was created (or created again after a respawn).</summary>
    public event Action<string, IAbilityOwner>? OwnerCreated;

    public void RaiseLocalCreated(AbilityNetworkEntity entity, string playerId) => LocalAbilityNetworkEntityCreated?.Invoke(entity, playerId);

    public void RaiseCreated(AbilityNetworkEntity entity, string playerId) => AbilityNetworkEntityCreated?.Invoke(entity, playerId);

    public void AnnounceOwner(string playerId, IAbilityOwner owner)
    {
        Owners[playerId] = owner;
        OwnerCreated?.Invoke(playerId, owner);
    }

    public void RemoveOwner(string playerId, IAbilityOwner owner)
    {
        if (Owners.TryGetValue(playerId, out var held) && ReferenceEquals(held, owner))
            Owners.Remove(playerId);
    }
}
