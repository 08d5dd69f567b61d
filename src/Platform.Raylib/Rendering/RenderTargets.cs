using System.Runtime.CompilerServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ostrelan.Platform.Raylib.Rendering;

/// <summary>
/// GPU sides of the engine's render textures: made on first use, freed by <see cref="RenderTexture.Release"/>,
/// and freed too once the engine object is gone, so a dropped texture does not stay on the GPU. Main thread.
/// </summary>
internal sealed class RenderTargets : IDisposable
{
    private sealed class Entry
    {
        public RenderTexture2D Gpu;
        public WeakReference<RenderTexture> Owner = null!;
    }

    private readonly ConditionalWeakTable<RenderTexture, Entry> _byTexture = new();
    private readonly List<Entry> _entries = new();
    private long _frame;

    /// <summary>The GPU side of <paramref name="texture"/>, made when missing; null when it cannot be made.</summary>
    public RenderTexture2D? Get(RenderTexture texture)
    {
        if (_byTexture.TryGetValue(texture, out var entry))
            return entry.Gpu;
        var gpu = RL.LoadRenderTexture(texture.Width, texture.Height);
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
        _byTexture.Add(texture, entry);
        _entries.Add(entry);
        return gpu;
    }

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
        _byTexture.Remove(texture);
        _entries.Remove(entry);
        RL.UnloadRenderTexture(entry.Gpu);
    }

    public void EndFrame()
    {
        if (++_frame % 120 != 0)
            return;
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            if (!_entries[i].Owner.TryGetTarget(out _))
            {
                RL.UnloadRenderTexture(_entries[i].Gpu);
                _entries.RemoveAt(i);
            }
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries)
            RL.UnloadRenderTexture(entry.Gpu);
        _entries.Clear();
        _byTexture.Clear();
    }
}
