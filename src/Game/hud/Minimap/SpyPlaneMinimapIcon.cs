using System.Numerics;
using Enums;
using Ostrelan.Platform;

/// <summary>One pooled minimap icon of a spy plane: it follows and turns with its plane while in use.</summary>
public sealed class SpyPlaneMinimapIcon
{
    /// <summary>The plane it follows; none while free.</summary>
    public Transform? Target { get; internal set; }

    /// <summary>The team of the plane's owner.</summary>
    public Team Team { get; internal set; }

    /// <summary>Drawn in the friendly colour (else the enemy's).</summary>
    public bool Friendly { get; internal set; }

    public bool Active { get; internal set; }

    /// <summary>Already handed to the minimap once.</summary>
    public bool Registered { get; internal set; }

    public Vector3 Position => Target is { IsDestroyed: false } t ? t.Position : Vector3.Zero;

    /// <summary>The plane's heading in degrees about the vertical.</summary>
    public float Yaw => Target is { IsDestroyed: false } t ? t.EulerAngles.Y : 0f;
}
