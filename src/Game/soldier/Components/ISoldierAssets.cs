using Ostrelan.Platform;
using Ostrelan.Platform.Animation;

/// <summary>Where a character's model comes from: the content bundles.</summary>
public interface ISoldierAssets
{
    /// <summary>True when the bundle is loaded; otherwise starts loading it and returns false.</summary>
    bool LoadBundle(string bundleName);

    bool IsBundleLoaded(string bundleName);

    /// <summary>The asset from a loaded bundle, or none.</summary>
    SceneObject? GetAsset(string bundleName, string assetName);

    /// <summary>The soldiers' shared animator controller once its bundle is loaded, or none (a model then holds still).</summary>
    AnimatorController? GetAnimatorController() => null;

    /// <summary>A sound from a loaded bundle, or none (content without sounds has none).</summary>
    Ostrelan.Platform.Audio.AudioClip? GetClip(string bundleName, string assetName) => null;
}
