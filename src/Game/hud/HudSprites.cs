using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>
/// The match widgets' white shapes drawn from code, tinted by the images that show them: the role icons (a rifle's
/// long barrel, a sniper's scope ring, a scout's pair of lenses), the heart, the skull, the hit arrow, the blood
/// splash, the stance figures and a small pointer. Made once per canvas built; each is drawn once.
/// </summary>
public sealed class HudSprites
{
    private const int Size = 64;

    private readonly Dictionary<string, Sprite> _made = new(StringComparer.Ordinal);

    public Sprite Heart => Get("heart", HeartShape);

    public Sprite Skull => Get("skull", SkullShape);

    public Sprite Arrow => Get("hit arrow", ArrowShape);

    public Sprite Blood => Get("blood", BloodShape, 128);

    public Sprite Pointer => Get("pointer", PointerShape);

    /// <summary>A head in a sight's ring: the kill feed's head-shot cause.</summary>
    public Sprite Headshot => Get("headshot", HeadshotShape);

    /// <summary>A round grenade with its lever: the kill feed's grenade cause.</summary>
    public Sprite Grenade => Get("grenade", GrenadeShape);

    /// <summary>The quick messages' icons: a tick, a cross, a flag, a forward chevron, a plus and a star.</summary>
    public Sprite? Message(GameMessage message) => message switch
    {
        GameMessage.Affirmative => Get("message affirmative", TickShape),
        GameMessage.Negative => Get("message negative", CrossShape),
        GameMessage.Capture => Get("message capture", FlagShape),
        GameMessage.Attack => Get("message attack", ChevronShape),
        GameMessage.Help => Get("message help", PlusShape),
        GameMessage.WellDone => Get("message well done", StarShape),
        _ => null,
    };

    public Sprite Disc => Get("disc", (x, y) => In(x * x + y * y <= 0.96f), 128);

    public Sprite Ring => Get("ring", (x, y) => In(x * x + y * y <= 0.96f && x * x + y * y >= 0.72f), 128);

    public Sprite Bar => Get("bar", (_, _) => 1f, 8);

    /// <summary>A soldier on the minimap: a disc with a notch pointing up, which turns with his heading.</summary>
    public Sprite MinimapSoldier => Get("minimap soldier", MinimapSoldierShape);

    /// <summary>The watched soldier on the minimap: a wide arrowhead pointing up.</summary>
    public Sprite MinimapSelf => Get("minimap self", MinimapSelfShape);

    /// <summary>A capture zone on the minimap and at the screen's edge: a square flag in a ring.</summary>
    public Sprite Zone => Get("zone", ZoneShape);

    /// <summary>A plane seen from above, nose up.</summary>
    public Sprite Plane => Get("plane", PlaneShape);

    /// <summary>An enemy the spy plane revealed: a diamond.</summary>
    public Sprite Mark => Get("mark", (x, y) => In(MathF.Abs(x) + MathF.Abs(y) <= 0.8f && MathF.Abs(x) + MathF.Abs(y) >= 0.45f || MathF.Abs(x) + MathF.Abs(y) <= 0.25f));

    /// <summary>The edge markers' arrow: a chevron pointing up.</summary>
    public Sprite EdgeArrow => Get("edge arrow", (x, y) => In(y <= 0.7f && y >= -0.3f && MathF.Abs(x) <= (0.7f - y) * 0.9f && !(y <= 0.3f && MathF.Abs(x) <= (0.3f - y) * 0.9f)));

    /// <summary>A radio: a box with an aerial; its waves are a separate picture.</summary>
    public Sprite Radio => Get("radio", (x, y) => In(Box(x, y, -0.45f, -0.75f, 0.45f, 0.2f) && !Circle(x, y, 0f, -0.3f, 0.22f) || Box(x, y, 0.25f, 0.2f, 0.35f, 0.8f)));

    /// <summary>Two arcs to the right of a radio.</summary>
    public Sprite Waves => Get("waves", (x, y) =>
    {
        float d = MathF.Sqrt((x + 0.8f) * (x + 0.8f) + y * y);
        bool right = x > -0.3f && MathF.Abs(y) < (x + 0.8f) * 0.9f;
        return In(right && (d is >= 0.75f and <= 0.95f || d is >= 1.3f and <= 1.5f));
    });

    /// <summary>The spotted light: an eye.</summary>
    public Sprite Eye => Get("eye", (x, y) =>
    {
        bool lid = MathF.Abs(y) <= 0.55f * (1f - x * x / 0.81f) && MathF.Abs(x) <= 0.9f;
        return In(lid && !Circle(x, y, 0f, 0f, 0.32f) || Circle(x, y, 0f, 0f, 0.16f));
    });

    public Sprite Role(Role role) => role switch
    {
        Enums.Role.Rezava => Get("role rezava", RezavaShape),
        Enums.Role.Scout => Get("role scout", ScoutShape),
        _ => Get("role rifle", RifleShape),
    };

