using Tavrin.Network;
using VeskCo.StateMachine;

namespace VeskCo.Osk.Ability;

/// <summary>
/// The spy plane's timing: after the activation delay it enters its post-activation phase, which lasts the
/// ability's duration. Its flight and its minimap layer come with the spy plane's own work.
/// </summary>
public sealed class SpyplaneAbility(AbilityModel model, IAbilityEntity entity, IAbilityHost host) : Ability(model, entity, host)
{
    protected override StateMachine<AbilityStateTuple, AbilityTriggerTuple> SetUpStateMachine() =>
        AbilityTables.WithPostactivation(() => Charges > 0, Activated, PostActivate, CoolingDown);

    protected override void SetUpAllowedTransitionsByClients() =>
        TransitionsAllowedByClient[AbilityState.Idle] = [AbilityTrigger.Activate];

    private void Activated()
    {
        if (!Host.IsServer)
            return;
        Charges--;
        AbilityEntity.SendCharges();
        FireWithDelay(AbilityTrigger.Postactivate, Model.ActivationDelay);
    }

    // The trigger is chosen by the charges left when the duration is over.
    private void PostActivate()
    {
        if (Host.IsServer)
            RunWithDelay(() => Fire(Charges <= 0 ? AbilityTrigger.ChargesFinished : AbilityTrigger.ActivationComplete), Model.AbilityDuration);
    }

    private void CoolingDown()
    {
        if (Host.IsServer)
            FireWithDelay(AbilityTrigger.CooldownComplete, Model.CooldownDuration);
    }

    public override void ReceiveCustomAbilityData(NetworkData data)
    {
    }
}
