using System.Numerics;
using Ostrelan.Platform.UI;

namespace Ostrelan.Platform.Tests.UI;

/// <summary>A picture of a texture clear outside its drawn part draws only that part, at the same place on screen.</summary>
public sealed class RawImageTests : UITest
{
    public enum Uv
    {
        Whole,
        RightHalf,
        Mirrored,
        Repeated,
    }

    // The image is 200 × 100 at (10, 20); the texture holds something only in its middle (texels 100..300 of 400
    // across, 50..150 of 200 up, so fractions 0.25..0.75 both ways).
    [Theory]
    [InlineData(Uv.Whole, 60f, 45f, 100f, 50f)]
    [InlineData(Uv.RightHalf, 10f, 45f, 100f, 50f)]
    [InlineData(Uv.Mirrored, 10f, 20f, 200f, 100f)]
    [InlineData(Uv.Repeated, 10f, 20f, 200f, 100f)]
    public void The_quad_is_cut_to_the_drawn_part_of_its_texture(Uv uv, float x, float y, float width, float height)
    {
        var canvas = NewCanvas();
        var raw = Box("Picture", canvas, 10, 20, 200, 100, image: false).SceneObject.AddComponent<RawImage>();
        var texture = new RenderTexture(400, 200);
        texture.MarkDrawn(content: new Rect(100f, 50f, 200f, 100f));
        raw.Texture = texture;
        raw.UvRect = uv switch
        {
            Uv.RightHalf => new Rect(0.5f, 0f, 0.5f, 1f),
            Uv.Mirrored => new Rect(1f, 0f, -1f, 1f),
            Uv.Repeated => new Rect(0f, 0f, 2f, 1f),
            _ => new Rect(0f, 0f, 1f, 1f),
        };
        Assert.True(texture.HasClearBorder);
        var c = texture.ContentRect;
        var mesh = new UIMesh();
        raw.BuildMesh(mesh, new Rect(c.X / 400f, c.Y / 200f, c.Width / 400f, c.Height / 200f));

        var local = Rect.Bounds(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(mesh.Positions));
        var whole = raw.RectTransform.Rect;
        Assert.Equal(new Rect(whole.X + x - 10f, whole.Y + y - 20f, width, height), local);
        // Each corner keeps the texture point the whole quad showed there.
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var along = (mesh.Positions[i] - whole.Min) / whole.Size;
            var expected = raw.UvRect.Min + along * raw.UvRect.Size;
            Assert.True(Vector2.Distance(expected, mesh.Uvs[i]) < 1e-5f, $"corner {i}: uv {mesh.Uvs[i]}, expected {expected}");
        }
    }

    [Fact]
    public void A_texture_drawn_clear_draws_nothing_and_a_later_whole_draw_shows_all_of_it()
    {
        var canvas = NewCanvas();
        var raw = Box("Picture", canvas, 0, 0, 100, 100, image: false).SceneObject.AddComponent<RawImage>();
        var texture = new RenderTexture(64, 64);
        raw.Texture = texture;
        Assert.False(texture.HasClearBorder);

        texture.MarkDrawn(content: new Rect(0f, 0f, 0f, 0f));
        var mesh = new UIMesh();
        raw.BuildMesh(mesh, new Rect(0f, 0f, 0f, 0f));
        Assert.Equal(0, mesh.VertexCount);

        texture.MarkDrawn();
        Assert.False(texture.HasClearBorder);
        Assert.Equal(new Rect(0f, 0f, 64f, 64f), texture.ContentRect);
    }

    public enum Kept
    {
        SameColour,
        OtherColour,
        WholeDraw,
        Released,
    }

    // A texture cleared to an opaque colour outside its drawn part: its picture still shows whole, and only a
    // clear to that same colour, with nothing else having drawn or remade it since, may stay inside that part.
    [Theory]
    [InlineData(Kept.SameColour)]
    [InlineData(Kept.OtherColour)]
    [InlineData(Kept.WholeDraw)]
    [InlineData(Kept.Released)]
    public void An_opaque_background_is_kept_only_for_a_clear_to_the_same_colour(Kept which)
    {
        var background = new Ostrelan.Platform.Color(0.36f, 0.45f, 0.55f);
        var texture = new RenderTexture(400, 200);
        var part = new Rect(100f, 50f, 200f, 100f);
        texture.MarkDrawn(opaque: true, content: part, background: background);
        Assert.False(texture.HasClearBorder);
        Assert.Equal(new Rect(0f, 0f, 400f, 200f), texture.ContentRect);
        Assert.True(texture.IsOpaque);

        var clearTo = background;
        switch (which)
        {
            case Kept.OtherColour:
                clearTo = new Ostrelan.Platform.Color(0.36f, 0.45f, 0.56f);
                break;
            case Kept.WholeDraw:
                texture.MarkDrawn(opaque: true);
                break;
            case Kept.Released:
                texture.Release();
                break;
        }

        var expected = which == Kept.SameColour ? part : new Rect(0f, 0f, 400f, 200f);
        Assert.Equal(expected, texture.DrawnRectOver(clearTo));
    }
}
