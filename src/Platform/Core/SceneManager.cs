namespace Ostrelan.Platform;

/// <summary>
/// Loads and unloads scenes. Loads requested during a frame land at the start of the next frame:
/// a single load destroys every object of the loaded scenes except those kept across loads,
/// then runs the scene's builder with the new scene active.
/// </summary>
public static class SceneManager
{
    public static event Action<Scene, LoadSceneMode>? SceneLoaded;

    public static event Action<Scene>? SceneUnloaded;

    public static event Action<Scene, Scene>? ActiveSceneChanged;

    public static Scene ActiveScene => Engine.World.ActiveScene;

    /// <summary>The scene of objects kept across loads.</summary>
    public static Scene PersistentScene => Engine.World.PersistentScene;

    public static int LoadedSceneCount => Engine.World.LoadedScenes.Count;

    public static Scene GetSceneAt(int index) => Engine.World.LoadedScenes[index];

    public static Scene? GetSceneByName(string name)
    {
        foreach (var scene in Engine.World.LoadedScenes)
        {
            if (scene.Name == name)
                return scene;
        }

        return null;
    }

    /// <summary>Registers the code that builds a scene's objects when it loads.</summary>
    public static void Register(string name, Action<Scene> build) => Engine.World.SceneBuilders[name] = build;

    public static SceneLoadOperation LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new SceneLoadOperation(name, mode);
        Engine.World.PendingLoads.Add(op);
        return op;
    }

    /// <summary>
    /// Loads a scene of a loaded bundle whose description is read on a worker; it lands at the start of the
    /// first frame after the read, and loads requested after it wait for it. Scenes built in code load as
    /// with <see cref="LoadScene"/>.
    /// </summary>
    public static SceneLoadOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new SceneLoadOperation(name, mode);
        if (!Engine.World.SceneBuilders.ContainsKey(name))
            Scenes.BundleScenes.Prepare(op);
        Engine.World.PendingLoads.Add(op);
        return op;
    }

    /// <summary>Loads at once, inside the current call; for start-up code and tests.</summary>
    public static Scene? LoadSceneNow(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new SceneLoadOperation(name, mode);
        Engine.World.RunLoad(op);
        return op.Scene;
    }

    public static void UnloadScene(Scene scene) => Engine.World.Unload(scene);

    public static bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || ReferenceEquals(scene, Engine.World.PersistentScene))
            return false;
        var old = Engine.World.ActiveScene;
        Engine.World.ActiveScene = scene;
        if (!ReferenceEquals(old, scene))
            ActiveSceneChanged?.Invoke(old, scene);
        return true;
    }

    internal static void RaiseLoaded(Scene scene, LoadSceneMode mode) => SceneLoaded?.Invoke(scene, mode);

    internal static void RaiseUnloaded(Scene scene) => SceneUnloaded?.Invoke(scene);

    internal static void RaiseActiveChanged(Scene old, Scene scene) => ActiveSceneChanged?.Invoke(old, scene);

    internal static void ClearEvents()
    {
        SceneLoaded = null;
        SceneUnloaded = null;
        ActiveSceneChanged = null;
    }
}

/// <summary>A requested scene load; yield it from a coroutine to wait until the scene is built.</summary>
public sealed class SceneLoadOperation : CustomYieldInstruction
{
    internal SceneLoadOperation(string name, LoadSceneMode mode)
    {
        SceneName = name;
        Mode = mode;
    }

    public string SceneName { get; }

    public LoadSceneMode Mode { get; }

    public bool IsDone { get; internal set; }

    /// <summary>
    /// False holds the loaded scene back: the load does not land (nor do loads requested after it) until this is
    /// set true again. The scene that replaces the current one can so be prepared while the current one runs.
    /// </summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>0 until the load could land, 0.9 while it is held back by <see cref="AllowSceneActivation"/>, 1 once done.</summary>
    public float Progress => IsDone ? 1f : (Ready?.Invoke() ?? true) ? 0.9f : 0f;

    /// <summary>Whether the load may land now (its description has been read); null when it may at once.</summary>
    internal Func<bool>? Ready { get; set; }

    /// <summary>Gives the builder when the load lands, or null (having logged why); null to look the name up then.</summary>
    internal Func<Action<Scene>?>? Resolve { get; set; }

    /// <summary>The loaded scene, or null when the name was unknown.</summary>
    public Scene? Scene { get; internal set; }

    public event Action<SceneLoadOperation>? Completed;

    public override bool KeepWaiting => !IsDone;

    internal void Complete()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }
}
