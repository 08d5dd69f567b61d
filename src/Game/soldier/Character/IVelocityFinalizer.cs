using System.Numerics;

namespace VeskCo.Game.Character;

/// <summary>Replaces the summed direction and the multiplied speed factor of an effector pass.</summary>
public interface IVelocityFinalizer
{
    Vector3 Direction(Vector3 targetVelocity);

    float SpeedFactor(float targetFactor);
}
