using System.Numerics;
using Ostrelan.Platform.UI;
using Raylib_cs;
using Image = Ostrelan.Platform.UI.Image;
using Text = Ostrelan.Platform.UI.Text;
using RL = Raylib_cs.Raylib;
using UIRect = Ostrelan.Platform.UI.Rect;

namespace Ostrelan.Platform.Raylib.UI;

/// <summary>
/// Draws the canvas UI over the 3D view: every graphic of the UI system's draw list, in order, mapped through
/// its rectangle to the screen (rotation and scale included), clipped by its masks, tinted and faded by its
/// groups. Text is drawn from atlases rasterised at its on-screen size.
/// </summary>
public sealed class CanvasLayer : IDrawLayer, IDisposable
{
    private readonly TextureCache _textures;
    private readonly bool _ownsTextures;
    private readonly FontCache _fonts = new();
    private readonly UIMesh _mesh = new();
    private Raylib_cs.Texture2D _backdrop;
    private readonly List<HiddenParts.Box> _parts = new();
    private bool _unblended;

    public CanvasLayer()
        : this(null)
    {
    }

    /// <param name="textures">GPU copies shared with the scene renderer; null gives the layer its own.</param>
    internal CanvasLayer(TextureCache? textures)
    {
        _ownsTextures = textures is null;
        _textures = textures ?? new TextureCache();
    }

    public int Order => 1000;

    /// <summary>
    /// Finds the GPU texture of a texture that is not a <see cref="Texture2D"/> (a camera's render target, stored
    /// bottom row first), so raw images can show it; 0 draws nothing. Set by whoever owns those textures.
    /// </summary>
    public Func<Texture, uint>? ExternalTextures { get; set; }

    /// <summary>The framebuffer holding such a texture's picture (0 for none), to copy a picture that fills the screen pixel for pixel.</summary>
    public Func<Texture, uint>? ExternalFramebuffers { get; set; }

    // Whether this frame's layout and draw list are built already (by Prepare, before the scene draws).
    private bool _prepared;

    /// <summary>Builds this frame's layout and draw list ahead of the scene, for <see cref="CoversScreen"/>.</summary>
    public void Prepare()
    {
        if (UISystem.Current is not { } ui)
            return;
        ui.Prepare();
        _prepared = true;
    }

    /// <summary>
    /// Whether this frame's UI (from <see cref="Prepare"/>) starts with a picture hiding the whole screen, so
    /// nothing drawn on the screen before it can show. Asked once the textures it may show are drawn.
    /// </summary>
    public bool CoversScreen()
    {
        if (!_prepared || UISystem.Current is not { } ui)
            return false;
        var items = ui.DrawItems;
        if (items.Count == 0)
            return false;
        var item = items[ScreenCover.LastIndex(items, Screen.Width, Screen.Height)];
        return ScreenCover.Covers(item, Screen.Width, Screen.Height)
            && item.Graphic is RawImage { Texture: { } texture } && ExternalTextures?.Invoke(texture) is > 0;
    }

