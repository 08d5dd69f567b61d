using System.Numerics;

namespace VeskCo.Game.Character;

/// <summary>A contribution to a soldier's velocity: a direction in the soldier's frame and a speed factor.</summary>
public interface IVelocityEffector
{
    Vector3 Direction { get; }

    float SpeedFactor { get; }

    /// <summary>Called once after every pass that used the effector.</summary>
    void Reset();
}
