using System.Numerics;

namespace Ostrelan.Platform;

/// <summary>
/// How a surface is drawn: a shader, its colour and main texture, named float, vector, colour and texture
/// properties, and keywords. A material may be shared by many renderers; a renderer's own copy comes from
/// <see cref="Renderer.Material"/>. Main thread only.
/// </summary>
public sealed class Material
{
    private static int _nextId;

    private readonly Dictionary<int, Vector4> _vectors = new();
    private readonly Dictionary<int, Texture?> _textures = new();
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);
    private Shader _shader;

    public Material(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        _shader = shader;
        Name = shader.Name;
        _vectors[Shader.ColorId] = Vector4.One;
        _vectors[Shader.MainTexStId] = new Vector4(1f, 1f, 0f, 0f);
    }

    public Material(string shaderName)
        : this(Shader.Find(shaderName))
    {
    }

    /// <summary>A copy of <paramref name="source"/>: same shader, properties and keywords.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _shader = source._shader;
        Name = source.Name;
        RenderQueue = source.RenderQueue;
        CopyPropertiesFrom(source);
    }

    public string Name { get; set; }

    /// <summary>Dense number of the material; the renderer sorts draws by it.</summary>
    internal int Id { get; } = Interlocked.Increment(ref _nextId);

    /// <summary>Grows with every change.</summary>
    public int Version { get; private set; }

    public Shader Shader
    {
        get => _shader;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _shader = value;
            Version++;
        }
    }

    /// <summary>Draw order class: below 2500 opaque (sorted to save state changes), from 2500 on blended, far to near.</summary>
    public int RenderQueue { get; set; } = 2000;

    public const int TransparentQueue = 3000;

    public bool IsTransparent => RenderQueue >= 2500;

    /// <summary>"_Color".</summary>
    public Color Color
    {
        get => GetColor(Shader.ColorId);
        set => SetColor(Shader.ColorId, value);
    }

    /// <summary>"_MainTex".</summary>
    public Texture? MainTexture
    {
        get => GetTexture(Shader.MainTexId);
        set => SetTexture(Shader.MainTexId, value);
    }

    /// <summary>Tiling of the main texture ("_MainTex_ST" x and y).</summary>
    public Vector2 MainTextureScale
    {
        get
        {
            var st = GetVector(Shader.MainTexStId);
            return new Vector2(st.X, st.Y);
        }
        set
        {
            var st = GetVector(Shader.MainTexStId);
            SetVector(Shader.MainTexStId, new Vector4(value.X, value.Y, st.Z, st.W));
        }
    }

    /// <summary>Offset of the main texture ("_MainTex_ST" z and w).</summary>
    public Vector2 MainTextureOffset
    {
        get
        {
            var st = GetVector(Shader.MainTexStId);
            return new Vector2(st.Z, st.W);
        }
        set
        {
            var st = GetVector(Shader.MainTexStId);
            SetVector(Shader.MainTexStId, new Vector4(st.X, st.Y, value.X, value.Y));
        }
    }

    public IReadOnlyCollection<string> ShaderKeywords => _keywords;

    public bool HasProperty(string name) => HasProperty(Shader.PropertyToID(name));

    public bool HasProperty(int id) => _vectors.ContainsKey(id) || _textures.ContainsKey(id);

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);

    public void SetFloat(int id, float value) => SetVector(id, new Vector4(value, 0f, 0f, 0f));

    public void SetInt(string name, int value) => SetFloat(name, value);

    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));

    public float GetFloat(int id) => _vectors.TryGetValue(id, out var v) ? v.X : 0f;

    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToID(name), value);

    public void SetVector(int id, Vector4 value)
    {
        _vectors[id] = value;
        Version++;
    }

    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));

    public Vector4 GetVector(int id) => _vectors.TryGetValue(id, out var v) ? v : Vector4.Zero;

    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);

    public void SetColor(int id, Color value) => SetVector(id, new Vector4(value.R, value.G, value.B, value.A));

    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));

    public Color GetColor(int id)
    {
        var v = GetVector(id);
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    public void SetTexture(string name, Texture? value) => SetTexture(Shader.PropertyToID(name), value);

    public void SetTexture(int id, Texture? value)
    {
        _textures[id] = value;
        Version++;
    }

    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));

    public Texture? GetTexture(int id) => _textures.GetValueOrDefault(id);

    public void EnableKeyword(string keyword)
    {
        if (_keywords.Add(keyword))
            Version++;
    }

    public void DisableKeyword(string keyword)
    {
        if (_keywords.Remove(keyword))
            Version++;
    }

    /// <summary>Whether the keyword is on for this material or globally.</summary>
    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword) || Shader.IsKeywordEnabled(keyword);

    /// <summary>Takes every property and keyword of <paramref name="source"/> (the shader stays).</summary>
    public void CopyPropertiesFrom(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _vectors.Clear();
        _textures.Clear();
        _keywords.Clear();
        foreach (var (k, v) in source._vectors)
            _vectors[k] = v;
        foreach (var (k, v) in source._textures)
            _textures[k] = v;
        foreach (var k in source._keywords)
            _keywords.Add(k);
        Version++;
    }

    public override string ToString() => Name;
}
