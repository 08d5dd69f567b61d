namespace Ostrelan.Platform;

/// <summary>
/// Something drawn in the 3D view: materials (one per sub-mesh), an enabled flag and a world-space box.
/// <see cref="SharedMaterials"/> may be shared with other renderers; <see cref="Material"/> and
/// <see cref="Materials"/> give this renderer its own copies the first time they are asked for, so changing
/// them touches this renderer alone while the shared materials stay as they were.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material?[] _shared = [];
    private Material?[]? _own;

    internal int RegistryIndex = -1;

    /// <summary>The level-of-detail group that owns this renderer, and the bit mask of its levels that hold it.</summary>
    internal LODGroup? LodGroup;
    internal uint LodLevelMask;

    /// <summary>Frame of the last pass that drew this renderer.</summary>
    internal int LastDrawnFrame = -1;

    /// <summary>The first shared material, or null.</summary>
    public Material? SharedMaterial
    {
        get => _shared.Length > 0 ? _shared[0] : null;
        set
        {
            if (_shared.Length == 0)
                _shared = new Material?[1];
            _shared[0] = value;
            if (_own is { Length: > 0 })
                _own[0] = null;
        }
    }

    /// <summary>The materials as shared (a copy of the array).</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_shared.Clone();
        set
        {
            _shared = value is null ? [] : (Material?[])value.Clone();
            _own = null;
        }
    }

    /// <summary>This renderer's own first material: copied from the shared one when first asked for.</summary>
    public Material? Material
    {
        get => OwnMaterial(0);
        set => SharedMaterial = value;
    }

    /// <summary>This renderer's own materials, copied from the shared ones when first asked for.</summary>
    public Material?[] Materials
    {
        get
        {
            var result = new Material?[_shared.Length];
            for (int i = 0; i < result.Length; i++)
                result[i] = OwnMaterial(i);
            return result;
        }
        set => SharedMaterials = value;
    }

    public int MaterialCount => _shared.Length;

    /// <summary>Whether the renderer darkens what lies behind it from the sun.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Whether shadows fall on the renderer (lit materials only).</summary>
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Whether a pass drew this renderer in the last drawn frame.</summary>
    public bool IsVisible => LastDrawnFrame >= Time.FrameCount - 1 && LastDrawnFrame >= 0;

    /// <summary>The world-space box around what is drawn.</summary>
    public abstract Bounds Bounds { get; }

    public int Layer => SceneObject.Layer;

    /// <summary>The material drawn for slot <paramref name="index"/>: this renderer's own when it has one.</summary>
    internal Material? DrawnMaterial(int index)
    {
        if ((uint)index >= (uint)_shared.Length)
            return null;
        return _own is not null && _own[index] is { } own ? own : _shared[index];
    }

    private Material? OwnMaterial(int index)
    {
        if ((uint)index >= (uint)_shared.Length)
            return null;
        _own ??= new Material?[_shared.Length];
        if (_own.Length < _shared.Length)
            Array.Resize(ref _own, _shared.Length);
        if (_own[index] is null && _shared[index] is { } shared)
        {
            _own[index] = new Material(shared) { Name = shared.Name + " (Instance)" };
            _shared[index] = _own[index];
        }

        return _own[index] ?? _shared[index];
    }

    protected internal override void OnEnable() => RenderRegistry.Current.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Current.Remove(this);

    protected internal override void OnCloned()
    {
        RegistryIndex = -1;
        LastDrawnFrame = -1;
        // A clone gets copies of the original's own materials, never the same objects.
        if (_own is not null)
        {
            _shared = (Material?[])_shared.Clone();
            for (int i = 0; i < _own.Length; i++)
            {
                if (_own[i] is { } m)
                {
                    _own[i] = new Material(m) { Name = m.Name };
                    if (i < _shared.Length)
                        _shared[i] = _own[i];
                }
            }
        }
    }
}
