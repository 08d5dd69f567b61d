namespace Ostrelan.Platform;

/// <summary>Axes along or about which a rigid body may not move; the values are the usual engine flags.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>How a rigid body finds its contacts: at the end of each step, or along its path so it cannot tunnel.</summary>
public enum CollisionDetectionMode
{
    Discrete = 0,
    Continuous = 1,
    ContinuousDynamic = 2,
    ContinuousSpeculative = 3,
}
