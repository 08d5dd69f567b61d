/*
 * Keeps a framebuffer for each engine render texture and, where antialiasing is asked for, a
 * second multisampled one that is drawn into first. Get creates the pair; a camera then begins
 * raylib's texture mode, calls BeginDraw, draws, and calls EndDraw to copy the result into the
 * plain texture before the mode ends. A weak table finds an entry by texture, and a list holds the
 * entries so that EndFrame can free those whose texture was collected. Both must be kept in step
 * when entries are added or released.
 */
using System.Runtime.CompilerServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ostrelan.Platform.Raylib.Rendering;

/// <summary>
/// GPU sides of the engine's render textures: made on first use, freed by <see cref="RenderTexture.Release"/>,
/// and freed too once the engine object is gone, so a dropped texture does not stay on the GPU. Main thread.
/// </summary>
internal sealed unsafe class RenderTargets : IDisposable
{
    private const int GlRenderbuffer = 0x8D41, GlFramebuffer = 0x8D40, GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9;
    private const int GlColorAttachment0 = 0x8CE0, GlDepthAttachment = 0x8D00, GlRgba8 = 0x8058, GlDepth24 = 0x81A6;
    private const uint GlColorBufferBit = 0x4000;
    private const int GlNearest = 0x2600;

    private sealed class Entry
    {
        public RenderTexture2D Gpu;
        /// <summary>
        /// Weak, because _entries holds the entry strongly: a plain reference would keep the
        /// texture alive and EndFrame would never find it gone.
        /// </summary>
        public WeakReference<RenderTexture> Owner = null!;

        // The multisampled buffers drawn into before they resolve into the texture; 0 without.
        public uint MsaaFramebuffer, MsaaColor, MsaaDepth;
    }

    /// <summary>
    /// Shared by all textures, so the log gets one multisampling warning in total, not one per
    /// texture.
    /// </summary>
    private bool _warnedMultisample;

    private readonly ConditionalWeakTable<RenderTexture, Entry> _byTexture = new();
    private readonly List<Entry> _entries = new();
    private long _frame;

    /// <summary>The GPU side of <paramref name="texture"/>, made when missing; null when it cannot be made.</summary>
    public RenderTexture2D? Get(RenderTexture texture)
    {
        // Size, filter and antialiasing are read at creation only; a later change takes effect
        // once the texture has been released and fetched again.
        if (_byTexture.TryGetValue(texture, out var entry))
            return entry.Gpu;
        var gpu = RL.LoadRenderTexture(texture.Width, texture.Height);
        // A failure is not remembered, so the next call tries again and logs again.
        if (!RL.IsRenderTextureValid(gpu))
        {
            PlatformLog.LogError($"The render texture '{texture.Name}' ({texture.Width}×{texture.Height}) could not be made on the GPU.");
            return null;
        }

        RL.SetTextureFilter(gpu.Texture, texture.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        // A fresh target shows transparent black, not whatever memory the driver hands out.
        RL.BeginTextureMode(gpu);
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        RL.EndTextureMode();
        entry = new Entry { Gpu = gpu, Owner = new WeakReference<RenderTexture>(texture) };
        // Runs outside any texture mode, and so should Get as a whole: clearing the target and
        // building the buffers both end with the window's framebuffer bound.
        if (texture.AntiAliasing > 1)
            MakeMultisampled(entry, texture);
        _byTexture.Add(texture, entry);
        _entries.Add(entry);
        return gpu;
    }

    /// <summary>
    /// Binds where a camera draws into <paramref name="texture"/> once its texture mode has begun: the texture's
    /// multisampled buffers when it has them.
    /// </summary>
    public void BeginDraw(RenderTexture texture)
    {
        // Does nothing for a texture that Get has not made or that has no multisampled buffers;
        // drawing then goes straight into the texture.
        if (_byTexture.TryGetValue(texture, out var entry) && entry.MsaaFramebuffer != 0)
            Rlgl.EnableFramebuffer(entry.MsaaFramebuffer);
    }

    /// <summary>Resolves the multisampled drawing into the texture, before its texture mode ends.</summary>
    public void EndDraw(RenderTexture texture)
    {
        if (!_byTexture.TryGetValue(texture, out var entry) || entry.MsaaFramebuffer == 0)
            return;
        // Raylib collects draws in a batch, so what is pending must be flushed while the
        // multisampled framebuffer is still bound, or it would miss the resolve.
        Rlgl.DrawRenderBatchActive();
        var gl = GlInfo.Gl;
        Rlgl.BindFramebuffer(GlReadFramebuffer, entry.MsaaFramebuffer);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, entry.Gpu.Id);
        // Source and target rectangles are equal, as OpenGL requires when resolving samples.
        // Colour alone is copied; the depth stays in the multisampled buffer.
        gl.BlitFramebuffer(0, 0, texture.Width, texture.Height, 0, 0, texture.Width, texture.Height, GlColorBufferBit, GlNearest);
        // Binds the plain target for both reading and drawing again, so anything drawn before the
        // texture mode ends lands on the resolved image.
        Rlgl.BindFramebuffer(GlFramebuffer, entry.Gpu.Id);
    }

