namespace Ostrelan.Platform;

internal sealed partial class World
{
    public void ProcessSceneLoads()
    {
        if (PendingLoads.Count == 0)
            return;
        var loads = PendingLoads.ToArray();
        PendingLoads.Clear();
        foreach (var op in loads)
            RunLoad(op);
    }

    public void RunLoad(SceneLoadOperation op)
    {
        if (!SceneBuilders.TryGetValue(op.SceneName, out var build))
        {
            PlatformLog.LogError($"Scene '{op.SceneName}' couldn't be loaded because it is not registered.");
            op.Complete();
            return;
        }

        if (op.Mode == LoadSceneMode.Single)
        {
            foreach (var loaded in LoadedScenes.ToArray())
                Unload(loaded, allowLast: true);
        }

        var scene = new Scene(op.SceneName) { IsLoaded = true };
        LoadedScenes.Add(scene);
        var previous = ActiveScene;
        if (op.Mode == LoadSceneMode.Single)
        {
            ActiveScene = scene;
            SceneManager.RaiseActiveChanged(previous, scene);
        }

        // The builder creates its objects in the scene being loaded, whatever scene is active.
        var restore = ActiveScene;
        ActiveScene = scene;
        try
        {
            build(scene);
        }
        catch (Exception e)
        {
            PlatformLog.LogException(e);
        }
        finally
        {
            ActiveScene = op.Mode == LoadSceneMode.Single ? scene : restore;
        }

        op.Scene = scene;
        SceneManager.RaiseLoaded(scene, op.Mode);
        op.Complete();
    }

    public void Unload(Scene scene, bool allowLast = false)
    {
        if (!scene.IsLoaded || ReferenceEquals(scene, PersistentScene))
            return;
        if (!allowLast && LoadedScenes.Count == 1)
        {
            PlatformLog.LogError($"Scene '{scene.Name}' is the only loaded scene and cannot be unloaded.");
            return;
        }

        foreach (var root in scene.AllRoots.ToArray())
            DestroyNow(root);
        scene.IsLoaded = false;
        LoadedScenes.Remove(scene);
        if (ReferenceEquals(ActiveScene, scene) && LoadedScenes.Count > 0)
            ActiveScene = LoadedScenes[0];
        SceneManager.RaiseUnloaded(scene);
    }
}
