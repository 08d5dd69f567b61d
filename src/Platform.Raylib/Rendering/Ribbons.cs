/*
 * Turns each line or trail segment into one camera-facing quad for raylib's batch. Draw sets the
 * texture and culling state between two batch flushes and walks the points, Segment works out the
 * four corners, and Vertex emits them.
 */
using System.Numerics;
using Raylib_cs;

namespace Ostrelan.Platform.Raylib.Rendering;

/// <summary>Lines and trails as ribbons turned to face the camera, blended, through raylib's batch.</summary>
internal static class Ribbons
{
    public static void Draw(in DrawItem item, Vector3 eye, uint texture)
    {
        var tint = item.Material.Color;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Quads);
        if (item.Renderer is LineRenderer line)
        {
            int n = line.PositionCount;
            // A loop adds a segment from the last point to the first: 4 points give 4 segments
            // instead of 3.
            int segments = line.Loop ? n : n - 1;
            Rlgl.CheckRenderBatchLimit(segments * 4);
            for (int i = 0; i < segments; i++)
            {
                int j = (i + 1) % n;
                // On a loop's closing segment both fractions are 1 (n = 4, i = 3: 3/3 and min(4,
                // 3)/3), so it keeps the end width and colour.
                float t0 = n > 1 ? i / (float)(n - 1) : 0f, t1 = n > 1 ? Math.Min(i + 1, n - 1) / (float)(n - 1) : 0f;
                Segment(line.GetWorldPosition(i), line.GetWorldPosition(j), line.WidthAt(t0), line.WidthAt(t1),
                    line.ColorAt(t0) * tint, line.ColorAt(t1) * tint, eye);
            }
        }
        else if (item.Renderer is TrailRenderer trail)
        {
            int n = trail.PositionCount;
            Rlgl.CheckRenderBatchLimit(n * 4);
            for (int i = 0; i + 1 < n; i++)
            {
                float a0 = trail.AgeFraction(i), a1 = trail.AgeFraction(i + 1);
                Segment(trail.GetPosition(i), trail.GetPosition(i + 1), trail.WidthAt(a0), trail.WidthAt(a1),
                    trail.ColorGradient.Evaluate(a0) * tint, trail.ColorGradient.Evaluate(a1) * tint, eye);
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        // Batched vertices are drawn with the state at flush time, so this must precede the return
        // of culling.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Segment(Vector3 a, Vector3 b, float wa, float wb, Color ca, Color cb, Vector3 eye)
    {
        var side = Vector3.Cross(b - a, eye - a);
        float length = side.Length();
        // The cross product vanishes for coinciding points or a segment aimed at the eye; skipping
        // it avoids dividing by zero.
        if (length < 1e-8f)
            return;
        side /= length;
        var sa = side * (wa * 0.5f);
        var sb = side * (wb * 0.5f);
        Vertex(a - sa, ca, 0f, 0f);
        Vertex(b - sb, cb, 1f, 0f);
        Vertex(b + sb, cb, 1f, 1f);
        Vertex(a + sa, ca, 0f, 1f);
    }

    private static void Vertex(Vector3 p, Color c, float u, float v)
    {
        // Colour and texture coordinate must be set first, because Vertex3f stores the current
        // ones.
        Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