    public void Draw2D()
    {
        var ui = UISystem.Current;
        if (ui is null)
            return;
        if (!_prepared)
            ui.Prepare();
        _prepared = false;
        _fonts.BeginFrame();
        var focused = ui.Events.SelectedObject?.GetComponent<InputField>() is { IsFocused: true } field ? field : null;

        // Culling is state applied when the batch is flushed: flush around the UI so mirrored elements draw
        // and what came before keeps its culling.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        UIRect? scissor = null;
        bool scissorOn = false;
        var items = ui.DrawItems;
        try
        {
            // What lies under a picture hiding the whole screen cannot show: drawing starts at it.
            int start = ScreenCover.LastIndex(items, Screen.Width, Screen.Height);
            if (start < items.Count && CopyCover(items[start]))
                start++;
            bool readsScreen = HiddenParts.AnyReadsScreen(items);
            for (int index = start; index < items.Count; index++)
            {
                var item = items[index];
                if (item.Alpha <= 0f || item.Graphic.IsDestroyed)
                    continue;
                if (item.Clip != scissor)
                {
                    scissor = item.Clip;
                    if (scissorOn)
                        RL.EndScissorMode();
                    scissorOn = false;
                    if (scissor is { } clip)
                    {
                        int x0 = (int)MathF.Floor(clip.XMin), x1 = (int)MathF.Ceiling(clip.XMax);
                        int yTop = (int)MathF.Floor(Screen.Height - clip.YMax), yBottom = (int)MathF.Ceiling(Screen.Height - clip.YMin);
                        RL.BeginScissorMode(x0, yTop, Math.Max(0, x1 - x0), Math.Max(0, yBottom - yTop));
                        scissorOn = true;
                    }
                }

                if (scissor is { } c && (c.Width <= 0f || c.Height <= 0f))
                    continue;
                // An opaque plain rectangle leaves nothing of what lies under it, blended or not (its alpha is
                // exactly 1): unblended, software GL neither reads those pixels nor blends them.
                Blending(!HiddenParts.IsOpaquePlainRect(item, out _));
                switch (item.Graphic)
                {
                    case Image image when !readsScreen && HiddenParts.VisibleParts(items, index, _parts):
                        DrawParts(image, item);
                        break;
                    case Image image:
                        DrawImage(image, item);
                        break;
                    case RawImage raw:
                        DrawRaw(raw, item);
                        break;
                    case Text text:
                        DrawText(text, item);
                        if (focused is not null && ReferenceEquals(focused.TextComponent, text) && focused.CaretVisible)
                            DrawCaret(text, item);
                        break;
                }
            }
        }
        finally
        {
            if (scissorOn)
                RL.EndScissorMode();
            Blending(true);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            if (_ownsTextures)
                _textures.EndFrame();
        }
    }

    // Blending is state applied when the batch is flushed: flush before it changes.
    private void Blending(bool on)
    {
        if (on != _unblended)
            return;
        Rlgl.DrawRenderBatchActive();
        if (on)
            Rlgl.EnableColorBlend();
        else
            Rlgl.DisableColorBlend();
        _unblended = !on;
    }

    public void Dispose()
    {
        if (_backdrop.Id != 0)
            RL.UnloadTexture(_backdrop);
        _backdrop = default;
        _fonts.Dispose();
        if (_ownsTextures)
            _textures.Dispose();
    }

    private static Raylib_cs.Color Tint(Graphic g, float alpha)
    {
        var c = g.Color * g.StateTint;
        return (c with { A = c.A * alpha }).ToRaylib();
    }

    private void DrawImage(Image image, in UIDrawItem item)
    {
        if (image.BackdropBlur)
        {
            DrawBackdrop(image, item);
            return;
        }

        uint texture = Rlgl.GetTextureIdDefault();
        if (image.Sprite is { } sprite)
        {
            texture = _textures.Get(sprite.Texture);
            if (texture == 0)
                return;
        }

        image.BuildMesh(_mesh);
        DrawMesh(_mesh, item.LocalToScreen, texture, Tint(image, item.Alpha));
    }

