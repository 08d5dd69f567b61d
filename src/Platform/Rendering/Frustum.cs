using System.Numerics;

namespace Ostrelan.Platform;

/// <summary>The six planes of a view volume (normals inward), taken from a view-projection matrix.</summary>
public struct Frustum
{
    private Plane _left, _right, _bottom, _top, _near, _far;

    /// <summary>Planes of <paramref name="viewProjection"/> (row vectors, clip depth −w..w).</summary>
    public static Frustum FromMatrix(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            _left = Make(c4 + c1),
            _right = Make(c4 - c1),
            _bottom = Make(c4 + c2),
            _top = Make(c4 - c2),
            _near = Make(c4 + c3),
            _far = Make(c4 - c3),
        };
    }

    private static Plane Make(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));

    /// <summary>False only when the box lies wholly outside one plane.</summary>
    public readonly bool Intersects(in Bounds box)
    {
        var c = box.Center;
        var e = box.Extents;
        return Inside(_left, c, e) && Inside(_right, c, e) && Inside(_bottom, c, e) && Inside(_top, c, e) &&
               Inside(_near, c, e) && Inside(_far, c, e);
    }

    private static bool Inside(in Plane p, Vector3 c, Vector3 e)
    {
        var n = p.Normal;
        float r = e.X * MathF.Abs(n.X) + e.Y * MathF.Abs(n.Y) + e.Z * MathF.Abs(n.Z);
        return Vector3.Dot(n, c) + p.D >= -r;
    }
}
