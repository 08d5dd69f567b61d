namespace Ostrelan.Platform.DI;

public sealed partial class DiContainer
{
    /// <summary>
    /// Adds a <typeparamref name="T"/> to a new scene object of the active scene, injected before its
    /// creation step (<c>Awake</c>) runs.
    /// </summary>
    public T InstantiateComponentOnNewSceneObject<T>(string? objectName = null) where T : Component =>
        (T)NewComponentOnNewSceneObject(typeof(T), objectName);

    /// <summary>
    /// Adds a new <typeparamref name="T"/> to an existing scene object, injected before it is attached, so that
    /// its creation step (<c>Awake</c>, at once when the object is active) sees its dependencies. Its [Inject]
    /// members run before it has a scene object.
    /// </summary>
    public T InstantiateComponent<T>(SceneObject target) where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(target);
        var component = new T();
        Inject(component);
        return (T)target.Attach(component);
    }

    /// <summary>
    /// Clones <paramref name="template"/> (as <see cref="EngineObject.Instantiate{T}"/> does) and injects every
    /// component of the copy, inactive children included, before any of them is created (awoken).
    /// </summary>
    public SceneObject InstantiateTemplate(SceneObject template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        return EngineObject.Instantiate(template, parent, InjectSceneObject);
    }

    /// <summary>
    /// Injects every component of <paramref name="root"/> and its children, inactive ones included,
    /// except those this container has injected already (made through it during installation, say).
    /// </summary>
    public void InjectSceneObject(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (root.IsDestroyed)
            return;
        foreach (var component in root.GetComponentsInChildren<Component>(includeInactive: true))
        {
            if (component is not Transform && !HasInjected(component))
                Inject(component);
        }
    }

    private Component NewComponentOnNewSceneObject(Type type, string? objectName)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new InjectionException($"{TypeNames.Of(type)} is not a component type that can be added to a scene object.");
        var so = new SceneObject(objectName ?? type.Name);
        // Inactive while injected, so that Awake sees its dependencies.
        so.SetActive(false);
        var component = so.AddComponent(type);
        try
        {
            Inject(component);
        }
        catch
        {
            EngineObject.DestroyImmediate(so);
            throw;
        }

        so.SetActive(true);
        return component;
    }
}
