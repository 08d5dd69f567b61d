namespace VeskCo.Osk.Ability;

/// <summary>The states of a soldier's ability; the values travel on the wire.</summary>
public enum AbilityState
{
    Inactive = 0,
    Idle = 1,
    Active = 2,
    Cooldown = 3,
    Postactivation = 4,
}
