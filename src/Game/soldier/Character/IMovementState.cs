/*
 * Holds the soldier's Movement, from which the controller tells idle from running.
 */
using Enums;

namespace VeskCo.Game.Character;

public interface IMovementState
{
    Movement GetMovement();

    void SetMovement(Movement movement);
}
