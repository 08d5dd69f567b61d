namespace VeskCo.Osk.Ability;

/// <summary>The triggers of an ability's state machine; the values travel on the wire.</summary>
public enum AbilityTrigger
{
    Activate = 0,
    Postactivate = 1,
    ActivationComplete = 2,
    CooldownComplete = 3,
    ChargesFinished = 4,
}
