/*
 * Holds one node of the scene tree and keeps its cached active state in step with its own flag,
 * its ancestors, its scene and its template status. RefreshActive compares the new state with the
 * cache, activates or deactivates the behaviours, then descends to the children. Attach covers the
 * other case, a component added to an object that is already active. The component lookups skip
 * destroyed entries, and the tree searches use the cached state to leave out inactive objects
 * unless asked for them.
 */
using System.Buffers;

namespace Ostrelan.Platform;

/// <summary>
/// An object of a scene: a name, tag, layer, active flag, a <see cref="Transform"/> and components.
/// Created in the active scene; a template (see <see cref="CreateTemplate"/>) belongs to no scene
/// and never runs a lifecycle until it is instantiated.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;

    /// <summary>
    /// The state RefreshActive last worked out. Children read their parent's value, so a parent has
    /// to be refreshed before them.
    /// </summary>
    internal bool ActiveInHierarchyCached;
    internal bool IsTemplate;
    internal Scene? OwnerScene;
    internal int SceneRootIndex = -1;

    public SceneObject(string name = "SceneObject")
        : this(name, SceneManager.ActiveScene, template: false)
    {
    }

    /// <summary>
    /// With a null scene or as a template the object joins no scene, and RefreshActive then leaves
    /// it inactive.
    /// </summary>
    internal SceneObject(string name, Scene? scene, bool template)
    {
        Name = name;
        IsTemplate = template;
        Transform = new Transform();
        Transform.SceneObject = this;
        _components.Add(Transform);
        if (scene is not null && !template)
        {
            OwnerScene = scene;
            scene.AddRoot(this);
        }

        RefreshActive();
    }

    /// <summary>A detached object to build templates from; instantiate it to bring copies to life.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null, template: true);

    public Transform Transform { get; }

    private int _layer;

    public string Tag { get; set; } = "Untagged";

    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value)
                return;
            _layer = value;
            // Queries bring colliders up to date by layer: a layer change counts as a change of the scene.
            Transform.ChangeStamp++;
            // The physics settles which pairs may touch by layer when it builds a collider's shapes.
            foreach (var c in _components)
            {
                if (c is Collider collider)
                    collider.LayerChanged();
            }
        }
    }

    public HideFlags HideFlags { get; set; }

    public bool IsTemplateObject => IsTemplate;

    public Scene? Scene => OwnerScene;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => ActiveInHierarchyCached;

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>
    /// Changes only this object's own flag. Under an inactive parent, SetActive(true) is remembered
    /// and takes effect when the parent becomes active, because RefreshActive then reaches this
    /// child.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
            return;
        _activeSelf = value;
        RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    public Component AddComponent(Type type)
    {
        // Transform is refused because the constructor has already given the object one.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component.", nameof(type));
        return Attach((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>
    /// T may be an interface as well as a component class. With several matches the first in the
    /// component list wins.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (!c.IsDestroyed && c is T t)
                return t;
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (!c.IsDestroyed && type.IsInstanceOfType(c))
                return c;
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>
    /// Appends without clearing, which lets CollectInChildren gather a whole subtree in one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (!c.IsDestroyed && c is T t)
                results.Add(t);
        }
    }

    /// <summary>
    /// Depth first, the object itself before its children. An inactive object ends the search of
    /// its whole branch, since what lies below it is inactive too.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // RefreshActive keeps a template inactive, so templates are exempt; otherwise searching
        // one would find nothing.
        if (!includeInactive && !ActiveInHierarchyCached && !IsTemplate)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }

        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class =>
        CollectInChildren(results, includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        // Starts at this object. An inactive ancestor is passed over and the climb goes on, since
        // one above it may still be active.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.SceneObject.ActiveInHierarchyCached && !IsTemplate)
                continue;
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null)
                return found;
        }

        return null;
    }

    /// <summary>The first active object with that name in any loaded scene, or null.</summary>
    public static SceneObject? Find(string name) => Engine.World.FindObject(o => o.Name == name);

    /// <summary>The first active object with that tag in any loaded scene, or null.</summary>
    public static SceneObject? FindWithTag(string tag) => Engine.World.FindObject(o => o.CompareTag(tag));

    /// <summary>Every component of type T in the loaded scenes; inactive ones only when asked.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        Engine.World.FindComponents<T>(includeInactive);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        Engine.World.FindComponent<T>(includeInactive);

    internal void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchyCached && !IsTemplate)
            return;
        GetComponents(results);
        foreach (var child in Transform.ChildList)
            child.SceneObject.CollectInChildren(results, includeInactive);
    }

    /// <summary>
    /// Throws on a destroyed object. The owner is set and the entry added before activation, so
    /// lifecycle callbacks can already reach the object and its other components. On an inactive
    /// object the behaviour waits for RefreshActive.
    /// </summary>
    internal Component Attach(Component component)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Cannot add a component to the destroyed object '{Name}'.");
        component.SceneObject = this;
        _components.Add(component);
        if (ActiveInHierarchyCached && component is Behaviour behaviour)
            Engine.World.Activate(behaviour);
        return component;
    }

    internal void RemoveComponentEntry(Component component) => _components.Remove(component);

    internal void RefreshActive()
    {
        bool active = _activeSelf && !IsTemplate && !IsDestroyed && OwnerScene is { IsLoaded: true }
                      && (Transform.Parent is null || Transform.Parent.SceneObject.ActiveInHierarchyCached);
        // No change here means none for the descendants through this object, so the walk stops.
        // Example: A is switched off above B, whose own flag is already off. A goes from true to
        // false, B stays false and returns here, and C below B is not visited.
        if (active == ActiveInHierarchyCached)
            return;
        ActiveInHierarchyCached = active;
        var world = Engine.World;
        // Snapshots, since lifecycle callbacks may add or remove components and children; rented, so that a pooled
        // object taken and put back every shot allocates nothing.
        int count = _components.Count;
        // Rent may give a longer array than asked for, so the loop and the clearing go by count.
        var components = ArrayPool<Component>.Shared.Rent(count);
        _components.CopyTo(components);
        try
        {
            for (int i = 0; i < count; i++)
            {
                // An earlier callback in this loop may have destroyed a later component of the
                // snapshot.
                if (components[i] is not Behaviour b || b.IsDestroyed)
                    continue;
                if (active)
                    world.Activate(b);
                else
                    world.Deactivate(b);
            }
        }
        finally
        {
            // Without clearing, the shared pool would keep the components reachable after they are
            // gone.
            Array.Clear(components, 0, count);
            ArrayPool<Component>.Shared.Return(components);
        }

        var childList = Transform.ChildList;
        if (childList.Count == 0)
            return;
        int childCount = childList.Count;
        var children = ArrayPool<Transform>.Shared.Rent(childCount);
        childList.CopyTo(children);
        try
        {
            // Each child works out its state from its current parent's cached value, which is why
            // this object's was stored first.
            for (int i = 0; i < childCount; i++)
                children[i].SceneObject.RefreshActive();
        }
        finally
        {
            Array.Clear(children, 0, childCount);
            ArrayPool<Transform>.Shared.Return(children);
        }
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        OwnerScene = scene;
        foreach (var child in Transform.ChildList)
            child.SceneObject.SetSceneRecursive(scene);
    }

    internal void MoveToScene(Scene scene)
    {
        // A child belongs to the scene of its root and cannot move alone, so the call does nothing
        // for it.
        if (Transform.Parent is not null || ReferenceEquals(OwnerScene, scene))
            return;
        // The refresh comes last: the new scene may differ from the old in IsLoaded, and
        // RefreshActive needs OwnerScene set throughout the tree to judge that.
        OwnerScene?.RemoveRoot(this);
        scene.AddRoot(this);
        SetSceneRecursive(scene);
        RefreshActive();
    }
}
