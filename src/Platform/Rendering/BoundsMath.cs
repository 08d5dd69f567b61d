/*
 * Carries axis-aligned boxes through row-vector matrices without visiting their eight corners, and
 * tests matrices for NaN or infinite elements.
 */
using System.Numerics;

namespace Ostrelan.Platform;

internal static class BoundsMath
{
    /// <summary>The axis-aligned box around <paramref name="local"/> moved by <paramref name="m"/>.</summary>
    public static Bounds Transform(Bounds local, in Matrix4x4 m)
    {
        var center = Vector3.Transform(local.Center, m);
        var e = local.Extents;
        // Absolute values keep the local axes' contributions from cancelling, so the box still
        // encloses the rotated one: extents (1, 2, 3) turned 90 degrees about Z become (2, 1, 3).
        var extents = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(center, extents * 2f);
    }

    /// <summary>
    /// A single NaN or infinity makes this false, the translation row and fourth column included.
    /// </summary>
    public static bool IsFinite(in Matrix4x4 m) =>
        float.IsFinite(m.M11) && float.IsFinite(m.M12) && float.IsFinite(m.M13) && float.IsFinite(m.M14) &&
        float.IsFinite(m.M21) && float.IsFinite(m.M22) && float.IsFinite(m.M23) && float.IsFinite(m.M24) &&
        float.IsFinite(m.M31) && float.IsFinite(m.M32) && float.IsFinite(m.M33) && float.IsFinite(m.M34) &&
        float.IsFinite(m.M41) && float.IsFinite(m.M42) && float.IsFinite(m.M43) && float.IsFinite(m.M44);
}
