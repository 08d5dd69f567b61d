/*
 * Rasterises shape functions into sprites. Draw walks a new texture, turns each pixel centre into
 * a point of a square from -1 to 1 and asks the shape for a colour and a coverage, which scales
 * the alpha. Shapes join distances with a minimum, and Fill or Stroke turns the result into
 * coverage. Where parts overlap they are not blended: the one tested first takes the pixel, so the
 * order of the tests is the drawing order. Nothing is cached here, so each call to Picture or Hint
 * draws a new texture.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

namespace VeskCo.Osk.Tutorial;

/// <summary>
/// The six splash pictures of the basic training, drawn in code from simple shapes (distance fields), and the
/// hint arrow shown over a control. Made once per overlay.
/// </summary>
public static class TutorialArt
{
    /// <summary>
    /// Fill also takes its edge width from this: a pixel is 2 / 256 wide in shape units, so
    /// coverage falls from 1 at -1/256 to 0 at +1/256.
    /// </summary>
    public const int Size = 256;

    private static readonly Color Ink = Color.FromBytes(236, 240, 246);
    private static readonly Color Accent = Color.FromBytes(120, 200, 40);
    private static readonly Color Danger = Color.FromBytes(220, 60, 50);

    /// <summary>
    /// Gives null for a name outside the list, so callers must handle a missing picture.
    /// </summary>
    public static Sprite? Picture(string name) => name switch
    {
        TutorialMissions.HowToHoldIcon => Draw(name, HowToHold),
        TutorialMissions.FocusIcon => Draw(name, Focus),
        TutorialMissions.ProneIcon => Draw(name, Prone),
        TutorialMissions.StressIcon => Draw(name, Stress),
        TutorialMissions.AutoshootIcon => Draw(name, Autoshoot),
        TutorialMissions.VictoryIcon => Draw(name, Victory),
        _ => null,
    };

    /// <summary>A downward chevron pointing at a control, pulsed by its hint.</summary>
    public static Sprite Hint() => Draw("hint", p =>
    {
        float d = MathF.Min(Segment(p, new(-0.5f, 0.3f), new(0f, -0.3f)), Segment(p, new(0.5f, 0.3f), new(0f, -0.3f)));
        return Stroke(d, 0.12f) > 0f ? (Accent, Stroke(d, 0.12f)) : default;
    }, 64);

    // p runs from -1 to 1 across the picture, y up; each shape answers its colour and coverage.
    private static (Color, float) HowToHold(Vector2 p)
    {
        float phone = Box(p, Vector2.Zero, new(0.8f, 0.45f), 0.08f);
        float thumbs = MathF.Min(Circle(p, new(-0.62f, -0.25f), 0.2f), Circle(p, new(0.62f, -0.25f), 0.2f));
        if (Fill(thumbs) > 0f)
            return (Accent, Fill(thumbs));
        return Outline(phone, 0.05f, Ink);
    }

    private static (Color, float) Focus(Vector2 p)
    {
        // The absolute value turns the disc into its rim: with the 0.04 stroke the ring spans
        // radii 0.51 to 0.59.
        float ring = MathF.Abs(Circle(p, Vector2.Zero, 0.55f));
        float cross = MathF.Min(Segment(p, new(-0.9f, 0f), new(-0.3f, 0f)), MathF.Min(Segment(p, new(0.3f, 0f), new(0.9f, 0f)),
            MathF.Min(Segment(p, new(0f, -0.9f), new(0f, -0.3f)), Segment(p, new(0f, 0.3f), new(0f, 0.9f)))));
        if (Stroke(ring, 0.04f) > 0f)
            return (Accent, Stroke(ring, 0.04f));
        return (Ink, Stroke(cross, 0.04f));
    }

    private static (Color, float) Prone(Vector2 p)
    {
        float body = Segment(p, new(-0.6f, -0.35f), new(0.35f, -0.35f));
        float head = Circle(p, new(0.55f, -0.3f), 0.14f);
        float rifle = Segment(p, new(0.3f, -0.22f), new(0.95f, -0.18f));
        float ground = Segment(p, new(-0.95f, -0.55f), new(0.95f, -0.55f));
        // Subtracting from a segment's distance thickens the line into a round-ended bar; the head
        // is already a filled disc.
        float d = MathF.Min(MathF.Min(body - 0.09f, head), rifle - 0.02f);
        if (Fill(d) > 0f)
            return (Ink, Fill(d));
        return (Accent, Stroke(ground, 0.03f));
    }

    private static (Color, float) Stress(Vector2 p)
    {
        float figure = MathF.Min(Circle(p, new(0f, 0.3f), 0.16f), Segment(p, new(0f, 0.1f), new(0f, -0.4f)) - 0.1f);
        float sphere = MathF.Abs(Circle(p, Vector2.Zero, 0.75f));
        if (Fill(figure) > 0f)
            return (Ink, Fill(figure));
        return (Danger, Stroke(sphere, 0.06f));
    }

    private static (Color, float) Autoshoot(Vector2 p)
    {
        (Color colour, float cover) = Focus(p * 1.3f);
        // Scaling p by 1.3 shrank the reticle, its ring radius now about 0.42, which leaves the
        // upper right corner for this mark.
        float bolt = MathF.Min(Segment(p, new(0.55f, 0.75f), new(0.7f, 0.45f)), Segment(p, new(0.7f, 0.45f), new(0.85f, 0.7f)));
        return Stroke(bolt, 0.05f) > 0f ? (Danger, Stroke(bolt, 0.05f)) : (colour, cover);
    }

    private static (Color, float) Victory(Vector2 p)
    {
        // A five-pointed star.
        float angle = MathF.Atan2(p.X, p.Y);
        float sector = MathF.Tau / 5f;
        // The double remainder keeps negative angles in range; a is 0 in the middle of a sector
        // and 36 degrees at its borders.
        float a = MathF.Abs(((angle % sector) + sector) % sector - sector / 2f);
        float r = p.Length();
        // The outline's radius in this direction: 0.8 at a = 0, a tip, and about 0.50 at 36
        // degrees, a notch.
        float edge = 0.8f * 0.45f / (0.45f * MathF.Cos(a) + 0.8f * MathF.Sin(a) * 0.75f);
        return (Accent, Fill(r - edge));
    }

    private static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    private static float Box(Vector2 p, Vector2 centre, Vector2 half, float round)
    {
        // Adding the radius here and subtracting it below rounds the corners without growing the
        // box beyond half.
        Vector2 q = Vector2.Abs(p - centre) - half + new Vector2(round);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - round;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        // Clamping keeps the nearest point between the ends, which rounds the caps; a and b must
        // differ or this divides by zero.
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    // Coverage with a pixel-wide soft edge.
    private static float Fill(float distance) => Math.Clamp(0.5f - distance * Size / 2f, 0f, 1f);

    /// <summary>
    /// The line is twice halfWidth across.
    /// </summary>
    private static float Stroke(float distance, float halfWidth) => Fill(distance - halfWidth);

    private static (Color, float) Outline(float distance, float halfWidth, Color colour) => (colour, Stroke(MathF.Abs(distance), halfWidth));

    private static Sprite Draw(string name, Func<Vector2, (Color Colour, float Cover)> shape, int size = Size)
    {
        var texture = new Texture2D(size, size) { Name = name, WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) / size * 2f - 1f, (y + 0.5f) / size * 2f - 1f);
                (Color colour, float cover) = shape(p);
                texture.SetPixel(x, y, new Color(colour.R, colour.G, colour.B, colour.A * cover));
            }
        }

        texture.Apply();
        return Sprite.Create(texture, name: name);
    }
}
