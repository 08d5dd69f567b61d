using Tavrin.Network;

namespace VeskCo.Osk.Ability;

/// <summary>
/// An ability's carrier without a network manager: its custom data goes to the paired side
/// (<see cref="PairWith"/>), which passes it to its own ability, or at once to this ability when the entity views
/// its own data. A trigger asked for fires here at once; what a server would send to its clients has no one to
/// go to. Main thread.
/// </summary>
public class MockAbilityEntity(IAbility? ability, bool viewsOwnData = false) : IAbilityEntity
{
    private MockAbilityEntity? _other;

    public IAbility? Ability { get; set; } = ability;

    public AbilityState State => Ability?.State ?? AbilityState.Inactive;

    public IAbilityOwner? Owner { get; set; }

    /// <summary>Joins two entities both ways, as a server's and a viewer's copy of one ability.</summary>
    public void PairWith(MockAbilityEntity other)
    {
        _other = other;
        other._other = this;
    }

    public void SendCustomAbilityData(NetworkData data)
    {
        if (viewsOwnData)
            Deliver(Ability, data);
        Deliver(_other?.Ability, data);
    }

    private static void Deliver(IAbility? ability, NetworkData data)
    {
        if (ability is null)
            return;
        // Each side reads its own copy, from the start, leaving the sender's read position alone.
        using NetworkData copy = NetworkDataPooler.Main.Get();
        copy.Write(data, 0);
        copy.ReadPointer = 0;
        ability.ReceiveCustomAbilityData(copy);
    }

    // There is no server to ask and no client to tell: the request fires here, the rest has nobody to reach.
    public void RequestFireTrigger(AbilityTrigger trigger) => (Ability as IAbilityNetworkEntityHandler)?.RequestFireTriggerByClient(trigger);

    public void RequestInternalStateSync()
    {
    }

    public void FireTriggerFromServer(AbilityState sourceState, AbilityTrigger trigger)
    {
    }

    public void SendCharges()
    {
    }
}
