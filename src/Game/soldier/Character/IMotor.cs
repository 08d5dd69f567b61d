using System.Numerics;
using Enums;
using Ostrelan.Platform;

namespace VeskCo.Game.Character;

/// <summary>Drives a soldier's rigid body from its controller's input.</summary>
public interface IMotor : IDisposable
{
    /// <summary>Local frame, before the slope projection and gravity.</summary>
    Vector3 Velocity { get; }

    /// <summary>Whether there is room for the stance (standing up, or crouching from prone).</summary>
    bool CanChangeStance(Stance newStance);

    void SetCollisionDetectionMode(CollisionDetectionMode mode);
}
