using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Core;

namespace VeskCo.Osk.UI;

/// <summary>The pictures the shell draws itself: slanted button ends and round shapes, made once from code.</summary>
public static class UIArt
{
    private sealed class State : GameSession.IOutlivesRestart
    {
        public Sprite? LeftSide;
        public Sprite? RightSide;
        public Sprite? Disc;
    }

    private static State S => GameSession.Of<State>();

    /// <summary>The left end of a slanted button: filled below a line from its bottom-left to its top-right corner.</summary>
    public static Sprite LeftSide => S.LeftSide ??= Slant("trapezoid left", mirror: false);

    /// <summary>The right end, the left one mirrored.</summary>
    public static Sprite RightSide => S.RightSide ??= Slant("trapezoid right", mirror: true);

    /// <summary>A filled disc with a soft edge.</summary>
    public static Sprite Disc => S.Disc ??= RoundSprites.Disc(64);

    private static Sprite Slant(string name, bool mirror)
    {
        const int w = 32, h = 64;
        var texture = new Texture2D(w, h) { Name = name, WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // Distance past the slanted edge, in pixels, as coverage for a smooth edge.
                float edge = (y + 0.5f) * w / h;
                float px = mirror ? w - 1 - x : x;
                float coverage = Math.Clamp(px + 0.5f - edge + 0.5f, 0f, 1f);
                texture.SetPixel(x, h - 1 - y, new Color(1f, 1f, 1f, coverage));
            }
        }

        texture.Apply();
        return Sprite.Create(texture, name: name);
    }
}
