using Tavrin.Network;

namespace VeskCo.Osk.Ability;

/// <summary>The carrier of one player's ability: the network entity, or an offline stand-in.</summary>
public interface IAbilityEntity
{
    IAbility? Ability { get; }

    AbilityState State { get; }

    /// <summary>The player's soldier; none until it exists (and while it is gone).</summary>
    IAbilityOwner? Owner { get; }

    void SendCustomAbilityData(NetworkData data);

    void RequestInternalStateSync();

    void RequestFireTrigger(AbilityTrigger trigger);

    void FireTriggerFromServer(AbilityState sourceState, AbilityTrigger trigger);

    void SendCharges();
}
