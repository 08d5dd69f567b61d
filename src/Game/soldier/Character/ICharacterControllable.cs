namespace VeskCo.Game.Character;

/// <summary>How other parts find a soldier's controller and effectors.</summary>
public interface ICharacterControllable
{
    IEffectorsApplier? EffectorsApplier { get; }

    ICharacterController? CharacterController { get; }

    MovementInputController? MovementInputController { get; }
}
