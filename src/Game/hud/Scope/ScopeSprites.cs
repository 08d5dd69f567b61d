using System.Collections;
using Ostrelan.Platform;
using Ostrelan.Platform.Bundles;
using Ostrelan.Platform.UI;
using Tavrin.Log;
using VeskCo.Osk.Loading;

/// <summary>Loads a scope picture named by downloaded weapon data, by bundle and asset name only.</summary>
public static class ScopeSprites
{
    /// <summary>The result of <see cref="Load"/>.</summary>
    public sealed class Request
    {
        public Sprite? Sprite { get; set; }
    }

    /// <summary>
    /// The bundle must be one the bundle list holds and the picture one its manifest lists; any other name is
    /// logged and gives none, and no name is ever taken as a path.
    /// </summary>
    public static IEnumerator Load(AssetManager assets, string bundleName, string assetName, Request result)
    {
        if (string.IsNullOrEmpty(bundleName) || string.IsNullOrEmpty(assetName))
            yield break;
        if (!BundlePaths.IsValidBundleName(bundleName))
        {
            Log.Error($"Could not load scope {assetName} from bundle {bundleName}: not a bundle name");
            yield break;
        }
        if (assets.Manifest is null)
            yield return assets.LoadManifest();
        if (assets.Manifest is not { } manifest || !manifest.GetAllAssetBundles().Contains(bundleName, StringComparer.Ordinal))
        {
            Log.Error($"Could not load scope {assetName} from bundle {bundleName}: not in the bundle list");
            yield break;
        }
        if (!assets.IsBundleLoaded(bundleName))
            yield return assets.LoadBundleCoroutine(bundleName);
        if (!assets.IsBundleLoaded(bundleName) || !assets.BundleContains(bundleName, assetName))
        {
            Log.Error($"Could not load scope {assetName} from bundle {bundleName}");
            yield break;
        }
        if (assets.GetAssetAsync(bundleName, assetName, typeof(Sprite)) is not { } request)
            yield break;
        while (!request.IsDone)
            yield return null;
        result.Sprite = request.Asset as Sprite;
        if (result.Sprite is null)
            Log.Error("Could not load scope " + assetName + " from bundle " + bundleName);
    }
}
