using System.Text.Json;
using System.Text.Json.Nodes;
using Ostrelan.Platform.Audio;
using Ostrelan.Platform.Scenes;
using Ostrelan.Platform.UI;

namespace Ostrelan.Platform.Bundles;

/// <summary>
/// Turns asset bytes into objects of a requested type. Each reader serves one type and a set of kinds;
/// a request for a base type (object, <see cref="Texture"/>) takes the first reader whose type fits.
/// Readers run on the main thread, so they may create engine objects. A reader returns null for content
/// it cannot read and logs why, naming the asset.
/// </summary>
public static class AssetReaders
{
    // Process-wide: readers describe types, not a world, and are registered once at start-up.
    private static readonly List<Reader> Readers = new();
    private static readonly object Lock = new();

    static AssetReaders()
    {
        var any = Enum.GetValues<AssetKind>();
        Register(s => new TextAsset(s.Name, s.Bytes), null, any);
        Register(s => s.Bytes, null, any);
        Register(s => s.Text, null, AssetKind.Text, AssetKind.Json, AssetKind.Scene);
        Register(ReadJson, null, AssetKind.Json, AssetKind.Scene);
        Register(s => Texture2D.FromEncoded(s.Bytes, s.Name, s.Info.Readable), t => t.Release(), AssetKind.Texture);
        Register(s => AudioClip.FromEncoded(s.Bytes, s.Name), c => c.UnloadAudioData(), AssetKind.Audio);
        // A picture asked for as a sprite is the whole texture, sharing the texture's one load.
        Register(s => s.Bundle.LoadAsset<Texture2D>(s.Name) is { } t ? Sprite.Create(t, name: s.Name) : null, null, AssetKind.Texture);
        Register(s => SceneDescription.Parse(s.Text, s.Label), null, AssetKind.Scene);
        // A scene asked for as a template builds its first object anew for each copy.
        Register(s => s.Bundle.LoadAsset<SceneDescription>(s.Name) is { } d ? new ObjectTemplate(s.Name, d, s.Bundle) : null, null, AssetKind.Scene);
        Register(s => AssetBundleManifest.Parse(s.Text, s.Label), null, AssetKind.Json);
        Register(s => GltfLoader.Load(s.Bytes, s.Label), DestroyModel, AssetKind.Model);
        // A model asked for as an object is its template; it shares the one model load of the bundle.
        Register(s => s.Bundle.LoadAsset<ModelTemplate>(s.Name)?.Root, null, AssetKind.Model);
    }

    /// <summary>
    /// Adds a reader of <typeparamref name="T"/> for assets of the given kinds; <paramref name="destroy"/> frees
    /// an object when its bundle is unloaded with its objects. A later reader of the same type and kind wins.
    /// </summary>
    public static void Register<T>(Func<AssetSource, T?> read, Action<T>? destroy, params AssetKind[] kinds) where T : class
    {
        ArgumentNullException.ThrowIfNull(read);
        var reader = new Reader(typeof(T), kinds, s => read(s), destroy is null ? null : o => destroy((T)o));
        lock (Lock)
            Readers.Insert(0, reader);
    }

    /// <summary>The type an asset of this kind loads as when the caller names none.</summary>
    public static Type NaturalType(AssetKind kind) => kind switch
    {
        AssetKind.Texture => typeof(Texture2D),
        AssetKind.Audio => typeof(Audio.AudioClip),
        AssetKind.Model => typeof(SceneObject),
        AssetKind.Scene => typeof(SceneDescription),
        _ => typeof(TextAsset),
    };

    /// <summary>Whether some reader can make <paramref name="type"/> of an asset of this kind.</summary>
    public static bool CanRead(AssetKind kind, Type type) => Find(kind, type) is not null;

    internal static object? Read(AssetSource source, Type type)
    {
        var reader = Find(source.Kind, type);
        if (reader is null)
            return null;
        try
        {
            return reader.Read(source);
        }
        catch (Exception e)
        {
            PlatformLog.LogError($"Could not read the asset '{source.Label}' as {type.Name}: {e.Message}");
            return null;
        }
    }

    /// <summary>Frees an object a reader made, with the reader of its own type.</summary>
    internal static void Destroy(object asset)
    {
        if (asset is EngineObject engineObject)
        {
            EngineObject.DestroyImmediate(engineObject);
            return;
        }

        Reader? reader;
        lock (Lock)
            reader = Readers.FirstOrDefault(r => r.Type == asset.GetType() && r.Destroy is not null);
        reader?.Destroy!(asset);
    }

    private static Reader? Find(AssetKind kind, Type type)
    {
        lock (Lock)
        {
            foreach (var r in Readers)
            {
                if (Array.IndexOf(r.Kinds, kind) >= 0 && type.IsAssignableFrom(r.Type))
                    return r;
            }
        }

        return null;
    }

    private static void DestroyModel(ModelTemplate model)
    {
        EngineObject.DestroyImmediate(model.Root);
        foreach (var texture in model.Textures)
            texture.Release();
    }

    private static JsonNode? ReadJson(AssetSource source)
    {
        try
        {
            return JsonNode.Parse(source.Text);
        }
        catch (JsonException e)
        {
            PlatformLog.LogError($"The asset '{source.Label}' is not valid JSON: {e.Message}");
            return null;
        }
    }

    private sealed record Reader(Type Type, AssetKind[] Kinds, Func<AssetSource, object?> Read, Action<object>? Destroy);
}
