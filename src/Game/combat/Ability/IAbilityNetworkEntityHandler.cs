namespace VeskCo.Osk.Ability;

/// <summary>What the network entity calls on its ability when the server's messages arrive.</summary>
public interface IAbilityNetworkEntityHandler
{
    /// <summary>A transition the server made from <paramref name="currentState"/>; replayed on viewing machines.</summary>
    void FireTriggerFromServer(AbilityState currentState, AbilityTrigger trigger);

    /// <summary>The state and the engine time it was entered at.</summary>
    void UpdateState(AbilityState state, float timeStateEntered);

    /// <summary>Server: a client asked for the trigger.</summary>
    void RequestFireTriggerByClient(AbilityTrigger trigger);
}
