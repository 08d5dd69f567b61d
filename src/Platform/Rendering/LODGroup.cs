using System.Numerics;

namespace Ostrelan.Platform;

/// <summary>
/// Levels of detail: each camera draws the renderers of one level, chosen by how tall the object looks on
/// screen (its <see cref="Size"/> over the view height at its distance, times <see cref="QualitySettings.LodBias"/>).
/// Below the last level's height nothing is drawn. <see cref="ForceLOD"/> pins a level; a disabled group draws
/// all its renderers as if it were not there.
/// </summary>
public sealed class LODGroup : Behaviour
{
    // Flat storage so that cloning a model remaps the renderers to the copies.
    private Renderer?[] _renderers = [];
    private int[] _levelStarts = [];
    private float[] _heights = [];
    private float[] _fades = [];
    private int _forced = -1;

    internal int CachedPass = -1;
    internal int CachedLevel = -1;

    /// <summary>The object's size in its local units (largest edge of its box), measured at the reference point.</summary>
    public float Size { get; set; } = 1f;

    public Vector3 LocalReferencePoint { get; set; }

    public int LodCount => _heights.Length;

    public LOD[] GetLODs()
    {
        var result = new LOD[_heights.Length];
        for (int i = 0; i < result.Length; i++)
        {
            int start = _levelStarts[i], end = i + 1 < _levelStarts.Length ? _levelStarts[i + 1] : _renderers.Length;
            var list = new List<Renderer>(end - start);
            for (int r = start; r < end; r++)
            {
                if (_renderers[r] is { IsDestroyed: false } renderer)
                    list.Add(renderer);
            }

            result[i] = new LOD(_heights[i], list.ToArray(), _fades[i]);
        }

        return result;
    }

    public void SetLODs(IReadOnlyList<LOD> lods)
    {
        ArgumentNullException.ThrowIfNull(lods);
        if (lods.Count > 32)
            throw new ArgumentException("A level-of-detail group holds at most 32 levels.", nameof(lods));
        foreach (var r in _renderers)
        {
            if (r is not null && ReferenceEquals(r.LodGroup, this))
            {
                r.LodGroup = null;
                r.LodLevelMask = 0;
            }
        }

        var renderers = new List<Renderer?>();
        _levelStarts = new int[lods.Count];
        _heights = new float[lods.Count];
        _fades = new float[lods.Count];
        for (int i = 0; i < lods.Count; i++)
        {
            _levelStarts[i] = renderers.Count;
            _heights[i] = lods[i].ScreenRelativeTransitionHeight;
            _fades[i] = lods[i].FadeTransitionWidth;
            foreach (var r in lods[i].Renderers ?? [])
            {
                if (r is null)
                    continue;
                renderers.Add(r);
                r.LodGroup = this;
                r.LodLevelMask |= 1u << i;
            }
        }

        _renderers = renderers.ToArray();
        CachedPass = -1;
    }

    /// <summary>Pins level <paramref name="index"/> for every camera; a negative index goes back to choosing.</summary>
    public void ForceLOD(int index) => _forced = index < 0 ? -1 : index;

    public int ForcedLevel => _forced;

    /// <summary>Sets <see cref="Size"/> and the reference point from the renderers' bounds.</summary>
    public void RecalculateBounds()
    {
        bool any = false;
        Bounds all = default;
        foreach (var r in _renderers)
        {
            if (r is null || r.IsDestroyed)
                continue;
            var b = r.Bounds;
            if (!any)
            {
                all = b;
                any = true;
            }
            else
            {
                all.Encapsulate(b);
            }
        }

        if (!any)
            return;
        LocalReferencePoint = Transform.InverseTransformPoint(all.Center);
        var scale = Vector3.Abs(Transform.LossyScale);
        float s = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        var size = all.Size;
        Size = MathF.Max(size.X, MathF.Max(size.Y, size.Z)) / (s > 1e-6f ? s : 1f);
    }

    /// <summary>How tall the object looks to <paramref name="camera"/>, as a fraction of the view height (before bias).</summary>
    public float ScreenRelativeHeight(Camera camera)
    {
        var scale = Vector3.Abs(Transform.LossyScale);
        float worldSize = Size * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        if (camera.Orthographic)
            return worldSize / (2f * MathF.Max(camera.OrthographicSize, 1e-6f));
        float distance = Vector3.Distance(camera.Transform.Position, Transform.TransformPoint(LocalReferencePoint));
        float half = MathF.Tan(camera.FieldOfView * 0.5f * Rotations.Deg2Rad);
        return worldSize / MathF.Max(2f * distance * half, 1e-6f);
    }

    /// <summary>The level <paramref name="camera"/> draws, or −1 when the object is too small to draw.</summary>
    public int SelectLevel(Camera camera)
    {
        int count = _heights.Length;
        if (count == 0)
            return -1;
        if (_forced >= 0)
            return Math.Min(_forced, count - 1);
        float height = ScreenRelativeHeight(camera) * QualitySettings.LodBias;
        int level = -1;
        for (int i = 0; i < count; i++)
        {
            if (height >= _heights[i])
            {
                level = i;
                break;
            }
        }

        if (level < 0)
            return -1;
        return Math.Min(Math.Max(level, QualitySettings.MaximumLODLevel), count - 1);
    }
}
