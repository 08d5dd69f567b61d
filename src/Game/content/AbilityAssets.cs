using System.Collections;
using Ostrelan.Platform;
using Ostrelan.Platform.Audio;
using Ostrelan.Platform.Bundles;
using VeskCo.Osk.Ability;

namespace VeskCo.Osk.Loading;

/// <summary>
/// The abilities' models from the bundles. A name from data or the network is only looked up: the bundle in
/// the build's bundle list, the asset in that bundle's manifest; an unknown one is logged and gives nothing.
/// A model node whose extras ask for it gets its fittings here (<see cref="FitModel"/>). Main thread.
/// </summary>
public sealed class AbilityAssets(AssetManager? manager = null) : IAbilityAssets
{
    private AssetManager? Manager => manager is { IsDestroyed: false } given ? given : AssetManager.Instance;

    public IAbilityModelPool CreatePool(string assetName, string bundleName, int maxInstances) =>
        new AssetPool(assetName, bundleName, maxInstances, Manager ?? AssetManager.Create());

    public IEnumerator LoadModel(string bundleName, string assetName, Action<SceneObject?> loaded)
    {
        if (Manager is not { } assets)
        {
            PlatformLog.LogError($"No asset manager: model \"{assetName}\" of bundle \"{bundleName}\" cannot load");
            loaded(null);
            yield break;
        }
        if (!BundlePaths.IsValidBundleName(bundleName))
        {
            PlatformLog.LogError($"\"{bundleName}\" is not a bundle name; model \"{assetName}\" not loaded");
            loaded(null);
            yield break;
        }
        if (!assets.IsBundleLoaded(bundleName))
        {
            if (assets.Manifest is null)
                yield return assets.LoadManifest();
            if (assets.Manifest is { } manifest && !manifest.GetAllAssetBundles().Contains(bundleName, StringComparer.Ordinal))
            {
                PlatformLog.LogError($"Bundle \"{bundleName}\" is not in the bundle list; model \"{assetName}\" not loaded");
                loaded(null);
                yield break;
            }
            yield return assets.LoadBundleCoroutine(bundleName);
        }
        if (!assets.BundleContains(bundleName, assetName) || assets.GetAsset(bundleName, assetName) is not SceneObject template)
        {
            PlatformLog.LogError($"Bundle \"{bundleName}\" holds no model \"{assetName}\"");
            loaded(null);
            yield break;
        }
        SceneObject copy = EngineObject.Instantiate(template);
        copy.SetActive(false);
        FitModel(copy, assets, bundleName);
        loaded(copy);
    }

    /// <summary>
    /// Gives each node whose extras name a "collider" of "box" a box around its mesh, the extras' "tag", the
    /// "layer" when the loaded map names it, and, for a "sound" its bundle holds, an audio source with that clip.
    /// </summary>
    public static void FitModel(SceneObject model, AssetManager? assets, string bundleName)
    {
        foreach (ModelExtras extras in model.GetComponentsInChildren<ModelExtras>(true))
        {
            SceneObject node = extras.SceneObject;
            if (extras.GetString("ostrelan", "collider") == "box" && node.GetComponent<MeshFilter>()?.SharedMesh is { } mesh)
            {
                var box = node.AddComponent<BoxCollider>();
                box.Center = mesh.Bounds.Center;
                box.Size = mesh.Bounds.Size;
            }
            if (extras.GetString("ostrelan", "tag") is { Length: > 0 } tag)
                node.Tag = tag;
            if (extras.GetString("ostrelan", "layer") is { Length: > 0 } layerName && LayerMask.NameToLayer(layerName) is >= 0 and var layer)
                node.Layer = layer;
            if (extras.GetString("ostrelan", "sound") is { Length: > 0 } sound && assets?.GetAsset<AudioClip>(bundleName, sound) is { } clip)
            {
                var source = node.AddComponent<AudioSource>();
                source.Clip = clip;
                source.SpatialBlend = 1f;
                source.MaxDistance = 40f;
                source.PlayOnAwake = false;
            }
        }
    }
}
