using System.Numerics;
using Enums;
using Ostrelan.Platform;

/// <summary>The soldier auto-shoot fires for: its side, its scope, its aim ray and its weapon.</summary>
public interface IAutoShootSoldier
{
    Team Team { get; }

    Role Role { get; }

    bool IsScoped { get; }

    Vector3 Position { get; }

    /// <summary>The scene's camera target exists: the aim ray has somewhere to start from.</summary>
    bool HasCameraTarget { get; }

    /// <summary>What the aim ray of the current weapon hits this frame; false without a weapon or a hit.</summary>
    bool TryGetAimHit(out Vector3 point, out Collider? collider);

    /// <summary>The weapon handling's fire, which applies its own rules.</summary>
    void Fire();
}

/// <summary>A character a shot can be aimed at: its side and whether it still lives.</summary>
public interface IAutoShootTarget
{
    Team Team { get; }

    bool IsDead { get; }
}