    private void MakeMultisampled(Entry entry, RenderTexture texture)
    {
        var gl = GlInfo.Gl;
        if (!gl.CanMultisample)
        {
            WarnMultisample(texture, "the OpenGL library offers no multisampled buffers");
            return;
        }

        uint framebuffer = Rlgl.LoadFramebuffer();
        uint* buffers = stackalloc uint[2];
        gl.GenRenderbuffers(2, buffers);
        gl.BindRenderbuffer(GlRenderbuffer, buffers[0]);
        // Colour and depth must use the same sample count and size, or the framebuffer would not
        // be complete.
        gl.RenderbufferStorageMultisample(GlRenderbuffer, texture.AntiAliasing, GlRgba8, texture.Width, texture.Height);
        gl.BindRenderbuffer(GlRenderbuffer, buffers[1]);
        gl.RenderbufferStorageMultisample(GlRenderbuffer, texture.AntiAliasing, GlDepth24, texture.Width, texture.Height);
        gl.BindRenderbuffer(GlRenderbuffer, 0);
        Rlgl.EnableFramebuffer(framebuffer);
        gl.FramebufferRenderbuffer(GlFramebuffer, GlColorAttachment0, GlRenderbuffer, buffers[0]);
        gl.FramebufferRenderbuffer(GlFramebuffer, GlDepthAttachment, GlRenderbuffer, buffers[1]);
        bool complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        // On refusal the buffers and framebuffer are freed at once and the entry's ids stay 0,
        // which BeginDraw, EndDraw and Free read as no multisampling.
        if (!complete)
        {
            gl.DeleteRenderbuffers(2, buffers);
            Rlgl.UnloadFramebuffer(framebuffer);
            WarnMultisample(texture, "the device refused the multisampled buffers");
            return;
        }

        entry.MsaaFramebuffer = framebuffer;
        entry.MsaaColor = buffers[0];
        entry.MsaaDepth = buffers[1];
    }

    private void WarnMultisample(RenderTexture texture, string why)
    {
        if (_warnedMultisample)
            return;
        _warnedMultisample = true;
        PlatformLog.LogWarning($"The render texture '{texture.Name}' draws without multisampling: {why}.");
    }

    private static void Free(Entry entry)
    {
        // Frees the plain target with its texture and depth; the multisampled parts were made here
        // by hand and need freeing separately below.
        RL.UnloadRenderTexture(entry.Gpu);
        if (entry.MsaaFramebuffer == 0)
            return;
        uint* buffers = stackalloc uint[2];
        buffers[0] = entry.MsaaColor;
        buffers[1] = entry.MsaaDepth;
        GlInfo.Gl.DeleteRenderbuffers(2, buffers);
        Rlgl.UnloadFramebuffer(entry.MsaaFramebuffer);
        entry.MsaaFramebuffer = 0;
    }

    /// <summary>
    /// Looks the texture up without creating anything, unlike Get; on false, gpu is a default value
    /// that must not be used.
    /// </summary>
    public bool TryGetExisting(RenderTexture texture, out RenderTexture2D gpu)
    {
        if (_byTexture.TryGetValue(texture, out var entry))
        {
            gpu = entry.Gpu;
            return true;
        }

        gpu = default;
        return false;
    }

    public void Release(RenderTexture texture)
    {
        if (!_byTexture.TryGetValue(texture, out var entry))
            return;
        // Leaves both collections before the GPU side is freed, so neither EndFrame nor Dispose
        // can free it a second time, and a later Get makes a new one.
        _byTexture.Remove(texture);
        _entries.Remove(entry);
        Free(entry);
    }

    public void EndFrame()
    {
        if (++_frame % 120 != 0)
            return;
        // Runs backwards so that RemoveAt does not shift entries still to be visited. The weak
        // table needs no removal, as it drops an entry together with its key.
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            if (!_entries[i].Owner.TryGetTarget(out _))
            {
                Free(_entries[i]);
                _entries.RemoveAt(i);
            }
        }
    }

    public void Dispose()
    {
        // Walks the list rather than the table, since it also holds entries whose texture has been
        // collected but not yet swept.
        foreach (var entry in _entries)
            Free(entry);
        _entries.Clear();
        _byTexture.Clear();
    }
}
