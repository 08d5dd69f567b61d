using System.Numerics;

namespace Ostrelan.Platform.UI;

/// <summary>An axis-aligned rectangle: <see cref="X"/>, <see cref="Y"/> is its minimum (bottom-left) corner, y up.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public float XMin => X;

    public float YMin => Y;

    public float XMax => X + Width;

    public float YMax => Y + Height;

    /// <summary>Whether the point lies inside; the minimum edges count as inside, the maximum edges do not.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;

    public bool Overlaps(Rect other) => other.XMax > XMin && other.XMin < XMax && other.YMax > YMin && other.YMin < YMax;

    /// <summary>The overlap of two rectangles; empty (zero size) when they do not meet.</summary>
    public Rect Intersect(Rect other)
    {
        float x0 = MathF.Max(XMin, other.XMin), y0 = MathF.Max(YMin, other.YMin);
        float x1 = MathF.Min(XMax, other.XMax), y1 = MathF.Min(YMax, other.YMax);
        return x1 <= x0 || y1 <= y0 ? new Rect(x0, y0, 0, 0) : MinMax(x0, y0, x1, y1);
    }

    /// <summary>The smallest rectangle holding all the points.</summary>
    public static Rect Bounds(ReadOnlySpan<Vector2> points)
    {
        if (points.IsEmpty)
            return default;
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        return MinMax(min.X, min.Y, max.X, max.Y);
    }
}
