using Ostrelan.Platform;

namespace VeskCo.Osk.Loading;

/// <summary>Maps from the content bundles: the bundle named after the map, then its scene of the same name.</summary>
public sealed class BundleLevelContent : IMatchLevelContent
{
    private static AssetManager Manager => AssetManager.Instance ?? AssetManager.Create();

    public void LoadBundle(string map) => Manager.LoadBundle(map);

    public bool IsBundleLoaded(string map) => Manager.IsBundleLoaded(map);

    public SceneLoadOperation LoadScene(string map) => SceneManager.LoadSceneAsync(map);

    public void UnloadBundle(string map) => Manager.UnloadBundle(map, false);
}
