using System.Collections;
using Ostrelan.Platform;
using Ostrelan.Platform.Bundles;
using VeskCo.Core;
using VeskCo.DI;

namespace VeskCo.Osk.Loading;

/// <summary>
/// The one place through which the game loads bundles and takes assets out of them. It reads the build's
/// manifest bundle to learn each bundle's dependencies and variants, loads dependencies first, and keeps every
/// loaded bundle until it is unloaded. Bundles come from the local content build for now (see
/// <see cref="LocalContentBuild"/>); downloading them comes later. Main thread only.
/// </summary>
public sealed class AssetManager : Behaviour
{
    /// <summary>The platform bundle that holds the build's manifest.</summary>
    public const string ManifestBundleName = "Android";

    // The process-wide instance: the first one created, kept across scene loads; later ones remove themselves.
    private static AssetManager? Stored
    {
        get => GameSession.Of<KeptSlot<AssetManager>>().Value;
        set => GameSession.Of<KeptSlot<AssetManager>>().Value = value;
    }

    private readonly Dictionary<string, AssetBundle> _bundles = new(StringComparer.Ordinal);
    private readonly HashSet<string> _inProgress = new(StringComparer.Ordinal);
    private readonly HashSet<string> _failed = new(StringComparer.Ordinal);

    /// <summary>The live instance, or null before one exists.</summary>
    public static AssetManager? Instance => Stored != null ? Stored : null;

    /// <summary>Variant names in order of preference ("hd", "sd"); a bundle with variants loads as the first one built.</summary>
    public List<string> bundleVariants = new();

    /// <summary>The folder the bundle files are read from; null finds the local content build at the first load.</summary>
    public string? BundleDirectory { get; set; }

    public AssetBundleManifest? Manifest { get; private set; }

    public bool LoadingManifest { get; private set; }

    /// <summary>Progress of the current load from storage, 0 to 1.</summary>
    public float DownloadProgress { get; private set; }

    /// <summary>The session's bundle downloader, unless one is set; none loads from the local content build.</summary>
    public AssetDownloader? Downloader
    {
        get => _downloader is { IsDestroyed: false } d ? d : AssetDownloader.Instance;
        set => _downloader = value;
    }

    private AssetDownloader? _downloader;
    private AssetBundleDownloadedSignal? _downloadedSignal;

    /// <summary>Seconds between looks at a bundle that is still being downloaded.</summary>
    public const float DownloadPoll = 0.5f;

    /// <summary>Starts listening for installed bundles.</summary>
    public void Init(AssetBundleDownloadedSignal? downloaded)
    {
        _downloadedSignal?.UnlistenTry(AssetBundleFreshlyDownloaded);
        _downloadedSignal = downloaded;
        _downloadedSignal?.ListenTry(AssetBundleFreshlyDownloaded);
    }

    /// <summary>The downloader has a record of the name and its installed file is current.</summary>
    public bool HasBundle(string name) => Downloader?.GetBundle(name) is { IsLatest: true };

    /// <summary>Every bundle and manifest of the tag is installed; a tag the table lacks counts as satisfied.</summary>
    public bool HasBundleTag(string tag) => (Downloader?.Tags ?? BundleReqs.Instance).GetBundlesAndManifestsForTag(tag).All(HasBundle);

    /// <summary>The tag's bundles, in table order, whose bundle and manifest are both installed.</summary>
    public List<string> GetAvailableBundles(string tag) =>
        (Downloader?.Tags ?? BundleReqs.Instance).GetBundlesForTag(tag)
            .Distinct(StringComparer.Ordinal)
            .Where(n => HasBundle(n) && HasBundle(BundleNameUtils.AddManifestExtension(n)))
            .ToList();

    /// <summary>A freshly installed bundle: a loaded copy is unloaded with its assets, so the next load reads the new file.</summary>
    internal void AssetBundleFreshlyDownloaded(Bundle bundle)
    {
        if (bundle is not null && _bundles.ContainsKey(bundle.Name))
            UnloadBundle(bundle.Name, true);
    }

