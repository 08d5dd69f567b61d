using System.Numerics;

namespace Ostrelan.Platform;

/// <summary>
/// A shader by name, and the global shader state every material sees: vectors, colours, floats and textures by
/// property name, global keywords and the maximum shader level. The drawing side knows the built-in shaders
/// ("Unlit", "Lit" and their aliases) and draws any other name with the lit one, warning once per name.
/// Global state belongs to the world and is dropped with it. Main thread only.
/// </summary>
public sealed class Shader
{
    private static readonly Lock TableLock = new();
    private static readonly Dictionary<string, Shader> ByName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, int> PropertyIds = new(StringComparer.Ordinal);
    private static readonly List<string> PropertyNames = new();

    private Shader(string name, int id)
    {
        Name = name;
        Id = id;
    }

    public string Name { get; }

    /// <summary>Small dense number of the shader; the renderer sorts draws by it.</summary>
    internal int Id { get; }

    /// <summary>The highest shader level this shader may use; see <see cref="GlobalMaximumLOD"/>.</summary>
    public int MaximumLOD { get; set; } = int.MaxValue;

    public static readonly int ColorId = PropertyToID("_Color");
    public static readonly int MainTexId = PropertyToID("_MainTex");
    public static readonly int MainTexStId = PropertyToID("_MainTex_ST");

    /// <summary>The shader of that name (one object per name). Unknown names are kept; they draw lit.</summary>
    public static Shader Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (TableLock)
        {
            if (!ByName.TryGetValue(name, out var shader))
            {
                shader = new Shader(name, ByName.Count + 1);
                ByName[name] = shader;
            }

            return shader;
        }
    }

    /// <summary>A stable number for a property name, the same in every world of the process.</summary>
    public static int PropertyToID(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (TableLock)
        {
            if (!PropertyIds.TryGetValue(name, out int id))
            {
                id = PropertyNames.Count + 1;
                PropertyIds[name] = id;
                PropertyNames.Add(name);
            }

            return id;
        }
    }

    /// <summary>The name of a property number, or null.</summary>
    public static string? PropertyName(int id)
    {
        lock (TableLock)
            return id >= 1 && id <= PropertyNames.Count ? PropertyNames[id - 1] : null;
    }

    private static ShaderGlobals Globals => Engine.State<ShaderGlobals>();

    /// <summary>Grows with every change of the global state, so the drawing side re-reads it only then.</summary>
    public static int GlobalVersion => Globals.Version;

    /// <summary>The highest shader level any shader may use (a quality setting); unlimited by default.</summary>
    public static int GlobalMaximumLOD
    {
        get => Globals.MaximumLOD;
        set
        {
            Globals.MaximumLOD = value;
            Globals.Version++;
        }
    }

    public static void SetGlobalFloat(string name, float value) => SetGlobalFloat(PropertyToID(name), value);

    public static void SetGlobalFloat(int id, float value) => SetGlobalVector(id, new Vector4(value, 0f, 0f, 0f));

    public static void SetGlobalVector(string name, Vector4 value) => SetGlobalVector(PropertyToID(name), value);

    public static void SetGlobalVector(int id, Vector4 value)
    {
        var g = Globals;
        g.Vectors[id] = value;
        g.Version++;
    }

    public static void SetGlobalColor(string name, Color value) => SetGlobalColor(PropertyToID(name), value);

    public static void SetGlobalColor(int id, Color value) => SetGlobalVector(id, new Vector4(value.R, value.G, value.B, value.A));

    public static void SetGlobalTexture(string name, Texture? value) => SetGlobalTexture(PropertyToID(name), value);

    public static void SetGlobalTexture(int id, Texture? value)
    {
        var g = Globals;
        g.Textures[id] = value;
        g.Version++;
    }

    public static float GetGlobalFloat(string name) => GetGlobalFloat(PropertyToID(name));

    public static float GetGlobalFloat(int id) => Globals.Vectors.TryGetValue(id, out var v) ? v.X : 0f;

    public static Vector4 GetGlobalVector(string name) => GetGlobalVector(PropertyToID(name));

    public static Vector4 GetGlobalVector(int id) => Globals.Vectors.TryGetValue(id, out var v) ? v : Vector4.Zero;

    public static Color GetGlobalColor(string name) => GetGlobalColor(PropertyToID(name));

    public static Color GetGlobalColor(int id)
    {
        var v = GetGlobalVector(id);
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    public static Texture? GetGlobalTexture(string name) => GetGlobalTexture(PropertyToID(name));

    public static Texture? GetGlobalTexture(int id) => Globals.Textures.GetValueOrDefault(id);

    /// <summary>Whether a global float, vector or colour of that number was set.</summary>
    public static bool HasGlobal(int id) => Globals.Vectors.ContainsKey(id);

    public static void EnableKeyword(string keyword)
    {
        var g = Globals;
        if (g.Keywords.Add(keyword))
            g.Version++;
    }

    public static void DisableKeyword(string keyword)
    {
        var g = Globals;
        if (g.Keywords.Remove(keyword))
            g.Version++;
    }

    public static bool IsKeywordEnabled(string keyword) => Globals.Keywords.Contains(keyword);

    public override string ToString() => Name;
}
