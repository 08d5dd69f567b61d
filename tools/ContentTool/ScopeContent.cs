using Ostrelan.Platform;
using Color = Ostrelan.Platform.Color;

namespace Ostrelan.ContentTool;

/// <summary>
/// The sniper scopes' pictures ("bundles/scopes/scope_*.png"): white where the scope's body hides the view,
/// clear through the lens, with the reticle of the kind; the HUD tints them by the weapon. The same bytes on every run.
/// </summary>
public static class ScopeContent
{
    public const int PictureSize = 512;

    public static readonly string[] Kinds = ["ironsight", "mildot", "reddot"];

    public static void AddTo(IDictionary<string, byte[]> files)
    {
        foreach (string kind in Kinds)
            files[$"bundles/scopes/scope_{kind}.png"] = ImageConversion.EncodeToPNG(Picture(kind));
    }

    private static Texture2D Picture(string kind)
    {
        const int s = PictureSize;
        var texture = new Texture2D(s, s);
        for (int y = 0; y < s; y++)
        {
            for (int x = 0; x < s; x++)
            {
                // Centred coordinates, y up, in -1..1.
                float u = (x + 0.5f) / s * 2f - 1f, v = (y + 0.5f) / s * 2f - 1f;
                float r = MathF.Sqrt(u * u + v * v);
                float body = Cover(r - 0.94f);
                float reticle = kind switch
                {
                    "ironsight" => IronSight(u, v),
                    "mildot" => MilDot(u, v),
                    _ => RedDot(u, v, r),
                };
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, MathF.Max(body, reticle)));
            }
        }

        return texture;
    }

    // Coverage of a shape by its signed distance (negative inside), smoothed over one pixel.
    private static float Cover(float d) => Math.Clamp(0.5f + d * (PictureSize / 2f), 0f, 1f);

    private static float Inside(float d) => Math.Clamp(0.5f - d * (PictureSize / 2f), 0f, 1f);

    // A front post rising to the centre, under a thin horizontal bar.
    private static float IronSight(float u, float v)
    {
        float post = Inside(MathF.Max(MathF.Abs(u) - 0.025f, v));
        float bar = Inside(MathF.Max(MathF.Abs(v) - 0.006f, 0.12f - MathF.Abs(u)));
        return MathF.Max(post, bar);
    }

    // Thin cross hairs with a dot every tenth of the radius.
    private static float MilDot(float u, float v)
    {
        float lines = MathF.Max(Inside(MathF.Abs(u) - 0.003f), Inside(MathF.Abs(v) - 0.003f));
        float dots = 0f;
        for (int i = 1; i <= 8; i++)
        {
            float at = i * 0.1f;
            foreach (var (du, dv) in new[] { (u - at, v), (u + at, v), (u, v - at), (u, v + at) })
                dots = MathF.Max(dots, Inside(MathF.Sqrt(du * du + dv * dv) - 0.012f));
        }
        return MathF.Max(lines, dots);
    }

    // A dot in a fine ring.
    private static float RedDot(float u, float v, float r) =>
        MathF.Max(Inside(r - 0.015f), Inside(MathF.Abs(r - 0.3f) - 0.003f));
}