    // The parts of a plain rectangle left visible by the opaque ones drawn over it (none: all of it is hidden).
    private void DrawParts(Image image, in UIDrawItem item)
    {
        var color = Tint(image, item.Alpha);
        if (_parts.Count == 0 || color.A == 0)
            return;
        float height = Screen.Height;
        Rlgl.CheckRenderBatchLimit(_parts.Count * 4);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        foreach (var part in _parts)
        {
            Rlgl.TexCoord2f(0f, 0f);
            Rlgl.Vertex2f(part.XMin, height - part.YMin);
            Rlgl.TexCoord2f(0f, 1f);
            Rlgl.Vertex2f(part.XMin, height - part.YMax);
            Rlgl.TexCoord2f(1f, 1f);
            Rlgl.Vertex2f(part.XMax, height - part.YMax);
            Rlgl.TexCoord2f(1f, 0f);
            Rlgl.Vertex2f(part.XMax, height - part.YMin);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Copies a picture that hides the whole screen, untinted and pixel for pixel, straight into the screen: the
    /// same pixels as drawing it, for far less work under software GL than a blended, filtered quad.
    /// </summary>
    private unsafe bool CopyCover(in UIDrawItem item)
    {
        var gl = Rendering.GlInfo.Gl;
        int width = Screen.Width, height = Screen.Height;
        if (gl.BlitFramebuffer is null || ExternalFramebuffers is null || !ScreenCover.Covers(item, width, height)
            || RL.GetRenderWidth() != width || RL.GetRenderHeight() != height)
            return false;
        var raw = (RawImage)item.Graphic;
        var texture = raw.Texture!;
        if (texture.Width != width || texture.Height != height || raw.UvRect != new UIRect(0f, 0f, 1f, 1f))
            return false;
        var tint = Tint(raw, item.Alpha);
        if (tint.R != 255 || tint.G != 255 || tint.B != 255 || tint.A != 255)
            return false;
        var m = item.LocalToScreen;
        var r = raw.RectTransform.Rect;
        var min = Vector2.Transform(r.Min, m);
        var max = Vector2.Transform(r.Max, m);
        const float Exact = 0.01f;
        if (MathF.Abs(min.X) > Exact || MathF.Abs(min.Y) > Exact || MathF.Abs(max.X - width) > Exact || MathF.Abs(max.Y - height) > Exact)
            return false;
        uint framebuffer = ExternalFramebuffers(texture);
        if (framebuffer == 0)
            return false;
        const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40;
        const uint ColorBufferBit = 0x4000;
        const int Nearest = 0x2600;
        // Where the texture holds one opaque colour outside its drawn part, a clear to that colour and a copy of
        // that part alone give the same pixels: a copy costs software GL much more a pixel than a clear. The UI
        // tests no depth, so the clear leaves it (clearing depth beside a stencil costs as much as the colour).
        int x0 = 0, y0 = 0, x1 = width, y1 = height;
        Rlgl.DrawRenderBatchActive();
        if (texture is RenderTexture target && target.TryGetBackground(out var background, out var drawn) && background.A8 == 255
            && gl.Clear is not null)
        {
            Rlgl.ClearColor(background.R8, background.G8, background.B8, background.A8);
            gl.Clear(ColorBufferBit);
            x0 = Math.Clamp((int)MathF.Floor(drawn.XMin), 0, width);
            y0 = Math.Clamp((int)MathF.Floor(drawn.YMin), 0, height);
            x1 = Math.Clamp((int)MathF.Ceiling(drawn.XMax), x0, width);
            y1 = Math.Clamp((int)MathF.Ceiling(drawn.YMax), y0, height);
        }

        if (x1 > x0 && y1 > y0)
        {
            Rlgl.BindFramebuffer(ReadFramebuffer, framebuffer);
            Rlgl.BindFramebuffer(DrawFramebuffer, 0);
            gl.BlitFramebuffer(x0, y0, x1, y1, x0, y0, x1, y1, ColorBufferBit, Nearest);
            Rlgl.BindFramebuffer(Framebuffer, 0);
        }

        return true;
    }

    private void DrawRaw(RawImage raw, in UIDrawItem item)
    {
        uint texture = raw.Texture switch
        {
            null => Rlgl.GetTextureIdDefault(),
            Texture2D t => _textures.Get(t),
            var other => ExternalTextures?.Invoke(other) ?? 0,
        };
        if (texture == 0)
            return;
        if (raw.Texture is RenderTexture { HasClearBorder: true } target)
        {
            var c = target.ContentRect;
            raw.BuildMesh(_mesh, new UIRect(c.X / target.Width, c.Y / target.Height, c.Width / target.Width, c.Height / target.Height));
        }
        else
        {
            raw.BuildMesh(_mesh);
        }

        bool bottomUp = raw.Texture is not null and not Texture2D;
        DrawMesh(_mesh, item.LocalToScreen, texture, Tint(raw, item.Alpha), bottomUp);
    }

    /// <summary>
    /// What is drawn so far, read back, reduced to an eighth, blurred and stretched back over the image's
    /// rectangle: reduction and bilinear stretching widen the blur eightfold for little work.
    /// </summary>
    private unsafe void DrawBackdrop(Image image, in UIDrawItem item)
    {
        Rlgl.DrawRenderBatchActive();
        var shot = RL.LoadImageFromScreen();
        if (shot.Data == null || shot.Width <= 0 || shot.Height <= 0)
        {
            RL.UnloadImage(shot);
            return;
        }

        int w = Math.Max(1, shot.Width / 8), h = Math.Max(1, shot.Height / 8);
        RL.ImageFormat(ref shot, PixelFormat.UncompressedR8G8B8A8);
        RL.ImageResize(ref shot, w, h);
        RL.ImageBlurGaussian(ref shot, 2);
        if (_backdrop.Id == 0 || _backdrop.Width != w || _backdrop.Height != h)
        {
            if (_backdrop.Id != 0)
                RL.UnloadTexture(_backdrop);
            _backdrop = RL.LoadTextureFromImage(shot);
            RL.SetTextureFilter(_backdrop, TextureFilter.Bilinear);
            RL.SetTextureWrap(_backdrop, TextureWrap.Clamp);
        }
        else
        {
            RL.UpdateTexture(_backdrop, shot.Data);
        }

        RL.UnloadImage(shot);
        if (_backdrop.Id == 0)
            return;

        image.BuildMesh(_mesh);
        var color = Tint(image, item.Alpha);
        if (_mesh.Indices.Count == 0 || color.A == 0)
            return;
        float sw = Screen.Width, sh = Screen.Height;
        var indices = _mesh.Indices;
        Rlgl.CheckRenderBatchLimit(indices.Count / 3 * 4);
        Rlgl.SetTexture(_backdrop.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i + 2 < indices.Count; i += 3)
        {
            ScreenVertex(_mesh, indices[i], item.LocalToScreen, sw, sh);
            ScreenVertex(_mesh, indices[i + 1], item.LocalToScreen, sw, sh);
            ScreenVertex(_mesh, indices[i + 2], item.LocalToScreen, sw, sh);
            ScreenVertex(_mesh, indices[i + 2], item.LocalToScreen, sw, sh);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // The read-back comes top row first, so a point's texture coordinate is its place on the screen from the top.
    private static void ScreenVertex(UIMesh mesh, int index, Matrix3x2 toScreen, float width, float height)
    {
        var p = Vector2.Transform(mesh.Positions[index], toScreen);
        Rlgl.TexCoord2f(p.X / width, 1f - p.Y / height);
        Rlgl.Vertex2f(p.X, height - p.Y);
    }

    // Everything goes out as quads: raylib keeps a texture bound across a draw call only in its default quad
    // mode (changing mode rebinds the blank texture), so a triangle is sent as a quad with its last corner twice.
    private static void DrawMesh(UIMesh mesh, Matrix3x2 toScreen, uint texture, Raylib_cs.Color color, bool bottomUp = false)
    {
        if (mesh.Indices.Count == 0 || color.A == 0)
            return;
        float height = Screen.Height;
        var indices = mesh.Indices;
        Rlgl.CheckRenderBatchLimit(indices.Count / 3 * 4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i + 2 < indices.Count; i += 3)
        {
            MeshVertex(mesh, indices[i], toScreen, height, bottomUp);
            MeshVertex(mesh, indices[i + 1], toScreen, height, bottomUp);
            MeshVertex(mesh, indices[i + 2], toScreen, height, bottomUp);
            MeshVertex(mesh, indices[i + 2], toScreen, height, bottomUp);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void MeshVertex(UIMesh mesh, int index, Matrix3x2 toScreen, float height, bool bottomUp)
    {
        var p = Vector2.Transform(mesh.Positions[index], toScreen);
        var uv = mesh.Uvs[index];
        // Engine textures have v = 0 at the bottom; GPU copies of them at the top, render targets at the bottom.
        Rlgl.TexCoord2f(uv.X, bottomUp ? uv.Y : 1f - uv.Y);
        Rlgl.Vertex2f(p.X, height - p.Y);
    }

    private unsafe void DrawText(Text text, in UIDrawItem item)
    {
        var layout = text.Layout;
        if (layout.Glyphs.Count == 0)
            return;
        var m = item.LocalToScreen;
        float scale = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        if (scale <= 1e-6f)
            return;
        // Unrotated, unmirrored text is snapped to whole pixels so glyph pixels land on screen pixels.
        bool axisAligned = MathF.Abs(m.M12) < 1e-5f && MathF.Abs(m.M21) < 1e-5f && m.M11 > 0f && m.M22 > 0f;
        float height = Screen.Height;
        float alpha = item.Alpha;
        var tint = text.StateTint;

        foreach (var glyph in layout.Glyphs)
        {
            int cp = glyph.Codepoint;
            if (cp is ' ' or '\t' or 0x3000 or 0xA0)
                continue;
            _fonts.Require(cp);
            var face = text.Font.Face(glyph.Style);
            int pixelSize = Math.Clamp((int)MathF.Round(glyph.Size * scale), 4, 512);
            var atlas = _fonts.Get(face, pixelSize);
            if (atlas is null)
                continue;
            var font = atlas.Font;
            int index = RL.GetGlyphIndex(font, cp);
            if (index < 0 || index >= font.GlyphCount)
                continue;
            var info = font.Glyphs[index];
            var rec = font.Recs[index];
            float pad = font.GlyphPadding;
            float k = glyph.Size / font.BaseSize;

            // Corners in the text's space (y up): raylib hangs each glyph from the line top by its offset.
            float left = glyph.Position.X + (info.OffsetX - pad) * k;
            float top = glyph.Position.Y + (atlas.AscentPixels - info.OffsetY + pad) * k;
            float w = (rec.Width + 2f * pad) * k, h = (rec.Height + 2f * pad) * k;
            var tl = Vector2.Transform(new Vector2(left, top), m);
            Vector2 tr, bl, br;
            if (axisAligned)
            {
                tl = new Vector2(MathF.Round(tl.X), MathF.Round(tl.Y));
                float sw = w * m.M11, sh = h * m.M22;
                tr = tl + new Vector2(sw, 0);
                bl = tl - new Vector2(0, sh);
                br = tr - new Vector2(0, sh);
            }
            else
            {
                tr = Vector2.Transform(new Vector2(left + w, top), m);
                bl = Vector2.Transform(new Vector2(left, top - h), m);
                br = Vector2.Transform(new Vector2(left + w, top - h), m);
            }

            float texW = font.Texture.Width, texH = font.Texture.Height;
            float u0 = (rec.X - pad) / texW, v0 = (rec.Y - pad) / texH;
            float u1 = (rec.X + rec.Width + pad) / texW, v1 = (rec.Y + rec.Height + pad) / texH;
            var c = glyph.ColorFor(text.Color) * tint;
            var color = (c with { A = c.A * alpha }).ToRaylib();
            if (color.A == 0)
                continue;

            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(font.Texture.Id);
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            Vertex(tl, u0, v0, height);
            Vertex(bl, u0, v1, height);
            Vertex(br, u1, v1, height);
            Vertex(tr, u1, v0, height);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    private static void Vertex(Vector2 screen, float u, float v, float height)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(screen.X, height - screen.Y);
    }

    private void DrawCaret(Text text, in UIDrawItem item)
    {
        var layout = text.Layout;
        var p = layout.CaretPosition;
        float h = layout.CaretHeight;
        float width = MathF.Max(1.5f, text.FontSize * 0.08f);
        _mesh.Clear();
        _mesh.AddQuad(new UIRect(p.X, p.Y - h * 0.25f, width, h * 0.95f), new UIRect(0, 0, 1, 1));
        DrawMesh(_mesh, item.LocalToScreen, Rlgl.GetTextureIdDefault(), Tint(text, item.Alpha));
    }
}
