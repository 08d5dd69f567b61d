using System.Numerics;
using Ostrelan.Platform.Raylib.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using UIRect = Ostrelan.Platform.UI.Rect;

namespace Ostrelan.Platform.Raylib.Rendering;

/// <summary>
/// Draws the 3D scene: every enabled camera in depth order into its target (a render texture or its rectangle of
/// the screen), cleared as it asks, through the built-in shader, then the lens flares over the main view. The
/// engine's matrices go to the GPU as they are (left-handed view, clip depth −w..w). It is also the render
/// device behind render-texture read-backs and copies. Main thread; the window must be open.
/// </summary>
public sealed unsafe class SceneRenderer : IRenderDevice, IDisposable
{
    private static readonly HashSet<string> UnlitShaders = new(StringComparer.Ordinal)
    {
        "Unlit", "Unlit/Color", "Unlit/Texture", "Unlit/Transparent", "Unlit/Transparent Cutout", "Sprites/Default", "UI/Default",
    };

    private static readonly HashSet<string> LitShaders = new(StringComparer.Ordinal)
    {
        "Lit", "Standard", "Diffuse", "Legacy Shaders/Diffuse", "Mobile/Diffuse",
    };

    private readonly TextureCache _textures;
    private readonly TextureCache _sceneTextures = new(static () => QualitySettings.GlobalTextureMipmapLimit);
    private readonly MeshUploads _meshes = new();
    private readonly RenderTargets _targets = new();
    private readonly SceneShader _shader;
    private readonly VolumeTextures _volumes = new();
    private readonly HashSet<string> _warnedShaders = new(StringComparer.Ordinal);
    private readonly List<IDrawLayer> _layers3D = new();

    private readonly int? _fixedShadowMapSize;
    private readonly BlurShader _blur;
    private ShadowMap? _shadowMap;
    private int _shadowMapTriedSize = -1;

    internal SceneRenderer(TextureCache textures, int? shadowMapSize = null)
    {
        _textures = textures;
        _shader = new SceneShader();
        _blur = new BlurShader();
        _fixedShadowMapSize = shadowMapSize is { } size ? Math.Clamp(size, 0, 8192) : null;
        Shadows = true;
    }

    /// <summary>Whether the sun casts shadows (over <see cref="ShadowDistance"/> metres in front of the main camera).</summary>
    public bool Shadows { get; set; }

    public float ShadowDistance { get; set; } = 50f;

    /// <summary>Pixels along each side of the sun's depth map: the window's fixed size, else the quality setting's.</summary>
    public int ShadowMapSize => _fixedShadowMapSize ?? QualitySettings.ShadowResolution;

    /// <summary>The CPU side of the last drawn frame.</summary>
    public RenderFrame Frame { get; } = new();

    /// <summary>
    /// Draws every camera pass; <paramref name="layers"/> draw their 3D part inside the main view. The screen is
    /// cleared to <paramref name="background"/> before the first pass that draws on it, else after the last pass.
    /// When <paramref name="screenCovered"/>, asked once the passes into textures are drawn, says what comes next
    /// hides the whole screen, the screen is neither cleared nor drawn on: software GL pays for every pixel.
    /// </summary>
    public void Render(IReadOnlyList<IDrawLayer> layers, Color background, Func<bool>? screenCovered = null)
    {
        Frame.Prepare();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        DrawShadows();
        int layerPass = LayerPass();
        bool screenCleared = false;
        bool covered = false;
        for (int i = 0; i < Frame.PassCount; i++)
        {
            var pass = Frame.GetPass(i);
            if (pass.Target is null && !screenCleared)
            {
                covered = screenCovered is not null && TexturesDrawnBefore(i) && screenCovered();
                screenCleared = covered || ClearScreen(background);
            }

            if (covered && pass.Target is null)
                continue;
            try
            {
                DrawPass(pass, i == layerPass ? layers : null);
            }
            catch (Exception e)
            {
                PlatformLog.LogException(e, pass.Camera);
            }
        }

        if (!screenCleared)
        {
            covered = screenCovered is not null && screenCovered();
            if (!covered)
                ClearScreen(background);
        }

        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
        if (!covered)
            DrawFlares();
    }

    // Whether no pass from the screen pass at index first on draws into a texture: the pictures the UI shows are final.
    private bool TexturesDrawnBefore(int first)
    {
        for (int i = first; i < Frame.PassCount; i++)
        {
            if (Frame.GetPass(i).Target is not null)
                return false;
        }

        return true;
    }

