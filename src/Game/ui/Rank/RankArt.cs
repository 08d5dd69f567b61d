/*
 * Draws the rank sprites at run time from shape tests and keeps them in session state, so each is
 * made on first use and then reused. Star and Emblem pass a test such as InStar or InChevrons to
 * Draw, which samples it over a square texture in coordinates from -1 to 1.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Core;

namespace VeskCo.Osk.UI;

/// <summary>The rank pictures, drawn once from code: a star, and eight emblems of one to seven chevrons and a top wreath.</summary>
public static class RankArt
{
    public const int EmblemCount = 8;

    private sealed class State : GameSession.IOutlivesRestart
    {
        public Sprite? Star;
        public Sprite?[] Emblems = new Sprite?[EmblemCount];
    }

    private static State S => GameSession.Of<State>();

    public static Sprite Star => S.Star ??= Draw("rank star", 64, (x, y) => InStar(x, y, 5, 0.95f, 0.42f));

    public static Sprite Emblem(int index)
    {
        index = Math.Clamp(index, 0, EmblemCount - 1);
        // The last index gets the wreath, an eight-pointed star with a smaller one cut out and a
        // five-pointed star in the middle; the others get index + 1 chevrons.
        return S.Emblems[index] ??= index == EmblemCount - 1
            ? Draw("rank emblem top", 96, (x, y) => InStar(x, y, 8, 0.95f, 0.6f) && !InStar(x, y, 8, 0.55f, 0.3f) || InStar(x, y, 5, 0.45f, 0.2f))
            : Draw("rank emblem " + index, 96, (x, y) => InChevrons(x, y, index + 1));
    }

    // Chevrons pointing up, stacked from the top; x and y in -1..1 with y up.
    private static bool InChevrons(float x, float y, int count)
    {
        // The height of 1.7 is shared out among the chevrons. One chevron gets the full thickness
        // of 0.22; seven get bands of about 0.243 and a thickness of about 0.134, which leaves
        // gaps between them.
        float band = 1.7f / Math.Max(count, 1);
        float thickness = Math.Min(0.22f, band * 0.55f);
        for (int i = 0; i < count; i++)
        {
            float top = 0.85f - i * band;
            float line = top - MathF.Abs(x) * 0.6f;
            if (MathF.Abs(x) < 0.85f && y <= line && y >= line - thickness)
                return true;
        }

        return false;
    }

    private static bool InStar(float x, float y, int points, float outer, float inner)
    {
        // With x as the first argument the angle is measured from straight up, so one point of the
        // star is at the top.
        float angle = MathF.Atan2(x, y);
        float r = MathF.Sqrt(x * x + y * y);
        float sector = MathF.Tau / points;
        // The second modulo brings negative angles into range. The result runs from 0 to 1 between
        // two points: 0 gives the outer radius, 0.5 the inner.
        float a = ((angle % sector) + sector) % sector / sector;
        float edge = inner + (outer - inner) * MathF.Abs(1f - 2f * a);
        return r <= edge;
    }

    private static Sprite Draw(string name, int size, Func<float, float, bool> inside)
    {
        var texture = new Texture2D(size, size) { Name = name, WrapMode = TextureWrapMode.Clamp };
        for (int py = 0; py < size; py++)
        {
            for (int px = 0; px < size; px++)
            {
                // Four samples a pixel for a smooth edge.
                int hits = 0;
                for (int s = 0; s < 4; s++)
                {
                    float x = (px + 0.25f + 0.5f * (s & 1)) / size * 2f - 1f;
                    float y = 1f - (py + 0.25f + 0.5f * (s >> 1)) / size * 2f;
                    if (inside(x, y))
                        hits++;
                }

                // Row 0 of the loop is the top of the shape, while the texture is filled from its
                // last row down. Three hits of four give an alpha of 0.75.
                texture.SetPixel(px, size - 1 - py, new Color(1f, 1f, 1f, hits / 4f));
            }
        }

        texture.Apply();
        return Sprite.Create(texture, name: name);
    }
}