    public Sprite Stance(Stance stance) => stance switch
    {
        Enums.Stance.Prone => Get("stance prone", ProneShape),
        Enums.Stance.Crouch => Get("stance crouch", CrouchShape),
        _ => Get("stance stand", StandShape),
    };

    private Sprite Get(string name, Func<float, float, float> coverage, int size = Size)
    {
        if (_made.TryGetValue(name, out var sprite))
            return sprite;
        sprite = Draw(name, coverage, size);
        _made[name] = sprite;
        return sprite;
    }

    /// <summary>A square texture whose alpha is the shape's coverage at each pixel, in a -1..1 square, y up.</summary>
    public static Sprite Draw(string name, Func<float, float, float> coverage, int size = Size)
    {
        var texture = new Texture2D(size, size) { Name = name, WrapMode = TextureWrapMode.Clamp };
        // Four samples a pixel: edges stay soft when the icons are drawn small.
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float a = 0f;
                for (int s = 0; s < 4; s++)
                {
                    float u = (x + 0.25f + 0.5f * (s & 1)) / size * 2f - 1f;
                    float v = (y + 0.25f + 0.5f * (s >> 1)) / size * 2f - 1f;
                    a += Math.Clamp(coverage(u, v), 0f, 1f);
                }
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, a / 4f));
            }
        }
        texture.Apply();
        return Sprite.Create(texture, name: name);
    }

    private static float In(bool inside) => inside ? 1f : 0f;

    private static bool Circle(float x, float y, float cx, float cy, float r) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;

    private static bool Box(float x, float y, float x0, float y0, float x1, float y1) => x >= x0 && x <= x1 && y >= y0 && y <= y1;

    // Two lobes over a point: the classic heart.
    private static float HeartShape(float x, float y)
    {
        x *= 1.15f;
        y = y * 1.15f + 0.1f;
        float a = x * x + y * y - 0.6f;
        return In(a * a * a - x * x * y * y * y <= 0f);
    }

    private static float SkullShape(float x, float y)
    {
        bool head = Circle(x, y, 0f, 0.15f, 0.72f) || Box(x, y, -0.42f, -0.75f, 0.42f, -0.2f);
        bool eyes = Circle(x, y, -0.3f, 0.1f, 0.2f) || Circle(x, y, 0.3f, 0.1f, 0.2f);
        bool nose = Box(x, y, -0.07f, -0.3f, 0.07f, -0.12f);
        bool teeth = Box(x, y, -0.2f, -0.75f, -0.12f, -0.5f) || Box(x, y, 0.12f, -0.75f, 0.2f, -0.5f);
        return In(head && !eyes && !nose && !teeth);
    }

    // Points up (toward the hit's origin when the image turns), a head over a short shaft.
    private static float ArrowShape(float x, float y)
    {
        bool headPart = y >= 0.1f && y <= 0.95f && MathF.Abs(x) <= (0.95f - y) * 0.75f;
        bool shaft = Box(x, y, -0.16f, -0.6f, 0.16f, 0.12f);
        return In(headPart || shaft);
    }

    // A ragged splash: a disc whose rim swells and shrinks around it, with a few drops.
    private static float BloodShape(float x, float y)
    {
        float angle = MathF.Atan2(y, x);
        float rim = 0.55f + 0.12f * MathF.Sin(angle * 5f) + 0.07f * MathF.Sin(angle * 11f + 1f);
        bool splash = x * x + y * y <= rim * rim;
        bool drops = Circle(x, y, 0.75f, 0.55f, 0.08f) || Circle(x, y, -0.7f, -0.6f, 0.1f) || Circle(x, y, -0.8f, 0.4f, 0.06f);
        return In(splash || drops) * 0.85f;
    }

    private static float HeadshotShape(float x, float y)
    {
        float d = MathF.Sqrt(x * x + y * y);
        bool ring = d <= 0.95f && d >= 0.8f;
        bool head = Circle(x, y, 0f, 0.1f, 0.35f) || Box(x, y, -0.45f, -0.7f, 0.45f, -0.3f) && d <= 0.78f;
        return In(ring || head);
    }

    private static float GrenadeShape(float x, float y) =>
        In(Circle(x, y, 0f, -0.2f, 0.6f) || Box(x, y, -0.15f, 0.35f, 0.15f, 0.6f) || Box(x, y, 0.05f, 0.5f, 0.55f, 0.62f));

    private static bool Stroke(float x, float y, float x0, float y0, float x1, float y1, float width)
    {
        float dx = x1 - x0, dy = y1 - y0;
        float t = Math.Clamp(((x - x0) * dx + (y - y0) * dy) / (dx * dx + dy * dy), 0f, 1f);
        float px = x0 + t * dx - x, py = y0 + t * dy - y;
        return px * px + py * py <= width * width;
    }

    private static float TickShape(float x, float y) =>
        In(Stroke(x, y, -0.7f, 0f, -0.2f, -0.5f, 0.14f) || Stroke(x, y, -0.2f, -0.5f, 0.75f, 0.6f, 0.14f));

    private static float CrossShape(float x, float y) =>
        In(Stroke(x, y, -0.6f, -0.6f, 0.6f, 0.6f, 0.14f) || Stroke(x, y, -0.6f, 0.6f, 0.6f, -0.6f, 0.14f));

    // A pole on the left with its cloth blowing to the right: it must not read mirrored.
    private static float FlagShape(float x, float y) =>
        In(Box(x, y, -0.6f, -0.9f, -0.45f, 0.85f) || (x >= -0.45f && x <= 0.7f && y <= 0.85f && y >= 0.1f + 0.15f * MathF.Sin((x + 0.45f) * 5f)));

    private static float ChevronShape(float x, float y) =>
        In(Stroke(x, y, -0.5f, 0.65f, 0.35f, 0f, 0.16f) || Stroke(x, y, 0.35f, 0f, -0.5f, -0.65f, 0.16f));

    private static float PlusShape(float x, float y) => In(Box(x, y, -0.16f, -0.7f, 0.16f, 0.7f) || Box(x, y, -0.7f, -0.16f, 0.7f, 0.16f));

    private static float StarShape(float x, float y)
    {
        float angle = MathF.Atan2(y, x) - MathF.PI / 2f;
        float r = MathF.Sqrt(x * x + y * y);
        float k = MathF.Cos(5f * angle / 2f);
        return In(r <= 0.4f + 0.45f * MathF.Pow(MathF.Abs(k), 4f));
    }

    private static float MinimapSoldierShape(float x, float y) =>
        In(Circle(x, y, 0f, -0.1f, 0.6f) || y >= 0.3f && y <= 0.95f && MathF.Abs(x) <= (0.95f - y) * 0.7f);

    private static float MinimapSelfShape(float x, float y) =>
        In(y <= 0.95f && y >= -0.8f && MathF.Abs(x) <= (0.95f - y) * 0.5f && !(y <= -0.3f && MathF.Abs(x) <= (-0.3f - y) * 1.2f));

    private static float ZoneShape(float x, float y)
    {
        float d = MathF.Sqrt(x * x + y * y);
        return In(d <= 0.95f && d >= 0.78f || Box(x, y, -0.35f, -0.5f, -0.25f, 0.5f) || Box(x, y, -0.25f, 0.05f, 0.4f, 0.5f));
    }

    private static float PlaneShape(float x, float y) =>
        In(Box(x, y, -0.1f, -0.85f, 0.1f, 0.9f) || MathF.Abs(x) <= 0.9f && y >= -0.05f - MathF.Abs(x) * 0.25f && y <= 0.2f - MathF.Abs(x) * 0.25f
            || MathF.Abs(x) <= 0.35f && y >= -0.85f && y <= -0.7f);

    private static float PointerShape(float x, float y) => In(y <= 0.6f && y >= -0.6f && MathF.Abs(x) <= (y + 0.6f) * 0.8f);

    // A long barrel with a stock and a grip.
    private static float RifleShape(float x, float y) =>
        In(Box(x, y, -0.9f, -0.08f, 0.9f, 0.08f) || Box(x, y, -0.9f, -0.3f, -0.5f, 0.08f) || Box(x, y, -0.15f, -0.4f, 0f, 0f));

    // A scope's ring with its cross.
    private static float RezavaShape(float x, float y)
    {
        float d = MathF.Sqrt(x * x + y * y);
        bool ring = d <= 0.85f && d >= 0.68f;
        bool cross = (MathF.Abs(x) <= 0.06f || MathF.Abs(y) <= 0.06f) && d <= 0.75f;
        return In(ring || cross);
    }

    // A pair of lenses joined by a bridge.
    private static float ScoutShape(float x, float y) =>
        In(Circle(x, y, -0.45f, 0f, 0.38f) || Circle(x, y, 0.45f, 0f, 0.38f) || Box(x, y, -0.2f, 0.05f, 0.2f, 0.25f));

    private static float StandShape(float x, float y) =>
        In(Circle(x, y, 0f, 0.7f, 0.2f) || Box(x, y, -0.18f, -0.1f, 0.18f, 0.45f) || Box(x, y, -0.16f, -0.95f, -0.04f, -0.1f) || Box(x, y, 0.04f, -0.95f, 0.16f, -0.1f));

    private static float CrouchShape(float x, float y) =>
        In(Circle(x, y, 0.05f, 0.25f, 0.2f) || Box(x, y, -0.2f, -0.45f, 0.2f, 0.05f) || Box(x, y, -0.2f, -0.6f, 0.45f, -0.45f) || Box(x, y, 0.33f, -0.95f, 0.45f, -0.6f));

    private static float ProneShape(float x, float y) =>
        In(Circle(x, y, 0.72f, -0.45f, 0.18f) || Box(x, y, -0.9f, -0.7f, 0.52f, -0.45f));
}
