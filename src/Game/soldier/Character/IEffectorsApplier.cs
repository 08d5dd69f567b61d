using System.Numerics;

namespace VeskCo.Game.Character;

/// <summary>Where a soldier's velocity and yaw effectors register; it sums them into the soldier's movement.</summary>
public interface IEffectorsApplier
{
    /// <summary>The product of the speed factors of the last pass.</summary>
    float PlayerVelocityMagnitude { get; }

    /// <summary>The sum of the directions of the last pass, not normalised.</summary>
    Vector3 PlayerVelocityDirection { get; }

    /// <summary>Appends the effector unless it is registered already; the same holds for every register call.</summary>
    void RegisterVelocityEffector(IVelocityEffector effector);

    void UnregisterVelocityEffector(IVelocityEffector effector);

    void RegisterVelocityFinalizer(IVelocityFinalizer finalizer);

    void UnregisterVelocityFinalizer(IVelocityFinalizer finalizer);

    void RegisterYawEffector(IYawEffector effector);

    void UnregisterYawEffector(IYawEffector effector);

    void RegisterYawFinalizer(IYawFinalizer finalizer);

    void UnregisterYawFinalizer(IYawFinalizer finalizer);
}
