/*
 * Provides a ready tuple for each ability trigger, reached directly by field, as the transition
 * tables do, or through Of when only the enum value is known.
 */
namespace VeskCo.Osk.Ability;

/// <summary>One shared, immutable tuple per ability trigger, used to set up every machine.</summary>
public static class AbilityTriggerUtils
{
    public static readonly AbilityTriggerTuple Activate = new(AbilityTrigger.Activate);
    public static readonly AbilityTriggerTuple Postactivate = new(AbilityTrigger.Postactivate);
    public static readonly AbilityTriggerTuple ActivationComplete = new(AbilityTrigger.ActivationComplete);
    public static readonly AbilityTriggerTuple CooldownComplete = new(AbilityTrigger.CooldownComplete);
    public static readonly AbilityTriggerTuple ChargesFinished = new(AbilityTrigger.ChargesFinished);

    /// <summary>
    /// A number that names no trigger, such as 9, gets a new tuple named "9", which equals none of
    /// the shared ones.
    /// </summary>
    public static AbilityTriggerTuple Of(AbilityTrigger trigger) => trigger switch
    {
        AbilityTrigger.Activate => Activate,
        AbilityTrigger.Postactivate => Postactivate,
        AbilityTrigger.ActivationComplete => ActivationComplete,
        AbilityTrigger.CooldownComplete => CooldownComplete,
        AbilityTrigger.ChargesFinished => ChargesFinished,
        _ => new AbilityTriggerTuple(trigger),
    };
}
