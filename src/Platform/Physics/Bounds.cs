/*
 * Represents a box by its centre and half-size; corners and full size are derived on each read.
 * Writes to a corner and growth by Encapsulate go through SetMinMax, which turns two corners back
 * into that form. The default value is a zero-size box at the origin rather than an empty one, so
 * growing it always keeps the origin inside.
 */
using System.Numerics;

namespace Ostrelan.Platform;

/// <summary>An axis-aligned box in world space.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Extents = Vector3.Abs(size) * 0.5f;
    }

    public Vector3 Center { get; set; }

    /// <summary>Half the size.</summary>
    public Vector3 Extents { get; set; }

    public Vector3 Size
    {
        get => Extents * 2f;
        set => Extents = Vector3.Abs(value) * 0.5f;
    }

    public Vector3 Min
    {
        get => Center - Extents;
        // The opposite corner is read before anything is stored, so it stays put. Setting 5 on an
        // axis spanning 0 to 2 gives 2 to 5.
        set => SetMinMax(value, Max);
    }

    public Vector3 Max
    {
        get => Center + Extents;
        set => SetMinMax(Min, value);
    }

    public static Bounds FromMinMax(Vector3 min, Vector3 max)
    {
        var b = default(Bounds);
        b.SetMinMax(min, max);
        return b;
    }

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        // Abs makes the corner order irrelevant on each axis: 4 and 2 give extent 1 and centre 3,
        // the same as 2 and 4.
        Extents = Vector3.Abs(max - min) * 0.5f;
        Center = (min + max) * 0.5f;
    }

    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    public void Encapsulate(Bounds other)
    {
        Encapsulate(other.Min);
        Encapsulate(other.Max);
    }

    /// <summary>
    /// The amount is the growth of the whole size, split between opposite faces: 2 moves each face
    /// out by 1.
    /// </summary>
    public void Expand(float amount) => Extents += new Vector3(amount * 0.5f);

    public readonly bool Contains(Vector3 point)
    {
        var min = Center - Extents;
        var max = Center + Extents;
        return point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y && point.Z >= min.Z && point.Z <= max.Z;
    }

    public readonly bool Intersects(Bounds other)
    {
        // The boxes overlap when, on all three axes, the centres are no further apart than the
        // summed extents. Touching counts: centres 0 and 2 with extents 1 give 2 <= 2.
        var d = Vector3.Abs(Center - other.Center);
        var e = Extents + other.Extents;
        return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
    }

    /// <summary>The point of the box nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public readonly Vector3 ClosestPoint(Vector3 point) => Vector3.Clamp(point, Center - Extents, Center + Extents);

    public readonly bool Equals(Bounds other) => Center == other.Center && Extents == other.Extents;

    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);

    public override readonly int GetHashCode() => HashCode.Combine(Center, Extents);

    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);

    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);

    public override readonly string ToString() => $"Center: {Center}, Extents: {Extents}";
}
