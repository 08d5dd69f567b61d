namespace Ostrelan.Platform.Bundles;

/// <summary>What an asset of a bundle holds; it decides which types the asset can be loaded as.</summary>
public enum AssetKind
{
    /// <summary>Raw bytes (a material grid, any binary file).</summary>
    Bytes,

    /// <summary>UTF-8 text.</summary>
    Text,

    /// <summary>A JSON document.</summary>
    Json,

    /// <summary>A PNG or JPEG picture.</summary>
    Texture,

    /// <summary>A WAV or OGG Vorbis sound.</summary>
    Audio,

    /// <summary>A glTF 2.0 model (.glb or .gltf).</summary>
    Model,

    /// <summary>A scene description (JSON).</summary>
    Scene,
}

/// <summary>The names of <see cref="AssetKind"/> in bundle manifests.</summary>
public static class AssetKinds
{
    public static string ToName(AssetKind kind) => kind switch
    {
        AssetKind.Bytes => "bytes",
        AssetKind.Text => "text",
        AssetKind.Json => "json",
        AssetKind.Texture => "texture",
        AssetKind.Audio => "audio",
        AssetKind.Model => "model",
        AssetKind.Scene => "scene",
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };

    public static bool TryParse(string? name, out AssetKind kind)
    {
        foreach (var k in Enum.GetValues<AssetKind>())
        {
            if (string.Equals(ToName(k), name, StringComparison.Ordinal))
            {
                kind = k;
                return true;
            }
        }

        kind = default;
        return false;
    }

    /// <summary>The kind a content file has by its name; scene descriptions end in ".scene.json".</summary>
    public static AssetKind FromFileName(string fileName)
    {
        string lower = fileName.ToLowerInvariant();
        if (lower.EndsWith(".scene.json", StringComparison.Ordinal))
            return AssetKind.Scene;
        return Path.GetExtension(lower) switch
        {
            ".json" => AssetKind.Json,
            ".txt" or ".md" or ".csv" => AssetKind.Text,
            ".png" or ".jpg" or ".jpeg" => AssetKind.Texture,
            ".wav" or ".ogg" => AssetKind.Audio,
            ".glb" or ".gltf" => AssetKind.Model,
            _ => AssetKind.Bytes,
        };
    }
}
