/*
 * Passes keyboard fire, breath-holding and stance commands on to the soldier's parts; a command
 * whose part is absent does nothing.
 */
using Enums;

// What keyboard controls drive of this soldier.
public sealed partial class PlayerBehaviour : IKeyboardTarget
{
    void IKeyboardTarget.Fire() => PlayerWeapon?.Fire();

    void IKeyboardTarget.StartHolding() => PlayerBreathing?.StartHolding();

    void IKeyboardTarget.StopHolding() => PlayerBreathing?.StopHolding();

    void IKeyboardTarget.SetStance(Stance stance) => CharacterController?.SetStance(stance);
}
