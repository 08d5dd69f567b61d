using System.Numerics;
using Ostrelan.Platform;

namespace VeskCo.Utils;

/// <summary>Whether a world point lies in a camera's view, in a circle of the view, or in a cone.</summary>
public static class IsPointIn
{
    public static bool CameraScreen(Camera? camera, Vector3 point)
    {
        if (camera is null)
            return false;
        var p = camera.WorldToViewportPoint(point);
        return p.Z >= 0f && p.X >= 0f && p.X <= 1f && p.Y >= 0f && p.Y <= 1f;
    }

    /// <summary>True when the point's viewport position is within <paramref name="radius"/> of <paramref name="centre"/>, in viewport units.</summary>
    public static bool CameraScreenWithInCircle(Camera camera, Vector2 centre, float radius, Vector3 point)
    {
        var p = camera.WorldToViewportPoint(point);
        float dx = centre.X - p.X;
        float dy = centre.Y - p.Y;
        return dx * dx + dy * dy <= radius * radius;
    }

    /// <summary>True when the angle between <paramref name="direction"/> and the point is at most <paramref name="angle"/> degrees (the cone's half-angle).</summary>
    public static bool Cone(Vector3 position, Vector3 direction, float angle, Vector3 point) =>
        UnsignedAngle(direction, point - position) <= angle;

    private static float UnsignedAngle(Vector3 a, Vector3 b)
    {
        float denominator = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denominator < 1e-15f)
            return 0f;
        float cos = Math.Clamp(Vector3.Dot(a, b) / denominator, -1f, 1f);
        return MathF.Acos(cos) * Rotations.Rad2Deg;
    }
}
