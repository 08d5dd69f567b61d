/*
 * Paints small pictures pixel by pixel from a few ellipse and band tests, then stores them as PNG
 * bytes under their content paths. AddTo reads each unit's role, nation and era and has Portrait
 * paint a bust from them; one silhouette is added at the end whatever the units are. Both painters
 * share the same shape tests in centred coordinates, so moving a head or helmet changes the
 * portraits and the silhouette together.
 */
using System.Text.Json.Nodes;
using Ostrelan.Platform;
using Color = Ostrelan.Platform.Color;

namespace Ostrelan.ContentTool;

/// <summary>
/// The soldier screens' pictures: one portrait per unit ("sprites/portraits/{sprite_asset}.png", a bust in the
/// role's colour before the nation's colours, the era in the helmet's shape) and the teaser's grey silhouette
/// ("bundles/sprites/soldier_silhouette.png"). The same bytes on every run.
/// </summary>
public static class PortraitContent
{
    public const int Size = 256;
    public const string SilhouetteFile = "bundles/sprites/soldier_silhouette.png";

    public static void AddTo(IDictionary<string, byte[]> files, JsonArray units)
    {
        foreach (var unit in units)
        {
            // A null entry or one without a sprite asset is skipped, which also makes the later
            // unit! sound. Two units naming the same asset share one file, and the later one wins.
            string asset = unit?["sprite_asset"]?.GetValue<string>() ?? string.Empty;
            if (asset.Length == 0)
                continue;
            string role = unit!["role"]?.GetValue<string>() ?? "rifle";
            int nation = unit["nation"]?.GetValue<int>() ?? 0;
            // Anything but "1960" counts as modern here, while a missing era counts as "1960".
            bool modern = (unit["era"]?.GetValue<string>() ?? "1960") != "1960";
            files[$"sprites/portraits/{asset}.png"] = ImageConversion.EncodeToPNG(Portrait(role, nation, modern));
        }

        files[SilhouetteFile] = ImageConversion.EncodeToPNG(Silhouette());
    }

    /// <summary>
    /// The first colour is the top of the picture. Numbers outside 1 to 4, including the 0 used for
    /// a missing nation, get the grey pair.
    /// </summary>
    private static (Color Top, Color Bottom) Backdrop(int nation) => nation switch
    {
        1 => (Color.FromBytes(40, 64, 140), Color.FromBytes(150, 40, 50)),
        2 => (Color.FromBytes(30, 50, 120), Color.FromBytes(170, 40, 50)),
        3 => (Color.FromBytes(170, 36, 36), Color.FromBytes(110, 20, 24)),
        4 => (Color.FromBytes(60, 80, 150), Color.FromBytes(160, 40, 44)),
        _ => (Color.FromBytes(60, 66, 80), Color.FromBytes(30, 34, 44)),
    };

    private static Color Cloth(string role) => role switch
    {
        "rezava" => Color.FromBytes(110, 96, 60),
        "scout" => Color.FromBytes(70, 88, 74),
        _ => Color.FromBytes(86, 100, 58),
    };

    private static Texture2D Portrait(string role, int nation, bool modern)
    {
        var (top, bottom) = Backdrop(nation);
        Color cloth = Cloth(role), helmet = modern ? Color.FromBytes(64, 70, 56) : Color.FromBytes(78, 90, 52);
        Color skin = Color.FromBytes(206, 164, 130), dark = Color.FromBytes(30, 30, 28);
        var texture = new Texture2D(Size, Size);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                // Centred coordinates, y up, in -1..1.
                float u = (x + 0.5f) / Size * 2f - 1f, v = (y + 0.5f) / Size * 2f - 1f;
                // Runs from about 0 on the bottom row to about 1 on the top one, the share of the
                // top colour.
                float k = (v + 1f) / 2f;
                Color c = Mix(bottom, top, k);
                // A soft light behind the head.
                float glow = MathF.Max(0f, 1f - MathF.Sqrt(u * u + (v - 0.2f) * (v - 0.2f)) / 0.9f);
                // The glow is strongest at (0, 0.2), a quarter of the way to white, and fades to
                // nothing 0.9 away.
                c = Mix(c, Color.White, glow * 0.25f);
                // From here on each layer overwrites the one before, so the order matters: the
                // helmet has to follow the head to cover its crown.
                if (Shoulders(u, v))
                    c = Mix(cloth, dark, MathF.Abs(u) < 0.06f ? 0.35f : 0f);
                if (Head(u, v))
                    c = skin;
                if (Eyes(u, v))
                    c = dark;
                if (Helmet(u, v, modern))
                    c = helmet;
                // The band slants: at u = 0.2 its middle is at v = 0.13 and it spans 0.095 to
                // 0.165.
                if (role == "scout" && MathF.Abs(v - 0.1f - u * 0.15f) < 0.035f && u > -0.3f && u < 0.3f)
                    c = dark; // the scout's face paint
                // The shoulder test is repeated to keep the strap on the cloth; otherwise it would
                // be a stripe up the whole picture.
                if (role == "rezava" && Shoulders(u, v) && MathF.Abs(u + 0.35f) < 0.05f)
                    c = dark; // the rezava's strap
                texture.SetPixel(x, y, c);
            }
        }

        return texture;
    }

    private static Texture2D Silhouette()
    {
        var texture = new Texture2D(Size, Size);
        Color shape = Color.FromBytes(120, 128, 140);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float u = (x + 0.5f) / Size * 2f - 1f, v = (y + 0.5f) / Size * 2f - 1f;
                // A union in one flat colour, so order is irrelevant here; pixels outside are
                // fully transparent.
                bool inside = Shoulders(u, v) || Head(u, v) || Helmet(u, v, modern: true);
                texture.SetPixel(x, y, inside ? shape : new Color(0f, 0f, 0f, 0f));
            }
        }

        return texture;
    }

    private static bool Head(float u, float v) => u * u / (0.26f * 0.26f) + (v - 0.12f) * (v - 0.12f) / (0.32f * 0.32f) < 1f;

    /// <summary>
    /// The inner Abs folds both eyes onto one test, 0.1 either side of the middle.
    /// </summary>
    private static bool Eyes(float u, float v) => MathF.Abs(v - 0.14f) < 0.03f && MathF.Abs(MathF.Abs(u) - 0.1f) < 0.045f;

    /// <summary>
    /// The ellipse's centre, v = -1.05, lies below the picture, so the bust is still widening at
    /// the bottom edge.
    /// </summary>
    private static bool Shoulders(float u, float v) => v < -0.25f && u * u / (0.8f * 0.8f) + (v + 1.05f) * (v + 1.05f) / (0.7f * 0.7f) < 1f;

    private static bool Helmet(float u, float v, bool modern)
    {
        // Below 1 is inside the dome, which the brim height then cuts off underneath. The older
        // helmet adds a rim reaching 0.42 sideways, past the dome's 0.33.
        float dome = u * u / (0.33f * 0.33f) + (v - 0.3f) * (v - 0.3f) / (0.3f * 0.3f);
        float brim = modern ? 0.24f : 0.2f;
        bool rim = !modern && MathF.Abs(v - brim) < 0.03f && MathF.Abs(u) < 0.42f;
        return (dome < 1f && v > brim) || rim;
    }

    /// <summary>
    /// Blends linearly without clamping t, and the result is opaque whatever the inputs' alpha.
    /// </summary>
    private static Color Mix(Color a, Color b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1f);
}