    /// <summary>Makes the process-wide manager on its own object kept across scene loads, or gives the existing one.</summary>
    public static AssetManager Create(string? bundleDirectory = null)
    {
        var existing = Instance;
        if (existing is not null)
        {
            if (bundleDirectory is not null)
                existing.BundleDirectory = bundleDirectory;
            return existing;
        }

        var so = new SceneObject(nameof(AssetManager));
        var manager = so.AddComponent<AssetManager>();
        manager.BundleDirectory = bundleDirectory;
        return manager;
    }

    public bool IsBundleLoaded(string bundleName) => _bundles.ContainsKey(bundleName);

    /// <summary>The last load of the bundle ended without it (a bad name, no manifest, an unreadable file); a new load clears it.</summary>
    public bool HasBundleFailed(string bundleName) => _failed.Contains(bundleName);

    /// <summary>The loaded bundle's manifest names the asset.</summary>
    public bool BundleContains(string bundleName, string assetName) =>
        _bundles.TryGetValue(bundleName, out var bundle) && bundle.Contains(assetName);

    /// <summary>The asset as the natural type of its kind (a model as its template object), or null when the bundle is not loaded.</summary>
    public object? GetAsset(string bundleName, string assetName) =>
        _bundles.TryGetValue(bundleName, out var bundle) ? bundle.LoadAsset(assetName) : null;

    public T? GetAsset<T>(string bundleName, string assetName) where T : class =>
        _bundles.TryGetValue(bundleName, out var bundle) ? bundle.LoadAsset<T>(assetName) : null;

    /// <summary>An asynchronous asset request, or null when the bundle is not loaded.</summary>
    public AssetBundleRequest? GetAssetAsync(string bundleName, string assetName, Type? assetType = null) =>
        _bundles.TryGetValue(bundleName, out var bundle) ? bundle.LoadAssetAsync(assetName, assetType ?? typeof(object)) : null;

    /// <summary>True when the bundle is loaded already; otherwise starts loading it and returns false. Poll <see cref="IsBundleLoaded"/>.</summary>
    public bool LoadBundle(string bundleName)
    {
        if (IsBundleLoaded(bundleName))
            return true;
        StartCoroutine(LoadBundleCoroutine(bundleName));
        return false;
    }

    /// <summary>Loads a bundle after its dependencies; callers may also wait on it directly.</summary>
    public IEnumerator LoadBundleCoroutine(string bundleName)
    {
        // Bundle names reach here from match messages: only plain file names may pick a file.
        if (!BundlePaths.IsValidBundleName(bundleName))
        {
            PlatformLog.LogError($"Could not load bundle: \"{bundleName}\" is not a bundle name");
            _failed.Add(bundleName);
            yield break;
        }

        _failed.Remove(bundleName);

        if (Config.ENV != Config.Environment.Offline && Downloader is { } downloader && !downloader.IsLatest(bundleName))
        {
            downloader.Prioritize(bundleName);
            while (!downloader.IsLatest(bundleName))
                yield return new WaitForSeconds(DownloadPoll);
        }

        if (Manifest is null)
        {
            yield return LoadManifest();
            if (Manifest is null)
            {
                PlatformLog.LogError("[LoadBundleCoroutine] Could not load manifest bundle");
                _failed.Add(bundleName);
                yield break;
            }
        }

        if (IsBundleLoaded(bundleName))
            yield break;
        if (_inProgress.Contains(bundleName))
        {
            // Another request loads it; end when it has, so a dependant never loads before its dependency.
            while (_inProgress.Contains(bundleName))
                yield return null;
            yield break;
        }

        _inProgress.Add(bundleName);
        foreach (var dependency in Manifest.GetAllDependencies(bundleName))
            yield return LoadBundleCoroutine(dependency);

        string name = RemapVariantName(bundleName);
        var request = AssetBundle.LoadFromFileAsync(PathOf(name));
        while (!request.IsDone)
        {
            DownloadProgress = request.Progress;
            yield return null;
        }

        DownloadProgress = 1f;
        _inProgress.Remove(bundleName);
        var bundle = request.AssetBundle;
        if (bundle is null)
        {
            PlatformLog.LogError("Could not load bundle");
            _failed.Add(bundleName);
            yield break;
        }

        _bundles[name] = bundle;
        _inProgress.Remove(name);
        PlatformLog.Log("Finished loading " + name);
    }

