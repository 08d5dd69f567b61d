using VeskCo.Osk.Managers;

namespace VeskCo.Osk.Loading;

/// <summary>A bundle counts as held when the asset manager's manifest of this build lists it.</summary>
public sealed class AssetManagerSoldierBundles : ISoldierBundles
{
    private readonly Func<AssetManager?> _manager;

    public AssetManagerSoldierBundles(Func<AssetManager?>? manager = null) => _manager = manager ?? (() => AssetManager.Instance);

    public bool HasBundle(string bundleName) =>
        !string.IsNullOrEmpty(bundleName) && _manager()?.Manifest?.GetAllAssetBundles().Contains(bundleName, StringComparer.Ordinal) == true;
}
