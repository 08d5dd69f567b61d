/*
 * Supplies the box geometry for a collider. The setters only store a value and mark the geometry
 * dirty; BuildShapes later turns the stored values and the world scale into one Jitter2 box.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ostrelan.Platform;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set => SetGeometry(ref _center, value);
    }

    public Vector3 Size
    {
        get => _size;
        set => SetGeometry(ref _size, value);
    }

    internal override void BuildShapes(Vector3 lossyScale, List<RigidBodyShape> into, out Vector3 center, out Quaternion rotation)
    {
        var s = _size * Vector3.Abs(lossyScale);
        // Positive drops the sign and lifts zero or non-finite sides to 0.0001, so a flat box
        // still has volume.
        into.Add(new ColliderBoxShape(this, new Vector3(Positive(s.X), Positive(s.Y), Positive(s.Z)).ToJ()));
        center = JitterConvert.IsFinite(_center) ? _center : Vector3.Zero;
        rotation = Quaternion.Identity;
    }
}
