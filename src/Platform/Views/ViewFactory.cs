using Ostrelan.Platform.DI;
using Ostrelan.Platform.UI;

namespace Ostrelan.Platform.Views;

/// <summary>
/// Builds screens in code: views made here get their defaults at once, then whatever the caller sets, and
/// are initialised (children first) by <see cref="InitializeTree"/> or, failing that, in their first frame.
/// Templates are copied through the dependency-injection container, so their components get their
/// dependencies before they wake, or through a factory delegate the caller supplies.
/// </summary>
public static class ViewFactory
{
    /// <summary>Makes a view of type T on a new object under <paramref name="parent"/> (a view or any element).</summary>
    public static T Create<T>(Component? parent, string? id = null, Action<T>? configure = null) where T : View, new()
    {
        var rect = RectTransform.Create(id ?? typeof(T).Name, parent?.Transform);
        var view = rect.SceneObject.AddComponent<T>();
        if (id is not null)
            view.Id = id;
        view.EnsureDefaults();
        if (configure is not null)
        {
            try
            {
                configure(view);
            }
            catch (Exception e)
            {
                PlatformLog.LogException(e, view);
            }
        }

        return view;
    }

    /// <summary>Makes the root view of a template: a lifeless object to build a screen's copy from.</summary>
    public static T CreateTemplate<T>(string name, Action<T>? configure = null) where T : View, new()
    {
        var so = SceneObject.CreateTemplate(name);
        so.AddComponent<RectTransform>();
        var view = so.AddComponent<T>();
        view.Id = name;
        view.EnsureDefaults();
        configure?.Invoke(view);
        return view;
    }

    /// <summary>Initialises every view at and below <paramref name="root"/> not yet initialised, children before parents.</summary>
    public static void InitializeTree(Component root)
    {
        var views = root.SceneObject.GetComponentsInChildren<View>(includeInactive: true);
        // Depth first, deepest last in the list: walk it backwards so children come before their parents.
        for (int i = views.Length - 1; i >= 0; i--)
        {
            views[i].EnsureDefaults();
        }

        for (int i = views.Length - 1; i >= 0; i--)
            views[i].EnsureInitialized();
    }

    /// <summary>Copies a template through the container under <paramref name="parent"/> and initialises its views.</summary>
    public static SceneObject FromTemplate(DiContainer container, SceneObject template, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(container);
        var instance = container.InstantiateTemplate(template, parent);
        InitializeTree(instance.Transform);
        return instance;
    }

    /// <summary>Copies a template with the given factory (or a plain copy) under <paramref name="parent"/> and initialises its views.</summary>
    public static SceneObject FromTemplate(SceneObject template, Transform parent, Func<SceneObject, Transform, SceneObject>? factory = null)
    {
        var instance = factory is null ? EngineObject.Instantiate(template, parent) : factory(template, parent);
        InitializeTree(instance.Transform);
        return instance;
    }
}
