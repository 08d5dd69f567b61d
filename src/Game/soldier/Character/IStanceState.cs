/*
 * The controller sets the stance here and reshapes the capsule on StanceChanged.
 */
using Enums;

namespace VeskCo.Game.Character;

public interface IStanceState
{
    event Action<Stance>? StanceChanged;

    Stance Stance { get; }

    void SetStance(Stance stance);
}
