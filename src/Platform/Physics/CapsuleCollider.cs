/*
 * Supplies the capsule geometry for a collider lying along a chosen local axis. The setters store
 * values and mark the geometry dirty, and BuildShapes later converts them to one Jitter2 capsule.
 * That shape always lies along Y, so the direction is expressed through the returned rotation, not
 * the shape itself.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ostrelan.Platform;

/// <summary>The local axis a capsule lies along.</summary>
public enum CapsuleDirection
{
    X = 0,
    Y = 1,
    Z = 2,
}

/// <summary>
/// A capsule around <see cref="Center"/> along <see cref="Direction"/>: <see cref="Height"/> is its whole length,
/// caps included, and is never less than twice the radius (a shorter capsule is a sphere).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    /// <summary>
    /// A quarter turn about Z by the negative angle carries +Y onto +X; the one below carries +Y
    /// onto +Z.
    /// </summary>
    private static readonly Quaternion AlongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
    private static readonly Quaternion AlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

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

    public float Height
    {
        get => _height;
        set => SetGeometry(ref _height, value);
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set
        {
            if (_direction == value)
                return;
            // The unsigned cast turns negative values into huge ones, so one comparison rejects
            // everything outside 0 to 2.
            _direction = (uint)value <= 2 ? value : CapsuleDirection.Y;
            MarkGeometryDirty();
        }
    }

    /// <summary>The capsule's axis in the object's local space.</summary>
    public Vector3 LocalAxis => _direction switch
    {
        CapsuleDirection.X => Vector3.UnitX,
        CapsuleDirection.Z => Vector3.UnitZ,
        _ => Vector3.UnitY,
    };

    internal override void BuildShapes(Vector3 lossyScale, List<RigidBodyShape> into, out Vector3 center, out Quaternion rotation)
    {
        // Height scales with the capsule's own axis. The radius takes the larger of the two other
        // scales, because a capsule's cross-section must stay round.
        var s = Vector3.Abs(lossyScale);
        (float axis, float radial) = _direction switch
        {
            CapsuleDirection.X => (s.X, MathF.Max(s.Y, s.Z)),
            CapsuleDirection.Z => (s.Z, MathF.Max(s.X, s.Y)),
            _ => (s.Y, MathF.Max(s.X, s.Z)),
        };
        float radius = Positive(_radius * radial);
        float height = float.IsFinite(_height) ? MathF.Abs(_height) * axis : 0f;
        // Jitter2 wants the length between the cap centres, so both caps are subtracted. The
        // defaults at scale 1 give 2 - 2 * 0.5 = 1; at scale (3, 1, 1) the radius is 1.5, 2 - 3 is
        // negative, and the clamp to 0 leaves a sphere.
        into.Add(new ColliderCapsuleShape(this, radius, MathF.Max(0f, height - 2f * radius)));
        center = JitterConvert.IsFinite(_center) ? _center : Vector3.Zero;
        rotation = _direction switch
        {
            CapsuleDirection.X => AlongX,
            CapsuleDirection.Z => AlongZ,
            _ => Quaternion.Identity,
        };
    }
}
