using System.Numerics;

namespace VeskCo.Utils;

/// <summary>Line intersections in the plane.</summary>
public static class Intersections
{
    /// <summary>The crossing of the infinite lines through ps1–pe1 and ps2–pe2; parallel lines are an error.</summary>
    public static Vector2 LineIntersectionPoint(Vector2 ps1, Vector2 pe1, Vector2 ps2, Vector2 pe2)
    {
        float a1 = pe1.Y - ps1.Y;
        float b1 = ps1.X - pe1.X;
        float c1 = a1 * ps1.X + b1 * ps1.Y;
        float a2 = pe2.Y - ps2.Y;
        float b2 = ps2.X - pe2.X;
        float c2 = a2 * ps2.X + b2 * ps2.Y;
        float delta = a1 * b2 - a2 * b1;
        if (delta == 0f)
            throw new InvalidOperationException("Lines are parallel");
        return new Vector2((b2 * c1 - b1 * c2) / delta, (a1 * c2 - a2 * c1) / delta);
    }

    /// <summary>
    /// Where the segment from (x, y) toward the rectangle's centre crosses its border. Edges are tried
    /// left, right, bottom, top with strict comparisons, so a crossing exactly at a corner is an error.
    /// </summary>
    public static Vector2 RectangleLine(float x, float y, float minX, float minY, float maxX, float maxY, bool check)
    {
        if (check && minX <= x && x <= maxX && minY <= y && y <= maxY)
            throw new InvalidOperationException("Point (" + x + ", " + y + ") cannot be inside the rectangle.");

        float midX = (minX + maxX) * 0.5f;
        float midY = (minY + maxY) * 0.5f;
        float m = (midY - y) / (midX - x);

        if (x <= midX)
        {
            float yLeft = m * (minX - x) + y;
            if (minY < yLeft && yLeft < maxY)
                return new Vector2(minX, yLeft);
        }

        if (x >= midX)
        {
            float yRight = m * (maxX - x) + y;
            if (minY < yRight && yRight < maxY)
                return new Vector2(maxX, yRight);
        }

        if (y <= midY)
        {
            float xBottom = (minY - y) / m + x;
            if (minX < xBottom && xBottom < maxX)
                return new Vector2(xBottom, minY);
        }

        if (y >= midY)
        {
            float xTop = (maxY - y) / m + x;
            if (minX < xTop && xTop < maxX)
                return new Vector2(xTop, maxY);
        }

        throw new InvalidOperationException("Cannot find intersection for (" + x + ", " + y + ") inside rectangle.");
    }
}
