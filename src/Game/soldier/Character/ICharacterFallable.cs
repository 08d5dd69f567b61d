/*
 * Exposes the soldier's fall damage handler, null before Awake and after Teardown.
 */
namespace VeskCo.Game.Character;

public interface ICharacterFallable
{
    IPlayerFallDamage? PlayerFallDamage { get; }
}
