using System.Numerics;
using RL = Raylib_cs.Raylib;

namespace Ostrelan.Platform.Raylib;

/// <summary>
/// Outlines the physics colliders over the scene while <see cref="Enabled"/> is set (the debug-colliders
/// switch). As a draw layer it runs inside the main camera's 3D pass; <see cref="Draw"/> can also be called
/// from any other code already inside a camera pass.
/// </summary>
public sealed class ColliderDebugDraw : IDrawLayer
{
    // Scratch list reused by every frame's drawing (main thread only).
    private static readonly List<WireSegment> Segments = new();

    private readonly Func<bool>? _switch;

    /// <param name="isOn">The debug-colliders switch, read every frame; null leaves it to <see cref="Enabled"/>.</param>
    public ColliderDebugDraw(Func<bool>? isOn = null) => _switch = isOn;

    /// <summary>Turns the outlines on whatever the switch says; off by default.</summary>
    public static bool Enabled { get; set; }

    // After the scene, before the 2D overlays.
    public int Order => 900;

    public void Draw3D()
    {
        if (Enabled || _switch?.Invoke() == true)
            Draw();
    }

    /// <summary>Draws every collider's outline now; mesh triangles only within 40 m of the main camera.</summary>
    public static void Draw()
    {
        var viewer = Camera.Main?.Transform.Position ?? Vector3.Zero;
        Segments.Clear();
        ColliderWireframe.Collect(Segments, viewer);
        foreach (var s in Segments)
            RL.DrawLine3D(s.A, s.B, s.Color.ToRaylib());
        Segments.Clear();
    }
}
