/*
 * Copies components one to one between the two libraries' types, with no axis swapped or sign
 * flipped, and tests values for being finite.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Ostrelan.Platform;

/// <summary>Conversions between System.Numerics values and Jitter2's; both use the same axes and quaternion convention.</summary>
internal static class JitterConvert
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToV(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToQ(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix ToMatrix(this Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJ());

    /// <summary>
    /// One NaN or infinite component fails the whole vector; MeshCollider.BuildShapes relies on
    /// this to put such vertices at zero before Jitter2 gets them.
    /// </summary>
    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    public static Bounds ToBounds(in JBoundingBox box) => Bounds.FromMinMax(box.Min.ToV(), box.Max.ToV());
}
