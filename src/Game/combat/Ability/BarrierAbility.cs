using Tavrin.Network;
using VeskCo.StateMachine;

namespace VeskCo.Osk.Ability;

/// <summary>
/// The barrier's timing: one use per charge, then the cooldown. Placing the barrier itself comes with the
/// barrier's own work; until then a use spends its charge and places nothing.
/// </summary>
public sealed class BarrierAbility(AbilityModel model, IAbilityEntity entity, IAbilityHost host) : Ability(model, entity, host)
{
    protected override StateMachine<AbilityStateTuple, AbilityTriggerTuple> SetUpStateMachine() =>
        AbilityTables.ChargedOneShot(() => Charges > 0, ExecuteAbility, CoolingDown);

    protected override void SetUpAllowedTransitionsByClients() =>
        TransitionsAllowedByClient[AbilityState.Idle] = [AbilityTrigger.Activate];

    private void ExecuteAbility()
    {
        if (!Host.IsServer)
            return;
        Charges--;
        AbilityEntity.SendCharges();
        Fire(Charges <= 0 ? AbilityTrigger.ChargesFinished : AbilityTrigger.ActivationComplete);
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
