using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

namespace VeskCo.Osk.UI;

/// <summary>The code-drawn looks of nations and roles on the soldier screens: flag stripes, role colours and letters.</summary>
public static class SoldierLooks
{
    private static readonly Color Red = Color.FromBytes(190, 40, 46);
    private static readonly Color Blue = Color.FromBytes(36, 58, 128);
    private static readonly Color White = Color.FromBytes(238, 238, 238);

    /// <summary>The flag's stripes from the top; none for no nation.</summary>
    public static Color[] FlagStripes(Nation nation) => nation switch
    {
        Nation.USA => [Blue, White, Red],
        Nation.UK => [Blue, Red, Blue],
        Nation.China => [Red, Color.FromBytes(210, 52, 40), Red],
        Nation.Russia => [White, Blue, Red],
        _ => [],
    };

    /// <summary>Paints the stripes and caption of a flag; no nation leaves it as it was.</summary>
    public static void PaintFlag(Image[] stripes, Text? caption, Nation nation)
    {
        var colours = FlagStripes(nation);
        if (colours.Length == 0)
            return;
        for (int i = 0; i < stripes.Length; i++)
            stripes[i].Color = colours[Math.Min(i, colours.Length - 1)];
        if (caption is not null)
            caption.Content = EnumsHelper.NationToString(nation, capitalized: true) ?? string.Empty;
    }

    public static Color RoleColour(Role role) => role switch
    {
        Role.Rifle => Color.FromBytes(120, 190, 110),
        Role.Rezava => Color.FromBytes(220, 170, 80),
        Role.Scout => Color.FromBytes(110, 170, 220),
        _ => Color.FromBytes(140, 140, 140),
    };

    private sealed class Sprites
    {
        public readonly Dictionary<Role, Sprite> Roles = new();
    }

    /// <summary>A disc in the role's colour, made once per run, for the role icons.</summary>
    public static Sprite RoleSprite(Role role)
    {
        var cache = VeskCo.Core.GameSession.Of<Sprites>().Roles;
        if (cache.TryGetValue(role, out var sprite))
            return sprite;
        const int size = 64;
        var texture = new Texture2D(size, size) { Name = "role " + role };
        Color colour = RoleColour(role);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - size / 2f, dy = y + 0.5f - size / 2f;
                float a = Math.Clamp(size / 2f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                texture.SetPixel(x, y, colour with { A = a });
            }
        }

        texture.Apply();
        return cache[role] = Sprite.Create(texture, name: texture.Name);
    }

    public static string RoleLetter(Role role) => role switch
    {
        Role.Rifle => "R",
        Role.Rezava => "Z",
        Role.Scout => "S",
        _ => "?",
    };
}
