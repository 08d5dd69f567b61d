using System.Numerics;

namespace VeskCo.Game.Character;

/// <summary>Where a soldier's velocity and yaw effectors register; it sums them into the soldier's movement.</summary>
public interface IEffectorsApplier
{
    float PlayerVelocityMagnitude { get; }

    Vector3 PlayerVelocityDirection { get; }

    /// <summary>Appends the effector unless it is registered already.</summary>
    void RegisterVelocityEffector(IVelocityEffector effector);

    void UnregisterVelocityEffector(IVelocityEffector effector);

    void RegisterYawEffector(IYawEffector effector);

    void UnregisterYawEffector(IYawEffector effector);
}
