using System.Numerics;

namespace VeskCo.Utils;

/// <summary>Distances and angles in the world frame, where y is height.</summary>
public static class VectorUtils
{
    public static float SqrDistance(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b);

    /// <summary>The distance on the ground plane; height is ignored.</summary>
    public static float DistanceFromTopView(Vector3 a, Vector3 b) => MathF.Sqrt(SqrDistanceFromTopView(a, b));

    public static float SqrDistanceFromTopView(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X;
        float dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }

    /// <summary>The distance of the point from the infinite line of the ray; the ray's direction must be of unit length.</summary>
    public static float DistanceToLine(Ray ray, Vector3 point) => Vector3.Cross(ray.Direction, point - ray.Origin).Length();

    /// <summary>Degrees from <paramref name="v1"/> to <paramref name="v2"/>, -180 to 180, positive when their cross product points along <paramref name="n"/>.</summary>
    public static float AngleSigned(Vector3 v1, Vector3 v2, Vector3 n) =>
        MathF.Atan2(Vector3.Dot(n, Vector3.Cross(v1, v2)), Vector3.Dot(v1, v2)) * 57.29578f;
}
