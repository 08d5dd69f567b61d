namespace VeskCo.Osk.Ability;

/// <summary>What the ability button uses of the local player's ability.</summary>
public interface IClientAbility : IDisposable
{
    /// <summary>The state entered and the seconds already spent in it.</summary>
    event Action<AbilityState, float>? StateChanged;

    event Action<int>? ChargesChanged;

    void RequestFireTrigger(AbilityTrigger trigger);

    void RequestSyncState();

    bool CanFireTrigger(AbilityTrigger trigger);

    AbilityModel Model { get; }
}
