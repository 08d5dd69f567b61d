using Ostrelan.Platform;
using VeskCo.Osk.Loading;

/// <summary>Soldier models from the content bundles, through the process's asset manager.</summary>
public sealed class BundleSoldierAssets : ISoldierAssets
{
    private readonly AssetManager _manager;

    public BundleSoldierAssets(AssetManager manager) => _manager = manager;

    public bool LoadBundle(string bundleName) => _manager.LoadBundle(bundleName);

    public bool IsBundleLoaded(string bundleName) => _manager.IsBundleLoaded(bundleName);

    public SceneObject? GetAsset(string bundleName, string assetName) => _manager.GetAsset<SceneObject>(bundleName, assetName);
}
