/*
 * Provides a ready tuple for each ability state, reached directly by field or through Of, which
 * picks the field by enum value.
 */
namespace VeskCo.Osk.Ability;

/// <summary>One shared, immutable tuple per ability state, used to set up every machine.</summary>
public static class AbilityStateUtils
{
    public static readonly AbilityStateTuple Inactive = new(AbilityState.Inactive);
    public static readonly AbilityStateTuple Idle = new(AbilityState.Idle);
    public static readonly AbilityStateTuple Active = new(AbilityState.Active);
    public static readonly AbilityStateTuple Cooldown = new(AbilityState.Cooldown);
    public static readonly AbilityStateTuple Postactivation = new(AbilityState.Postactivation);

    /// <summary>
    /// A value outside the enum, such as 7, gets a new tuple on each call, named by its number.
    /// </summary>
    public static AbilityStateTuple Of(AbilityState state) => state switch
    {
        AbilityState.Inactive => Inactive,
        AbilityState.Idle => Idle,
        AbilityState.Active => Active,
        AbilityState.Cooldown => Cooldown,
        AbilityState.Postactivation => Postactivation,
        _ => new AbilityStateTuple(state),
    };
}
