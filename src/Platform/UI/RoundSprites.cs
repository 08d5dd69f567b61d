namespace Ostrelan.Platform.UI;

/// <summary>
/// White round sprites made from code, tinted by the image that draws them. The edge is one pixel of
/// partial coverage so circles stay smooth when stretched over large controls.
/// </summary>
public static class RoundSprites
{
    /// <summary>A filled disc.</summary>
    public static Sprite Disc(int size, string name = "disc") => Circle(size, size / 2f, 1f, name);

    /// <summary>
    /// A rim <paramref name="thickness"/> pixels wide around an inside filled at <paramref name="fill"/> of the
    /// rim's opacity (0 leaves it clear).
    /// </summary>
    public static Sprite Ring(int size, float thickness, float fill = 0f, string name = "ring") =>
        Circle(size, thickness, fill, name);

    private static Sprite Circle(int size, float thickness, float fill, string name)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 2);
        var texture = new Texture2D(size, size) { Name = name, WrapMode = TextureWrapMode.Clamp };
        float outer = size / 2f, inner = outer - thickness;
        fill = Math.Clamp(fill, 0f, 1f);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - outer, dy = y + 0.5f - outer;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Coverage of the whole disc less the part of the inside that is not filled.
                float disc = Math.Clamp(outer - d, 0f, 1f);
                float inside = Math.Clamp(inner - d, 0f, 1f);
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, disc - inside * (1f - fill)));
            }
        }

        texture.Apply();
        return Sprite.Create(texture, name: name);
    }
}
