/*
 * Replays the frame's immediate-mode commands in list order as raylib quads, textured when the
 * cache yields a GPU id and flat otherwise.
 */
using Ostrelan.Platform.UI;
using RL = Raylib_cs.Raylib;

namespace Ostrelan.Platform.Raylib.UI;

/// <summary>Draws the frame's immediate-mode boxes and textures above the canvases.</summary>
internal sealed class ImmediateGuiLayer(TextureCache textures) : IDrawLayer
{
    public int Order => 2000;

    public void Draw2D()
    {
        foreach (var command in ImmediateGui.Commands)
        {
            var rect = new Raylib_cs.Rectangle(command.Screen.X, command.Screen.Y, command.Screen.Width, command.Screen.Height);
            // Get returns 0 for a released or failed texture, so such a command still shows as a
            // box in its colour.
            if (command.Texture is { } texture && textures.Get(texture) is var id && id != 0)
            {
                // Full engine size even if the uploaded copy is reduced: raylib divides the source
                // rectangle by it, so 256/256 still spans the whole texture.
                var gpu = new Raylib_cs.Texture2D { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
                RL.DrawTexturePro(gpu, new Raylib_cs.Rectangle(0, 0, texture.Width, texture.Height), rect, System.Numerics.Vector2.Zero, 0f, command.Color.ToRaylib());
            }
            else
            {
                RL.DrawRectangleRec(rect, command.Color.ToRaylib());
            }
        }
    }
}
