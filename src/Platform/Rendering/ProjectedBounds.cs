using System.Numerics;
using Ostrelan.Platform.UI;

namespace Ostrelan.Platform;

/// <summary>Where world boxes land on a camera's target, to draw and clear only the pixels a pass can touch.</summary>
internal static class ProjectedBounds
{
    /// <summary>Texels of slack around a projection: bilinear sampling at its edge then reads only cleared texels.</summary>
    public const float Margin = 2f;

    /// <summary>
    /// The pixels (origin bottom left, as <paramref name="viewport"/>) that <paramref name="box"/> can cover seen
    /// through <paramref name="viewProjection"/>; false when a corner lies at or behind the eye, where a
    /// projection says nothing.
    /// </summary>
    public static bool TryProject(in Bounds box, in Matrix4x4 viewProjection, Rect viewport, out Rect pixels)
    {
        var c = box.Center;
        var e = box.Extents;
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            corners[i] = new Vector3((i & 1) == 0 ? c.X - e.X : c.X + e.X, (i & 2) == 0 ? c.Y - e.Y : c.Y + e.Y, (i & 4) == 0 ? c.Z - e.Z : c.Z + e.Z);
        return TryProject(corners, viewProjection, viewport, out pixels);
    }

    /// <summary>
    /// The pixels the points, taken through <paramref name="modelViewProjection"/>, land on: a mesh's own
    /// vertices bound it far tighter than its world box does once it turns. False as for a box.
    /// </summary>
    public static bool TryProject(ReadOnlySpan<Vector3> points, in Matrix4x4 modelViewProjection, Rect viewport, out Rect pixels)
    {
        pixels = default;
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        foreach (var point in points)
        {
            var clip = Vector4.Transform(new Vector4(point, 1f), modelViewProjection);
            if (!(clip.W > 1e-4f))
                return false;
            float x = clip.X / clip.W, y = clip.Y / clip.W;
            if (!float.IsFinite(x) || !float.IsFinite(y))
                return false;
            xMin = MathF.Min(xMin, x);
            yMin = MathF.Min(yMin, y);
            xMax = MathF.Max(xMax, x);
            yMax = MathF.Max(yMax, y);
        }

        if (xMin > xMax)
            return true;
        pixels = Rect.MinMax(
            viewport.X + (xMin * 0.5f + 0.5f) * viewport.Width, viewport.Y + (yMin * 0.5f + 0.5f) * viewport.Height,
            viewport.X + (xMax * 0.5f + 0.5f) * viewport.Width, viewport.Y + (yMax * 0.5f + 0.5f) * viewport.Height);
        return true;
    }

    /// <summary>The smallest rectangle holding both; an empty one adds nothing.</summary>
    public static Rect Union(Rect a, Rect b)
    {
        if (a.Width <= 0f || a.Height <= 0f)
            return b;
        if (b.Width <= 0f || b.Height <= 0f)
            return a;
        return Rect.MinMax(MathF.Min(a.XMin, b.XMin), MathF.Min(a.YMin, b.YMin), MathF.Max(a.XMax, b.XMax), MathF.Max(a.YMax, b.YMax));
    }

    /// <summary><paramref name="pixels"/> widened by <see cref="Margin"/>, out to whole pixels and kept inside <paramref name="within"/>.</summary>
    public static Rect Snap(Rect pixels, Rect within)
    {
        if (pixels.Width <= 0f || pixels.Height <= 0f)
            return new Rect(within.X, within.Y, 0f, 0f);
        var padded = Rect.MinMax(
            MathF.Floor(pixels.XMin - Margin), MathF.Floor(pixels.YMin - Margin),
            MathF.Ceiling(pixels.XMax + Margin), MathF.Ceiling(pixels.YMax + Margin));
        return padded.Intersect(within);
    }
}
