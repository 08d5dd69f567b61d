/*
 * Draws text at each enabled element's screen position, skipping null or empty content.
 */
using Ostrelan.Platform.UI;
using RL = Raylib_cs.Raylib;

namespace Ostrelan.Platform.Raylib;

/// <summary>Draws the enabled text elements with raylib's built-in font.</summary>
public sealed class TextLayer : IDrawLayer
{
    public int Order => 1000;

    public void Draw2D()
    {
        foreach (var text in Text.AllEnabled)
        {
            if (string.IsNullOrEmpty(text.Content))
                continue;
            // Position is truncated to whole pixels, size rounded: 10.7 draws at 10, size 15.6
            // becomes 16.
            RL.DrawText(text.Content, (int)text.ScreenPosition.X, (int)text.ScreenPosition.Y, (int)MathF.Round(text.FontSize), text.Color.ToRaylib());
        }
    }
}
