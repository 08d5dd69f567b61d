using System.Numerics;

namespace VeskCo.Game.Character;

/// <summary>What a motor asks of the controller that owns it, every physics step.</summary>
public interface IMotorHandler
{
    /// <summary>The motor has landed the soldier after a fall.</summary>
    void HandleRegrounding(Vector3 fallingVelocity, Vector3 lastGroundedPosition);

    /// <summary>Local frame, metres per second.</summary>
    Vector3 InputVelocity { get; }

    float InputYaw { get; }

    float ClimbingCoeff { get; }

    /// <summary>The share of the remaining velocity change made per physics step.</summary>
    float AccelerationPerFrame { get; }

    bool ShouldUpdate { get; }

    bool HasControl { get; }
}

public interface ILegacyMotorHandler : IMotorHandler
{
    /// <summary>Whether the body takes the motor's velocity now (the animator is in a moving state).</summary>
    bool ShouldApplyMotorVelocity { get; }
}
