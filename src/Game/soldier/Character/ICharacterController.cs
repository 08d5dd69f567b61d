using System.Numerics;

namespace VeskCo.Game.Character;

/// <summary>Moves and turns a soldier.</summary>
public interface ICharacterController : IDisposable
{
    /// <summary>Degrees, in [0, 360).</summary>
    float InputYaw { get; }

    Vector3 MotorVelocity { get; }

    float StanceChangeSpeedMultiplier { get; }

    void ForceSetYaw(float yaw);
}