    private static bool ClearScreen(Color background)
    {
        Rlgl.DrawRenderBatchActive();
        RL.ClearBackground(background.ToRaylib());
        return true;
    }

    /// <summary>Frees what went unused this frame.</summary>
    public void EndFrame()
    {
        _meshes.EndFrame();
        _targets.EndFrame();
        _sceneTextures.EndFrame();
    }

    /// <summary>The framebuffer holding a render texture's picture, to copy from; 0 when it has none.</summary>
    public uint FramebufferId(Texture texture) => texture is RenderTexture rt && _targets.Get(rt) is { } gpu ? gpu.Id : 0;

    /// <summary>The GPU texture id of a render texture for the canvas (made blank when it was never drawn).</summary>
    public uint TextureId(Texture texture) => texture switch
    {
        RenderTexture rt => _targets.Get(rt) is { } gpu ? gpu.Texture.Id : 0,
        Texture2D t => _textures.Get(t),
        _ => 0,
    };

    // The sun's casters into its depth map, before any camera draws.
    private void DrawShadows()
    {
        _shader.SetShadows(null, default);
        var sun = Light.FindSun();
        int size = ShadowMapSize;
        if (!Shadows || size == 0 || sun is null || !_shader.Valid)
            return;
        if (_shadowMapTriedSize != size)
        {
            // A new size (the quality settings changed): the old map goes, a failed one is not tried again.
            _shadowMapTriedSize = size;
            _shadowMap?.Dispose();
            _shadowMap = null;
            var map = new ShadowMap(size);
            if (map.Valid)
                _shadowMap = map;
            else
                map.Dispose();
        }

        if (_shadowMap is null || Frame.PrepareShadows(Camera.Main, sun.Direction, ShadowDistance, size) is not { } pass)
            return;
        _shadowMap.Begin();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(pass.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(pass.View));
        Rlgl.EnableDepthTest();
        // Back faces into the map: lit surfaces then never shadow themselves.
        Rlgl.SetCullFace(0);
        try
        {
            foreach (ref readonly var item in pass.Items)
            {
                var gpu = item.Kind == DrawKind.Skinned ? _meshes.GetSkinned((SkinnedMeshRenderer)item.Renderer) : _meshes.Get(item.Mesh!);
                if ((uint)item.SubMesh >= (uint)gpu.SubMeshes.Length)
                    continue;
                _shader.SetMaterial(item.Material, lit: false, textureBottomUp: false, receiveShadows: false);
                var model = Matrix4x4.Transpose(item.Model);
                foreach (var piece in gpu.SubMeshes[item.SubMesh])
                    RL.DrawMesh(piece.Mesh, _shader.Material, model);
            }
        }
        finally
        {
            Rlgl.SetCullFace(1);
            Rlgl.DisableDepthTest();
            _shadowMap.End();
        }

        _shader.SetShadows(_shadowMap, pass.ViewProjection);
    }

    // The main camera's pass (also when it draws the world into a texture), else the last screen pass.
    private int LayerPass()
    {
        var main = Camera.Main;
        int last = -1;
        for (int i = 0; i < Frame.PassCount; i++)
        {
            var pass = Frame.GetPass(i);
            if (ReferenceEquals(pass.Camera, main))
                return i;
            if (pass.Target is not null)
                continue;
            last = i;
        }

        return last;
    }

    private void DrawPass(CameraPass pass, IReadOnlyList<IDrawLayer>? layers)
    {
        var camera = pass.Camera;
        RenderTexture2D? target = null;
        // A camera clearing its whole texture to a colour touches only where its draws land and where the last
        // ones did: the rest of the texture holds that colour already, and software GL pays for every pixel cleared.
        var touched = layers is null && pass.DrawnRect is { } drawn && pass.Target is { } cleared
            ? ProjectedBounds.Union(drawn, cleared.DrawnRectOver(camera.BackgroundColor)) : (UIRect?)null;
        Rlgl.DrawRenderBatchActive();
        if (pass.Target is { } texture)
        {
            target = _targets.Get(texture);
            if (target is null)
                return;
            if (touched is { Width: <= 0f } or { Height: <= 0f })
            {
                texture.MarkDrawn(IsOpaque(pass, texture.Width, texture.Height), pass.DrawnRect, camera.BackgroundColor);
                return;
            }

            RL.BeginTextureMode(target.Value);
            _targets.BeginDraw(texture);
        }

        var r = pass.PixelRect;
        int x = (int)MathF.Round(r.X), y = (int)MathF.Round(r.Y), w = (int)MathF.Round(r.Width), h = (int)MathF.Round(r.Height);
        Rlgl.Viewport(x, y, w, h);
        Rlgl.EnableScissorTest();
        if (touched is { } t)
            Rlgl.Scissor((int)t.X, (int)t.Y, (int)t.Width, (int)t.Height);
        else
            Rlgl.Scissor(x, y, w, h);
        Clear(camera);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(pass.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(pass.View));
        Rlgl.EnableDepthTest();
        try
        {
            DrawItems(pass);
            if (layers is not null)
            {
                for (int i = 0; i < layers.Count; i++)
                    layers[i].Draw3D();
            }

            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            Rlgl.DisableDepthTest();
            Rlgl.DisableScissorTest();
            if (target is not null)
            {
                _targets.EndDraw(pass.Target!);
                RL.EndTextureMode();
                bool opaque = layers is null && IsOpaque(pass, w, h);
                if (layers is null && pass.DrawnRect is { } content)
                    pass.Target!.MarkDrawn(opaque, content, camera.BackgroundColor);
                else
                    pass.Target!.MarkDrawn(opaque);
            }
            else
            {
                Rlgl.Viewport(0, 0, RL.GetRenderWidth(), RL.GetRenderHeight());
            }
        }
    }

