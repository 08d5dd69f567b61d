/*
 * Owns a square depth texture and the framebuffer it is attached to, both created once in the
 * constructor and freed in Dispose. Drawing between Begin and End lands in the texture, and End
 * returns to the screen. Valid stays false when creation or the completeness check fails.
 */
using Raylib_cs;

namespace Ostrelan.Platform.Raylib.Rendering;

/// <summary>The sun's depth picture: a depth-only framebuffer the shadow casters are drawn into each frame.</summary>
internal sealed class ShadowMap : IDisposable
{
    private readonly uint _framebuffer;

    public ShadowMap(int size)
    {
        Size = size;
        _framebuffer = Rlgl.LoadFramebuffer();
        // False asks for a texture, not a renderbuffer, so shaders can sample it.
        DepthTexture = Rlgl.LoadTextureDepth(size, size, false);
        if (_framebuffer != 0 && DepthTexture != 0)
        {
            Rlgl.EnableFramebuffer(_framebuffer);
            Rlgl.FramebufferAttach(_framebuffer, DepthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            Valid = Rlgl.FramebufferComplete(_framebuffer);
            Rlgl.DisableFramebuffer();
        }

        if (!Valid)
            PlatformLog.LogWarning("Shadows are off: this device cannot draw into a depth texture.");
    }

    public int Size { get; }

    public uint DepthTexture { get; }

    public bool Valid { get; }

    /// <summary>Binds the map and clears it; the caller sets the light's matrices and draws the casters.</summary>
    public void Begin()
    {
        // Flushes draws queued earlier, which would otherwise land in the map.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
    }

    public void End()
    {
        // Casters still batched must be flushed while the map is bound.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
    }

    public void Dispose()
    {
        if (DepthTexture != 0)
            Rlgl.UnloadTexture(DepthTexture);
        if (_framebuffer != 0)
            Rlgl.UnloadFramebuffer(_framebuffer);
    }
}
