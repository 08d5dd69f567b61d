using System.Collections;
using Ostrelan.Platform;

namespace VeskCo.Osk.Ability;

/// <summary>
/// The models abilities take from the bundles. Bundle and asset names come from downloaded data or over the
/// network: an implementation looks them up in the bundle list and the bundle's manifest, never as paths, and
/// logs and refuses a name it does not know.
/// </summary>
public interface IAbilityAssets
{
    /// <summary>A pool of at most <paramref name="maxInstances"/> copies of the model, loading in the background.</summary>
    IAbilityModelPool CreatePool(string assetName, string bundleName, int maxInstances);

    /// <summary>A routine that loads the bundle and hands over a fresh, inactive copy of the model, or none (logged).</summary>
    IEnumerator LoadModel(string bundleName, string assetName, Action<SceneObject?> loaded);
}

/// <summary>Reusable copies of one model.</summary>
public interface IAbilityModelPool
{
    bool IsReady { get; }

    /// <summary>A free copy, set active or not; none before the model loads or when all copies are in use.</summary>
    SceneObject? GetAsset(bool active);

    void ReleaseAsset(SceneObject instance);

    /// <summary>Destroys every copy.</summary>
    void Clear(bool trim = true);
}
