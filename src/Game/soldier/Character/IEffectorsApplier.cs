using System.Numerics;

namespace VeskCo.Game.Character;

/// <summary>Sums the velocity and yaw effectors of a soldier.</summary>
public interface IEffectorsApplier
{
    /// <summary>The summed velocity (direction times magnitude), in metres per second.</summary>
    Vector3 Velocity { get; }

    void AddVelocityEffector(IVelocityEffector effector);

    void AddYawEffector(IYawEffector effector);
}
