using System.Numerics;

namespace Ostrelan.Platform;

/// <summary>The world's global shader state behind <see cref="Shader"/>'s static members.</summary>
internal sealed class ShaderGlobals
{
    public readonly Dictionary<int, Vector4> Vectors = new();
    public readonly Dictionary<int, Texture?> Textures = new();
    public readonly HashSet<string> Keywords = new(StringComparer.Ordinal);
    public int MaximumLOD = int.MaxValue;
    public int Version = 1;
}