    // An opaque clear of the whole target and no blended draw over it leave every texel opaque.
    private static bool IsOpaque(CameraPass pass, int width, int height)
    {
        var camera = pass.Camera;
        if (camera.ClearFlags is not (CameraClearFlags.Skybox or CameraClearFlags.SolidColor) || camera.BackgroundColor.A8 < 255)
            return false;
        if (pass.Target is not { } target || width < target.Width || height < target.Height)
            return false;
        foreach (ref readonly var item in pass.Items)
        {
            if (item.Material.IsTransparent || item.Kind is DrawKind.Line or DrawKind.Trail)
                return false;
        }

        return true;
    }

    private static void Clear(Camera camera)
    {
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.Skybox or CameraClearFlags.SolidColor:
                var c = camera.BackgroundColor;
                Rlgl.ClearColor(c.R8, c.G8, c.B8, c.A8);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.Depth:
                // glClear honours the colour mask: this clears depth alone.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    private void DrawItems(CameraPass pass)
    {
        _shader.BeginPass(pass.Position, SceneShader.LookUpTable is { } table ? _volumes.Get(table) : 0);
        bool blending = false;
        foreach (ref readonly var item in pass.Items)
        {
            var material = item.Material;
            if (!blending && material.IsTransparent)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                blending = true;
            }

            switch (item.Kind)
            {
                case DrawKind.Mesh:
                    DrawMesh(_meshes.Get(item.Mesh!), item);
                    break;
                case DrawKind.Skinned:
                    DrawMesh(_meshes.GetSkinned((SkinnedMeshRenderer)item.Renderer), item);
                    break;
                case DrawKind.Line:
                case DrawKind.Trail:
                    Ribbons.Draw(item, pass.Position, TextureOf(material.MainTexture, out _));
                    break;
            }
        }

        if (blending)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
    }

