using Ostrelan.Platform.Bundles;

namespace Ostrelan.Platform.Scenes;

/// <summary>Finds scene descriptions in the loaded bundles for the scene manager, by scene (asset) name.</summary>
internal static class BundleScenes
{
    /// <summary>True when a loaded bundle holds a scene of that name; the builder is null when its description is unreadable (logged).</summary>
    public static bool Find(string name, out Action<Scene>? build)
    {
        build = null;
        var bundle = BundleOf(name);
        if (bundle is null)
            return false;
        build = Builder(name, bundle, bundle.LoadAsset<SceneDescription>(name));
        return true;
    }

    /// <summary>Starts reading the description on a worker; the load waits for it and then builds it.</summary>
    public static void Prepare(SceneLoadOperation op)
    {
        var bundle = BundleOf(op.SceneName);
        if (bundle is null)
            return;
        var request = bundle.LoadAssetAsync<SceneDescription>(op.SceneName);
        // Ready once read: the load then finishes the request itself, in the same frame.
        op.Ready = () => request.IsWorkerDone;
        op.Resolve = () => Builder(op.SceneName, bundle, request.Asset as SceneDescription);
    }

    private static AssetBundle? BundleOf(string name)
    {
        foreach (var bundle in AssetBundle.GetAllLoadedAssetBundles())
        {
            if (bundle.GetAssetInfo(name) is { Kind: AssetKind.Scene })
                return bundle;
        }

        return null;
    }

    private static Action<Scene>? Builder(string name, AssetBundle bundle, SceneDescription? description)
    {
        if (description is null)
        {
            PlatformLog.LogError($"Scene '{name}' couldn't be loaded because its description in the bundle '{bundle.Name}' cannot be read.");
            return null;
        }

        return scene => SceneBuilder.Build(description, scene, bundle);
    }
}
