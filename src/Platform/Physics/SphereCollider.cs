/*
 * Feeds one Jitter2 sphere to the physics side: the setters route changes through SetGeometry, and
 * BuildShapes turns the stored fields into a shape.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ostrelan.Platform;

/// <summary>A sphere around <see cref="Center"/>; its world radius is <see cref="Radius"/> times the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set => SetGeometry(ref _center, value);
    }

    public float Radius
    {
        get => _radius;
        set => SetGeometry(ref _radius, value);
    }

    internal override void BuildShapes(Vector3 lossyScale, List<RigidBodyShape> into, out Vector3 center, out Quaternion rotation)
    {
        // Absolute values let a mirrored axis count by its size: scale (-3, 1, 2) with radius 0.5
        // gives 1.5.
        var s = Vector3.Abs(lossyScale);
        float scale = MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        into.Add(new ColliderSphereShape(this, Positive(_radius * scale)));
        center = JitterConvert.IsFinite(_center) ? _center : Vector3.Zero;
        rotation = Quaternion.Identity;
    }
}