    private void DrawMesh(GpuMesh gpu, in DrawItem item)
    {
        if ((uint)item.SubMesh >= (uint)gpu.SubMeshes.Length)
            return;
        var material = item.Material;
        uint texture = TextureOf(material.MainTexture, out bool bottomUp);
        if (_blur.Valid && BlurShader.Draws(material))
        {
            ref var blurMaterial = ref _blur.Prepare(material, texture, bottomUp);
            var blurModel = Matrix4x4.Transpose(item.Model);
            foreach (var piece in gpu.SubMeshes[item.SubMesh])
                RL.DrawMesh(piece.Mesh, blurMaterial, blurModel);
            return;
        }

        _shader.SetMaterial(material, IsLit(material.Shader), bottomUp, item.Renderer.ReceiveShadows);
        ref var rlMaterial = ref _shader.Material;
        rlMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = new Raylib_cs.Texture2D { Id = texture, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var model = Matrix4x4.Transpose(item.Model);
        foreach (var piece in gpu.SubMeshes[item.SubMesh])
            RL.DrawMesh(piece.Mesh, rlMaterial, model);
    }

    private uint TextureOf(Texture? texture, out bool bottomUp)
    {
        bottomUp = false;
        uint id = 0;
        switch (texture)
        {
            case Texture2D t:
                id = _sceneTextures.Get(t);
                break;
            case RenderTexture rt:
                bottomUp = true;
                id = _targets.Get(rt) is { } gpu ? gpu.Texture.Id : 0;
                break;
        }

        return id != 0 ? id : Rlgl.GetTextureIdDefault();
    }

    private bool IsLit(Shader shader)
    {
        var name = shader.Name;
        if (UnlitShaders.Contains(name) || name == BlurShader.Name)
            return false;
        if (!LitShaders.Contains(name) && _warnedShaders.Add(name))
            PlatformLog.LogWarning($"The shader '{name}' is not built in; materials using it draw with the lit shader.");
        return true;
    }

    private void DrawFlares()
    {
        var camera = Camera.Main;
        var flares = RenderRegistry.Current.Flares;
        if (camera is null || flares.Count == 0)
            return;
        float size = MathF.Min(Screen.Width, Screen.Height);
        // A camera drawing the world into a texture has it shown over the whole screen: its pixels scale up.
        var (targetWidth, targetHeight) = camera.TargetSize;
        float scaleX = (float)Screen.Width / Math.Max(targetWidth, 1), scaleY = (float)Screen.Height / Math.Max(targetHeight, 1);
        foreach (var flare in flares)
        {
            float strength = Math.Clamp(flare.Brightness * flare.Fade, 0f, 1f);
            if (strength <= 0.002f)
                continue;
            var p = camera.WorldToScreenPoint(flare.Transform.Position);
            if (p.Z <= 0f)
                continue;
            var c = flare.Color;
            float radius = size * 0.06f * (0.5f + strength);
            var inner = (c with { A = c.A * strength }).ToRaylib();
            float cx = p.X * scaleX, cy = Screen.Height - p.Y * scaleY;
            if (flare.Texture is Texture2D picture && _textures.Get(picture) is var id and not 0)
            {
                var texture = new Raylib_cs.Texture2D { Id = id, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                RL.DrawTexturePro(texture, new Raylib_cs.Rectangle(0, 0, picture.Width, picture.Height),
                    new Raylib_cs.Rectangle(cx - radius, cy - radius, radius * 2f, radius * 2f), Vector2.Zero, 0f, inner);
                continue;
            }

            RL.DrawCircleGradient((int)cx, (int)cy, radius, inner, (c with { A = 0f }).ToRaylib());
        }
    }

    bool IRenderDevice.SupportsFormat(RenderTextureFormat format) =>
        format is RenderTextureFormat.Default or RenderTextureFormat.ARGB32 or RenderTextureFormat.RGB565;

    bool IRenderDevice.ReadPixels(RenderTexture source, Texture2D destination)
    {
        if (!_targets.TryGetExisting(source, out var gpu))
            return false;
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromTexture(gpu.Texture);
        try
        {
            if (image.Data == null)
                return false;
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            // Render targets keep the bottom row first, as engine textures do.
            var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            var into = destination.WritablePixels;
            int rows = Math.Min(image.Height, destination.Height), cols = Math.Min(image.Width, destination.Width);
            into.Clear();
            for (int row = 0; row < rows; row++)
                pixels.Slice(row * image.Width * 4, cols * 4).CopyTo(into.Slice(row * destination.Width * 4, cols * 4));
            return true;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    bool IRenderDevice.Blit(Texture source, RenderTexture destination, Vector2 scale, Vector2 offset)
    {
        if (_targets.Get(destination) is not { } target)
            return false;
        uint id = TextureOf(source, out bool bottomUp);
        var texture = new Raylib_cs.Texture2D { Id = id, Width = source.Width, Height = source.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        float w = source.Width, h = source.Height;
        // Source rectangles count rows from the GPU image's first row: the top for pixel textures, the bottom for targets.
        var rect = bottomUp
            ? new Raylib_cs.Rectangle(offset.X * w, offset.Y * h, scale.X * w, -scale.Y * h)
            : new Raylib_cs.Rectangle(offset.X * w, (1f - offset.Y - scale.Y) * h, scale.X * w, scale.Y * h);
        Rlgl.DrawRenderBatchActive();
        RL.BeginTextureMode(target);
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        RL.DrawTexturePro(texture, rect, new Raylib_cs.Rectangle(0, 0, destination.Width, destination.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        RL.EndTextureMode();
        return true;
    }

    void IRenderDevice.Release(RenderTexture texture) => _targets.Release(texture);

    public void Dispose()
    {
        if (ReferenceEquals(RenderDevice.Current, this))
            RenderDevice.Current = null;
        _meshes.Dispose();
        _targets.Dispose();
        _sceneTextures.Dispose();
        _shadowMap?.Dispose();
        _blur.Dispose();
        _shader.Dispose();
        _volumes.Dispose();
    }
}
