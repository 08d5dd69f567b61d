using VeskCo.StateMachine;
using Machine = VeskCo.StateMachine.StateMachine<VeskCo.Osk.Ability.AbilityStateTuple, VeskCo.Osk.Ability.AbilityTriggerTuple>;

namespace VeskCo.Osk.Ability;

/// <summary>The transition tables of the ability kinds; every kind starts in Idle and ends in Inactive for good.</summary>
public static class AbilityTables
{
    /// <summary>
    /// Grenade and barrier: Idle →Activate (charges left)→ Active; Active →ActivationComplete→ Cooldown or
    /// →ChargesFinished→ Inactive; Cooldown →CooldownComplete (charges left)→ Idle.
    /// </summary>
    public static Machine ChargedOneShot(Func<bool> hasCharges, Action onActive, Action onCooldown)
    {
        var machine = new Machine(AbilityStateUtils.Idle);
        machine.Configure(AbilityStateUtils.Idle)
            .PermitIf(AbilityTriggerUtils.Activate, AbilityStateUtils.Active, hasCharges);
        machine.Configure(AbilityStateUtils.Active)
            .OnEntry(onActive)
            .Permit(AbilityTriggerUtils.ActivationComplete, AbilityStateUtils.Cooldown)
            .Permit(AbilityTriggerUtils.ChargesFinished, AbilityStateUtils.Inactive);
        machine.Configure(AbilityStateUtils.Cooldown)
            .OnEntry(onCooldown)
            .PermitIf(AbilityTriggerUtils.CooldownComplete, AbilityStateUtils.Idle, hasCharges);
        machine.Configure(AbilityStateUtils.Inactive);
        return machine;
    }

    /// <summary>
    /// Spy plane: Idle →Activate (charges left)→ Active →Postactivate→ Postactivation, which ends in Cooldown
    /// (→ActivationComplete) or Inactive (→ChargesFinished); Cooldown →CooldownComplete (charges left)→ Idle.
    /// </summary>
    public static Machine WithPostactivation(Func<bool> hasCharges, Action onActive, Action onPostactivation, Action onCooldown)
    {
        var machine = new Machine(AbilityStateUtils.Idle);
        machine.Configure(AbilityStateUtils.Idle)
            .PermitIf(AbilityTriggerUtils.Activate, AbilityStateUtils.Active, hasCharges);
        machine.Configure(AbilityStateUtils.Active)
            .OnEntry(onActive)
            .Permit(AbilityTriggerUtils.Postactivate, AbilityStateUtils.Postactivation);
        machine.Configure(AbilityStateUtils.Postactivation)
            .OnEntry(onPostactivation)
            .Permit(AbilityTriggerUtils.ActivationComplete, AbilityStateUtils.Cooldown)
            .Permit(AbilityTriggerUtils.ChargesFinished, AbilityStateUtils.Inactive);
        machine.Configure(AbilityStateUtils.Cooldown)
            .OnEntry(onCooldown)
            .PermitIf(AbilityTriggerUtils.CooldownComplete, AbilityStateUtils.Idle, hasCharges);
        machine.Configure(AbilityStateUtils.Inactive);
        return machine;
    }
}
