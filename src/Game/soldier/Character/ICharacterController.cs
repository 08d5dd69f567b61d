using System.Numerics;
using Enums;

namespace VeskCo.Game.Character;

/// <summary>Moves and turns a soldier; how weapons, HUD, animation and controls ask about its movement.</summary>
public interface ICharacterController : IDisposable
{
    /// <summary>Degrees, in [0, 360).</summary>
    float InputYaw { get; }

    bool HasMovingInput { get; }

    bool HasRunningInput { get; }

    /// <summary>The motor's velocity in the soldier's frame (x right, z forward).</summary>
    Vector3 MotorVelocity { get; }

    /// <summary>How much faster than normal the stance changes (1 / "stance_speed").</summary>
    float StanceChangeSpeedMultiplier { get; }

    void SetStance(Stance stance);

    void ForceSetYaw(float yaw);
}
