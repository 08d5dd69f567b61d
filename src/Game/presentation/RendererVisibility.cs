using Ostrelan.Platform;

/// <summary>
/// Renderers shown and hidden as one: a character's model and weapon. A renderer added while hidden is hidden at
/// once; destroyed ones drop out as they are met.
/// </summary>
public sealed class RendererVisibility : IDisposable
{
    private readonly List<Renderer> _renderers = new();
    private bool _isVisible = true;

    public IReadOnlyList<Renderer> Renderers => _renderers;

    public bool IsVisible => _isVisible;

    /// <summary>Every renderer of every level of the group.</summary>
    public void AddLodGroup(LODGroup group)
    {
        foreach (LOD lod in group.GetLODs())
            AddLod(lod);
    }

    public void AddLod(LOD lod)
    {
        foreach (Renderer? renderer in lod.Renderers)
        {
            if (renderer is not null)
                AddRenderer(renderer);
        }
    }

    public void AddRenderer(Renderer renderer)
    {
        if (!_renderers.Contains(renderer))
            _renderers.Add(renderer);
        SetVisible(_isVisible, force: true);
    }

    /// <summary>Switches them all, unless nothing changes and <paramref name="force"/> is off.</summary>
    public void SetVisible(bool visible, bool force = false)
    {
        if (visible == _isVisible && !force)
            return;
        for (int i = _renderers.Count - 1; i >= 0; i--)
        {
            if (_renderers[i].IsDestroyed)
                _renderers.RemoveAt(i);
            else
                _renderers[i].Enabled = visible;
        }
        _isVisible = visible;
    }

    public void Dispose() => _renderers.Clear();
}
