using Tavrin.Network;

namespace VeskCo.Osk.Ability;

/// <summary>What the ability's network entity sees of its ability.</summary>
public interface IAbility : IDisposable
{
    AbilityModel Model { get; }

    int Charges { get; set; }

    /// <summary>Engine game time, in seconds, when the current state was entered.</summary>
    float LastTimeStateChanged { get; }

    void ReceiveCustomAbilityData(NetworkData data);

    bool CanFireTrigger(AbilityTrigger trigger);

    AbilityState State { get; }
}
