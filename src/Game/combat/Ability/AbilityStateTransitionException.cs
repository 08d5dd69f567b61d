namespace VeskCo.Osk.Ability;

/// <summary>A refused transition, for callers that want to raise one; the machines themselves ignore refusals.</summary>
public sealed class AbilityStateTransitionException(AbilityState from, AbilityState to)
    : Exception($"AbilityStateTransitionException: Unable to transition from {from} to {to}.");