    /// <summary>Unloads a loaded bundle; with <paramref name="forceUnload"/> the objects taken from it are destroyed too.</summary>
    public void UnloadBundle(string bundleName, bool forceUnload)
    {
        if (!_bundles.Remove(bundleName, out var bundle))
            return;
        bundle.Unload(forceUnload);
    }

    public void UnloadAllBundles(bool forceUnload)
    {
        foreach (var bundle in _bundles.Values.ToArray())
            bundle.Unload(forceUnload);
        _bundles.Clear();
    }

    /// <summary>Loads the build's manifest once; a failed load is tried again by the next request.</summary>
    public IEnumerator LoadManifest()
    {
        PlatformLog.Log("Loading Manifest");
        if (LoadingManifest)
        {
            while (LoadingManifest)
                yield return null;
            yield break;
        }

        LoadingManifest = true;
        var request = AssetBundle.LoadFromFileAsync(PathOf(ManifestBundleName));
        while (!request.IsDone)
        {
            DownloadProgress = request.Progress * 0.5f;
            yield return null;
        }

        var bundle = request.AssetBundle;
        if (bundle is null)
        {
            PlatformLog.LogError("Could not load manifest bundle");
            LoadingManifest = false;
            yield break;
        }

        var assetRequest = bundle.LoadAssetAsync<AssetBundleManifest>(AssetBundleManifest.AssetName);
        while (!assetRequest.IsDone)
        {
            DownloadProgress = 0.5f + assetRequest.Progress * 0.5f;
            yield return null;
        }

        var manifest = assetRequest.Asset as AssetBundleManifest;
        bundle.Unload(false);
        LoadingManifest = false;
        if (manifest is null)
        {
            PlatformLog.LogError("Could not load manifest");
            yield break;
        }

        Manifest = manifest;
        PlatformLog.Log("Manifest loaded successfully");
    }

    /// <summary>"soldier.sd" becomes "soldier.hd" when the manifest has both and "hd" is preferred; other names stay.</summary>
    internal string RemapVariantName(string bundleName)
    {
        if (Manifest is null)
            return bundleName;
        var variants = Manifest.GetAllAssetBundlesWithVariant();
        if (Array.IndexOf(variants, bundleName) < 0)
            return bundleName;
        string baseName = bundleName.Split('.')[0];
        var candidates = variants.Where(v => v.StartsWith(baseName, StringComparison.Ordinal)).ToArray();
        foreach (var variant in bundleVariants)
        {
            string name = baseName + "." + variant;
            if (Array.IndexOf(candidates, name) >= 0)
                return name;
        }

        return bundleName;
    }

    protected override void Awake()
    {
        if (Instance is not null && !ReferenceEquals(Instance, this))
        {
            Destroy(SceneObject);
            return;
        }

        Stored = this;
        DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDisable()
    {
        UnloadAllBundles(false);
        _downloadedSignal?.UnlistenTry(AssetBundleFreshlyDownloaded);
        _downloadedSignal = null;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Stored, this))
            Stored = null;
    }

    private string PathOf(string bundleName)
    {
        // Installed bundles are read from the downloader's folder; every one of them was verified when installed.
        if (Downloader is { } downloader && downloader.GetBundle(bundleName) is { IsLatest: true })
            return downloader.Storage.PathOf(bundleName);
        BundleDirectory ??= LocalContentBuild.FindBundleDirectory(DataVersions.BundleCommit);
        if (BundleDirectory is null)
        {
            PlatformLog.LogError($"No content build was found for the bundle '{bundleName}': run the content build (tools/ContentBuild) or set {LocalContentBuild.DirectoryVariable}.");
            return Path.Combine(Path.GetTempPath(), "ostrelan-no-content-build", bundleName);
        }

        return Path.Combine(BundleDirectory, bundleName);
    }
}
