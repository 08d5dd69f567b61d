/*
 * Carries out scene loads and unloads for the world. ProcessSceneLoads moves the ready requests
 * off the front of PendingLoads and gives each to RunLoad, which finds a builder, clears out the
 * old scenes for a Single load through Unload, runs the builder and reports the result.
 * LoadedScenes and ActiveScene are updated along the way, so event handlers and builders see them
 * mid-change.
 */
namespace Ostrelan.Platform;

internal sealed partial class World
{
    public void ProcessSceneLoads()
    {
        if (PendingLoads.Count == 0)
            return;
        // Loads land in request order; one still being read on a worker, or held back, holds back those after it.
        int ready = 0;
        while (ready < PendingLoads.Count && PendingLoads[ready].AllowSceneActivation && (PendingLoads[ready].Ready?.Invoke() ?? true))
            ready++;
        // Dequeued before any builder runs, so a request added meanwhile waits for the next call.
        var loads = PendingLoads.GetRange(0, ready).ToArray();
        PendingLoads.RemoveRange(0, ready);
        foreach (var op in loads)
            RunLoad(op);
    }

    public void RunLoad(SceneLoadOperation op)
    {
        var build = op.Resolve is not null ? op.Resolve() : FindBuilder(op.SceneName);
        if (build is null)
        {
            // Nothing has been unloaded yet, so an unknown name leaves the current scenes as they
            // were.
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
            // A failed build still counts as a load: the scene stays listed with whatever was
            // made, and the steps below still follow.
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

    /// <summary>A scene built in code, else a scene description of a loaded bundle; null, logged, when neither exists.</summary>
    private Action<Scene>? FindBuilder(string name)
    {
        if (SceneBuilders.TryGetValue(name, out var build))
            return build;
        if (Scenes.BundleScenes.Find(name, out var fromBundle))
            return fromBundle;
        PlatformLog.LogError($"Scene '{name}' couldn't be loaded because it is not registered and no loaded bundle holds it.");
        return null;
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
        // With A active and B also loaded, unloading A makes B active; unloading B then leaves it
        // in ActiveScene, since the list is empty, until RunLoad puts the new scene there.
        if (ReferenceEquals(ActiveScene, scene) && LoadedScenes.Count > 0)
            ActiveScene = LoadedScenes[0];
        SceneManager.RaiseUnloaded(scene);
    }
}
