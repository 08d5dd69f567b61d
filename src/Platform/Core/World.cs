/*
 * Holds the live scenes and behaviours and takes a behaviour through its life. Activate runs Awake
 * once and passes on to Enable, which enters the behaviour in the dispatch lists its type needs
 * and queues its Start; RunPendingStarts later empties that queue, and Disable and Deactivate undo
 * the enabling. An exception from one of these callbacks is logged, so other behaviours still get
 * theirs. Searches walk LoadedScenes and then PersistentScene, either through Collect, which
 * copies nothing, or through AllObjects, which copies as it goes because the caller's code runs in
 * between.
 */
using System.Reflection;

namespace Ostrelan.Platform;

/// <summary>
/// All live engine state of the process: scenes, dispatch lists, pending starts and destructions,
/// coroutines and systems. Main thread only. Replaced wholesale by <see cref="Engine.Reset"/>.
/// </summary>
internal sealed partial class World
{
    internal const int UpdateSlot = 0, LateSlot = 1, FixedSlot = 2, PauseSlot = 3, FocusSlot = 4, QuitSlot = 5;

    private static readonly Dictionary<Type, CallbackMask> MaskCache = new();

    public readonly BehaviourList Updates = new(UpdateSlot, requireStarted: true);
    public readonly BehaviourList LateUpdates = new(LateSlot, requireStarted: true);
    public readonly BehaviourList FixedUpdates = new(FixedSlot, requireStarted: true);
    public readonly BehaviourList Pausers = new(PauseSlot);
    public readonly BehaviourList Focusers = new(FocusSlot);
    public readonly BehaviourList Quitters = new(QuitSlot);

    /// <summary>
    /// Holds a behaviour at most once, guarded by its StartQueued flag; disabling leaves the entry
    /// in place.
    /// </summary>
    public readonly List<Behaviour> PendingStarts = new();
    public readonly List<EngineObject> PendingDestroys = new();
    public readonly List<(EngineObject Target, double At)> DelayedDestroys = new();
    public readonly CoroutineScheduler Coroutines = new();
    public readonly List<IEngineSystem> Systems = new();

    public readonly Dictionary<string, Action<Scene>> SceneBuilders = new();
    public readonly List<SceneLoadOperation> PendingLoads = new();
    public readonly List<Scene> LoadedScenes = new();
    // Read from the network thread too (the game's log and settings), so lookups take no lock and never tear.
    public readonly System.Collections.Concurrent.ConcurrentDictionary<Type, object> States = new();

    public World()
    {
        // Kept out of LoadedScenes, so a Single load does not reach it and the searches must visit
        // it separately.
        PersistentScene = new Scene("DontDestroyOnLoad") { IsLoaded = true };
        ActiveScene = new Scene("Untitled") { IsLoaded = true };
        LoadedScenes.Add(ActiveScene);
    }

    public Scene PersistentScene { get; }

    public Scene ActiveScene { get; set; }

    [Flags]
    private enum CallbackMask
    {
        None = 0,
        Update = 1,
        Late = 2,
        Fixed = 4,
        Pause = 8,
        Focus = 16,
        Quit = 32,
    }

