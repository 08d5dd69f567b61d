/*
 * Scales the direction to unit length once, at construction, so GetPoint can treat its argument as
 * a true distance from the origin.
 */
using System.Numerics;

namespace Ostrelan.Platform;

/// <summary>A half-line from <see cref="Origin"/> along the unit <see cref="Direction"/>.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        float length = direction.Length();
        // (0, 3, 4) becomes (0, 0.6, 0.8); a near-zero, NaN or overflowing length gives zero, and
        // GetPoint then stays at Origin for finite distances.
        Direction = length > 1e-12f && float.IsFinite(length) ? direction / length : Vector3.Zero;
    }

    public Vector3 Origin { get; }

    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    public override string ToString() => $"Origin: {Origin}, Dir: {Direction}";
}
