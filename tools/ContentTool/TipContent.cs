using Ostrelan.Platform;

namespace Ostrelan.ContentTool;

/// <summary>
/// The queue tips' pictures ("bundles/sprites/tip_*.png"): a plain emblem for each tip of the queue feed, on a
/// dark disc with a coloured ring, drawn here so that nothing is borrowed.
/// </summary>
public static class TipContent
{
    public const int PictureSize = 128;

    public static readonly string[] Tips = ["breath", "stress", "zones", "prone", "spyplane"];

    public static void AddTo(IDictionary<string, byte[]> files)
    {
        foreach (string tip in Tips)
            files[$"bundles/sprites/tip_{tip}.png"] = ImageConversion.EncodeToPNG(Picture(tip));
    }

    private static Texture2D Picture(string tip)
    {
        const int s = PictureSize;
        var texture = new Texture2D(s, s);
        Color ring = tip switch
        {
            "breath" => new Color(0.45f, 0.75f, 0.95f, 1f),
            "stress" => new Color(0.95f, 0.45f, 0.3f, 1f),
            "zones" => new Color(0.95f, 0.8f, 0.3f, 1f),
            "prone" => new Color(0.5f, 0.8f, 0.45f, 1f),
            _ => new Color(0.75f, 0.75f, 0.8f, 1f),
        };
        var disc = new Color(0.1f, 0.13f, 0.18f, 1f);
        var mark = new Color(0.94f, 0.95f, 0.97f, 1f);
        for (int y = 0; y < s; y++)
        {
            for (int x = 0; x < s; x++)
            {
                // Centred coordinates, y up, in -1..1.
                float u = (x + 0.5f) / s * 2f - 1f, v = (y + 0.5f) / s * 2f - 1f;
                float r = MathF.Sqrt(u * u + v * v);
                Color c = r > 0.98f ? new Color(0f, 0f, 0f, 0f) : r > 0.86f ? ring : Emblem(tip, u, v) ? mark : disc;
                texture.SetPixel(x, y, c);
            }
        }

        return texture;
    }

    private static bool Emblem(string tip, float u, float v) => tip switch
    {
        // Three waves of breath.
        "breath" => Enumerable.Range(0, 3).Any(i => MathF.Abs(v - (0.3f - i * 0.3f) - 0.08f * MathF.Sin(u * 7f)) < 0.05f && MathF.Abs(u) < 0.55f),
        // A jagged line of a racing heart.
        "stress" => MathF.Abs(u) < 0.6f && MathF.Abs(v - Spike(u)) < 0.06f,
        // A flag on its pole.
        "zones" => (MathF.Abs(u + 0.3f) < 0.04f && v > -0.55f && v < 0.55f) || (u > -0.3f && u < 0.35f && v > 0.1f && v < 0.5f - (u + 0.3f) * 0.2f),
        // A soldier lying flat: a long bar with a round head.
        "prone" => (MathF.Abs(v + 0.15f) < 0.08f && MathF.Abs(u) < 0.45f) || ((u - 0.55f) * (u - 0.55f) + (v + 0.1f) * (v + 0.1f) < 0.02f),
        // A small plane from above.
        _ => (MathF.Abs(u) < 0.07f && MathF.Abs(v) < 0.55f) || (MathF.Abs(v - 0.1f) < 0.07f && MathF.Abs(u) < 0.55f) || (MathF.Abs(v + 0.45f) < 0.05f && MathF.Abs(u) < 0.22f),
    };

    private static float Spike(float u)
    {
        float t = (u + 0.6f) / 1.2f * 4f;
        float f = t - MathF.Floor(t);
        return (f < 0.5f ? f : 1f - f) * 0.9f - 0.2f;
    }
}
