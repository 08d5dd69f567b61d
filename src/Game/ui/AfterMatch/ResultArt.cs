/*
 * Draws the three result emblems in code and keeps them for reuse. Emblem returns the sprite
 * cached in the session's State or has Draw make it on first request. Draw tests points of a
 * square from -1 to 1, with y upwards, against a shape built from Ring, Shield or Star, and stores
 * the coverage as the alpha of a white texture.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Core;

namespace VeskCo.Osk.UI;

/// <summary>The result emblems, drawn once from code: a laurel star for a victory, a broken shield for a defeat, crossed bars for a tie.</summary>
public static class ResultArt
{
    private sealed class State : GameSession.IOutlivesRestart
    {
        public Sprite?[] Emblems = new Sprite?[3];
    }

    private static State S => GameSession.Of<State>();

    public static Sprite Emblem(int index)
    {
        // An index out of range does not fail: below 0 gives the victory emblem and above 2 the
        // tie.
        index = Math.Clamp(index, 0, 2);
        return S.Emblems[index] ??= index switch
        {
            0 => Draw("result victory", 128, (x, y) => Ring(x, y, 0.78f, 0.95f) || Star(x, y, 5, 0.66f, 0.28f)),
            1 => Draw("result defeat", 128, (x, y) => Shield(x, y) && !(MathF.Abs(x + y * 0.35f) < 0.07f)),
            _ => Draw("result tie", 128, (x, y) => Ring(x, y, 0.78f, 0.95f) || (MathF.Abs(x) < 0.55f && (MathF.Abs(y - 0.2f) < 0.1f || MathF.Abs(y + 0.2f) < 0.1f))),
        };
    }

    private static bool Ring(float x, float y, float inner, float outer)
    {
        float r = MathF.Sqrt(x * x + y * y);
        return r >= inner && r <= outer;
    }

    /// <summary>
    /// Straight sides above the middle, half an ellipse below it; 0.9025 is 0.95 squared, so the
    /// width shrinks to nothing at y -0.95. At y -0.57 the half-width is 0.75 * 0.8 = 0.6.
    /// </summary>
    private static bool Shield(float x, float y) =>
        y <= 0.85f && y >= -0.95f && MathF.Abs(x) <= (y > 0f ? 0.75f : 0.75f * MathF.Sqrt(Math.Max(0f, 1f - y * y / 0.9025f)));

    private static bool Star(float x, float y, int points, float outer, float inner)
    {
        // The swapped arguments measure the angle from straight up, which makes one point of the
        // star face upwards.
        float angle = MathF.Atan2(x, y);
        float r = MathF.Sqrt(x * x + y * y);
        float sector = MathF.Tau / points;
        // The second modulo lifts negative angles into range. The result runs from 0 to 1 across a
        // sector: 0 lies on a point (outer radius), 0.5 in the notch (inner radius).
        float a = ((angle % sector) + sector) % sector / sector;
        return r <= inner + (outer - inner) * MathF.Abs(1f - 2f * a);
    }

    private static Sprite Draw(string name, int size, Func<float, float, bool> inside)
    {
        var texture = new Texture2D(size, size) { Name = name, WrapMode = TextureWrapMode.Clamp };
        for (int py = 0; py < size; py++)
        {
            for (int px = 0; px < size; px++)
            {
                int hits = 0;
                // Four samples per pixel soften the edges: three hits give an alpha of 0.75.
                for (int s = 0; s < 4; s++)
                {
                    float x = (px + 0.25f + 0.5f * (s & 1)) / size * 2f - 1f;
                    float y = 1f - (py + 0.25f + 0.5f * (s >> 1)) / size * 2f;
                    if (inside(x, y))
                        hits++;
                }

                texture.SetPixel(px, size - 1 - py, new Color(1f, 1f, 1f, hits / 4f));
            }
        }

        texture.Apply();
        return Sprite.Create(texture, name: name);
    }
}