    /// <summary>
    /// Works out by reflection, once per type, which callbacks are overridden, so that Enable joins
    /// just the lists the type needs. A type overriding Update and OnApplicationQuit gets 1 | 32 =
    /// 33 and goes into Updates and Quitters alone.
    /// </summary>
    private static CallbackMask MaskOf(Type type)
    {
        lock (MaskCache)
        {
            if (MaskCache.TryGetValue(type, out var mask))
                return mask;
            mask = CallbackMask.None;
            if (Overrides(type, nameof(Behaviour.Update))) mask |= CallbackMask.Update;
            if (Overrides(type, nameof(Behaviour.LateUpdate))) mask |= CallbackMask.Late;
            if (Overrides(type, nameof(Behaviour.FixedUpdate))) mask |= CallbackMask.Fixed;
            if (Overrides(type, nameof(Behaviour.OnApplicationPause), typeof(bool))) mask |= CallbackMask.Pause;
            if (Overrides(type, nameof(Behaviour.OnApplicationFocus), typeof(bool))) mask |= CallbackMask.Focus;
            if (Overrides(type, nameof(Behaviour.OnApplicationQuit))) mask |= CallbackMask.Quit;
            MaskCache[type] = mask;
            return mask;
        }
    }

    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, parameters, null);
        // The base definition test tells an override from a hiding member: a subclass's "new void
        // Update()" is its own base definition and does not count, while a real override leads
        // back to Behaviour.
        return method is not null && method.DeclaringType != typeof(Behaviour) && method.GetBaseDefinition().DeclaringType == typeof(Behaviour);
    }

    /// <summary>The behaviour's object became active (or it was added to an active object).</summary>
    public void Activate(Behaviour b)
    {
        if (!b.Awoken)
        {
            // Set before the call, so a nested Activate from inside Awake goes straight on to
            // Enable instead of running Awake again, and an Awake that throws is not retried.
            b.Awoken = true;
            try
            {
                b.Awake();
            }
            catch (Exception e)
            {
                PlatformLog.LogException(e, b);
            }

            // Awake may have deactivated or destroyed the object.
            if (b.IsDestroyed || b.IsDestroyPending || !b.SceneObject.ActiveInHierarchyCached)
                return;
        }

        if (b.Enabled)
            Enable(b);
    }

    /// <summary>
    /// Stops coroutines even if the behaviour was already disabled; Disable alone leaves them
    /// running. The stop goes last, so coroutines started in OnDisable are covered as well.
    /// </summary>
    public void Deactivate(Behaviour b)
    {
        Disable(b);
        Coroutines.StopAll(b);
    }

    public void Enable(Behaviour b)
    {
        if (b.EnabledInWorld || b.IsDestroyed)
            return;
        // Set before the lists and OnEnable, so that a nested Disable from OnEnable takes effect
        // and a nested Enable returns at once.
        b.EnabledInWorld = true;
        var mask = MaskOf(b.GetType());
        if ((mask & CallbackMask.Update) != 0) Updates.Add(b);
        if ((mask & CallbackMask.Late) != 0) LateUpdates.Add(b);
        if ((mask & CallbackMask.Fixed) != 0) FixedUpdates.Add(b);
        if ((mask & CallbackMask.Pause) != 0) Pausers.Add(b);
        if ((mask & CallbackMask.Focus) != 0) Focusers.Add(b);
        if ((mask & CallbackMask.Quit) != 0) Quitters.Add(b);
        // A behaviour enabled, disabled and enabled again before the starts run is queued just
        // once. Queued ahead of OnEnable, it also starts before whatever OnEnable newly queues.
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            PendingStarts.Add(b);
        }

        try
        {
            b.OnEnable();
        }
        catch (Exception e)
        {
            PlatformLog.LogException(e, b);
        }
    }

    public void Disable(Behaviour b)
    {
        if (!b.EnabledInWorld)
            return;
        b.EnabledInWorld = false;
        Updates.Remove(b);
        LateUpdates.Remove(b);
        FixedUpdates.Remove(b);
        Pausers.Remove(b);
        Focusers.Remove(b);
        Quitters.Remove(b);
        try
        {
            b.OnDisable();
        }
        catch (Exception e)
        {
            PlatformLog.LogException(e, b);
        }
    }

    /// <summary>Runs <c>Start</c> of every behaviour enabled since the last call, in enabling order.</summary>
    public void RunPendingStarts()
    {
        // Starts may enable further behaviours; those start in this same pass.
        for (int i = 0; i < PendingStarts.Count; i++)
        {
            var b = PendingStarts[i];
            // Cleared before the test, so a behaviour skipped for being disabled can be queued
            // again: if a later Start in this pass enables it, it is added at the end and starts
            // in this pass.
            b.StartQueued = false;
            if (b.Started || b.IsDestroyed || !b.EnabledInWorld)
                continue;
            // Set before the call, so Start is not repeated after an exception or a later
            // enabling.
            b.Started = true;
            try
            {
                b.Start();
            }
            catch (Exception e)
            {
                PlatformLog.LogException(e, b);
            }
        }

        PendingStarts.Clear();
    }

    public SceneObject? FindObject(Func<SceneObject, bool> match)
    {
        foreach (var so in AllObjects(includeInactive: false))
        {
            if (match(so))
                return so;
        }

        return null;
    }

    public SceneObject[] FindObjects(Func<SceneObject, bool> match)
    {
        var list = new List<SceneObject>();
        foreach (var so in AllObjects(includeInactive: false))
        {
            if (match(so))
                list.Add(so);
        }

        return list.ToArray();
    }

    public T[] FindComponents<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        T? first = null;
        Collect(includeInactive, list, ref first);
        return list.ToArray();
    }

    /// <summary>The first component <see cref="FindComponents{T}"/> would list, found without a list.</summary>
    public T? FindComponent<T>(bool includeInactive) where T : class
    {
        T? first = null;
        Collect(includeInactive, null, ref first);
        return first;
    }

    // Depth first over the loaded scenes, then the kept-across-loads one, in the order AllObjects walks. No
    // outside code runs during the walk, so the tree cannot change under it: no snapshots, no iterators, and
    // a search of a whole map allocates nothing but its result. Stops at the first match when there is no list.
    private void Collect<T>(bool includeInactive, List<T>? all, ref T? first) where T : class
    {
        foreach (var scene in LoadedScenes)
        {
            // With a list, CollectRoots returns false throughout, so the walk covers every scene;
            // without one, true means first is set and ends the search.
            if (CollectRoots(scene, includeInactive, all, ref first))
                return;
        }

        CollectRoots(PersistentScene, includeInactive, all, ref first);
    }

    private static bool CollectRoots<T>(Scene scene, bool includeInactive, List<T>? all, ref T? first) where T : class
    {
        var roots = scene.RootSlots;
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i] is { } root && CollectBelow(root, includeInactive, all, ref first))
                return true;
        }

        return false;
    }

    private static bool CollectBelow<T>(SceneObject so, bool includeInactive, List<T>? all, ref T? first) where T : class
    {
        // An inactive or destroyed object ends the search for everything below it.
        if (so.IsDestroyed || (!includeInactive && !so.ActiveInHierarchyCached))
            return false;
        var components = so.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || c is not T t)
                continue;
            // A disabled behaviour is left out by itself; its object's other components and
            // children are still searched.
            if (!includeInactive && c is Behaviour { Enabled: false })
                continue;
            if (all is null)
            {
                first = t;
                return true;
            }

            all.Add(t);
        }

        var children = so.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            if (CollectBelow(children[i].SceneObject, includeInactive, all, ref first))
                return true;
        }

        return false;
    }

    /// <summary>Every object of the loaded scenes (the kept-across-loads scene included), depth first.</summary>
    public IEnumerable<SceneObject> AllObjects(bool includeInactive)
    {
        foreach (var scene in ScenesWithPersistent())
        {
            // Copied, so callers may add or destroy roots between items; roots added after the
            // copy are missed, and destroyed ones are dropped by Walk.
            foreach (var root in scene.AllRoots.ToArray())
            {
                foreach (var so in Walk(root, includeInactive))
                    yield return so;
            }
        }
    }

    private IEnumerable<Scene> ScenesWithPersistent()
    {
        // LoadedScenes is iterated live, so callers must not load or unload scenes before the walk
        // ends.
        foreach (var scene in LoadedScenes)
            yield return scene;
        yield return PersistentScene;
    }

    private static IEnumerable<SceneObject> Walk(SceneObject so, bool includeInactive)
    {
        // Tested when the walk arrives here, so what the caller did with earlier objects counts:
        // one it has just deactivated is dropped with everything below.
        if (so.IsDestroyed || (!includeInactive && !so.ActiveInHierarchyCached))
            yield break;
        yield return so;
        // Copied only after the caller has handled the parent, so children added to it then are
        // still visited.
        foreach (var child in so.Transform.ChildList.ToArray())
        {
            foreach (var d in Walk(child.SceneObject, includeInactive))
                yield return d;
        }
    }
}
