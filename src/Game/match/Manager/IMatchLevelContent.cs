using Ostrelan.Platform;

/// <summary>
/// Where a match's map comes from: its content bundle (loaded, then let go keeping its objects) and the scene
/// of the same name in it.
/// </summary>
public interface IMatchLevelContent
{
    void LoadBundle(string map);

    bool IsBundleLoaded(string map);

    SceneLoadOperation LoadScene(string map);

    void UnloadBundle(string map);
}

/// <summary>Maps built in code or already in loaded bundles: no bundle to load, the scene loaded by name.</summary>
public sealed class SceneLevelContent : IMatchLevelContent
{
    public void LoadBundle(string map)
    {
    }

    public bool IsBundleLoaded(string map) => true;

    public SceneLoadOperation LoadScene(string map) => SceneManager.LoadSceneAsync(map);

    public void UnloadBundle(string map)
    {
    }
}
