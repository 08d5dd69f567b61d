namespace Ostrelan.Platform.Bundles;

/// <summary>
/// A loaded bundle: a zip archive of named assets with a manifest (see <see cref="BundleManifest"/>).
/// Assets load by name and type; a second load of the same name and type gives the same object. One bundle
/// of a name can be loaded at a time. Main thread only, except where a member says otherwise.
/// </summary>
public sealed partial class AssetBundle
{
    private readonly BundleArchive _archive;
    // Per asset name, the objects made of it, one per type asked for.
    private readonly Dictionary<string, List<object>> _loaded = new(StringComparer.Ordinal);

    private AssetBundle(BundleArchive archive, string source)
    {
        _archive = archive;
        Source = source;
    }

    public string Name => _archive.Manifest.Name;

    /// <summary>Where the bundle came from (a path, or "memory"), for log lines.</summary>
    public string Source { get; }

    /// <summary>The bundles this one's assets use; load them first.</summary>
    public IReadOnlyList<string> Dependencies => _archive.Manifest.Dependencies;

    public IReadOnlyList<BundleAssetInfo> Assets => _archive.Manifest.Assets;

    public bool IsUnloaded { get; private set; }

    public string[] GetAllAssetNames() => _archive.Manifest.Assets.Select(a => a.Name).ToArray();

    /// <summary>Scene descriptions in this bundle, by asset name.</summary>
    public string[] GetAllScenePaths() =>
        _archive.Manifest.Assets.Where(a => a.Kind == AssetKind.Scene).Select(a => a.Name).ToArray();

    public bool Contains(string name) => !IsUnloaded && _archive.Manifest.Find(name) is not null;

    public BundleAssetInfo? GetAssetInfo(string name) => _archive.Manifest.Find(name);

    /// <summary>The asset as <typeparamref name="T"/>, or null when it is missing, of another kind or unreadable.</summary>
    public T? LoadAsset<T>(string name) where T : class => LoadAsset(name, typeof(T)) as T;

    /// <summary>The asset as its natural type for its kind (see <see cref="AssetReaders.NaturalType"/>).</summary>
    public object? LoadAsset(string name) => LoadAsset(name, typeof(object));

    public object? LoadAsset(string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(type);
        if (!CheckUsable(name))
            return null;
        var info = _archive.Manifest.Find(name);
        if (info is null)
            return null;
        type = Resolve(info, type);
        if (Cached(info, type) is { } cached)
            return cached;
        if (!AssetReaders.CanRead(info.Kind, type))
            return null;
        byte[] bytes;
        try
        {
            bytes = _archive.Read(info);
        }
        catch (BundleFormatException e)
        {
            PlatformLog.LogError($"Could not load the asset '{Name}/{info.Name}': {e.Message}");
            return null;
        }

        return Finish(info, type, bytes);
    }

    /// <summary>Starts loading an asset: its bytes are read on a worker, the object is made on the main thread.</summary>
    public AssetBundleRequest LoadAssetAsync<T>(string name) where T : class => LoadAssetAsync(name, typeof(T));

    public AssetBundleRequest LoadAssetAsync(string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(type);
        var info = CheckUsable(name) ? _archive.Manifest.Find(name) : null;
        if (info is null)
            return AssetBundleRequest.Done(this, name);
        type = Resolve(info, type);
        if (Cached(info, type) is { } cached)
            return AssetBundleRequest.Done(this, name, cached);
        if (!AssetReaders.CanRead(info.Kind, type))
            return AssetBundleRequest.Done(this, name);
        return AssetBundleRequest.Start(this, info, type, () => _archive.Read(info));
    }

    /// <summary>
    /// Unloads the bundle. With <paramref name="unloadAllLoadedObjects"/> the objects loaded from it are destroyed
    /// too (templates destroyed, textures released, sounds freed); otherwise they stay usable. Copies made of
    /// templates are never touched.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsUnloaded)
            return;
        IsUnloaded = true;
        if (unloadAllLoadedObjects)
        {
            foreach (var asset in _loaded.Values.SelectMany(list => list))
            {
                try
                {
                    AssetReaders.Destroy(asset);
                }
                catch (Exception e)
                {
                    PlatformLog.LogException(e);
                }
            }
        }

        _loaded.Clear();
        _archive.Dispose();
        Registry.Remove(this);
    }

    public override string ToString() => Name;

    internal object? Finish(BundleAssetInfo info, Type type, byte[] bytes)
    {
        if (IsUnloaded)
            return null;
        if (Cached(info, type) is { } cached)
            return cached;
        var asset = AssetReaders.Read(new AssetSource(this, info, bytes), type);
        if (asset is null)
            return null;
        if (!_loaded.TryGetValue(info.Name, out var list))
            _loaded[info.Name] = list = new List<object>(1);
        list.Add(asset);
        return asset;
    }

    private object? Cached(BundleAssetInfo info, Type type) =>
        _loaded.TryGetValue(info.Name, out var list) ? list.FirstOrDefault(type.IsInstanceOfType) : null;

    private static Type Resolve(BundleAssetInfo info, Type type) =>
        type == typeof(object) ? AssetReaders.NaturalType(info.Kind) : type;

    private bool CheckUsable(string name)
    {
        if (!IsUnloaded)
            return true;
        PlatformLog.LogError($"The asset '{name}' cannot be loaded: the bundle '{Name}' was unloaded.");
        return false;
    }
}
