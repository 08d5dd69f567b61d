/*
 * Gives a part of a scene object direct access to that object's name, tag, transform and component
 * lookups by forwarding each call to it. The SceneObject reference must be set before use, since
 * the forwarding members other than Name and ToString dereference it unchecked.
 */
namespace Ostrelan.Platform;

/// <summary>A part of a scene object. Plain components have no lifecycle; see <see cref="Behaviour"/>.</summary>
public abstract class Component : EngineObject
{
    /// <summary>The owning object; set when the component is added.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    /// <summary>
    /// Both accessors test the reference itself, not the overloaded equality, so a destroyed owner
    /// still yields its name. Before an owner is set, reading gives an empty string and writing is
    /// dropped.
    /// </summary>
    public override string Name
    {
        get => SceneObject?.Name ?? string.Empty;
        set
        {
            if (SceneObject is not null)
                SceneObject.Name = value;
        }
    }

    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInParent<T>(includeInactive);

    public override string ToString() => $"{Name} ({GetType().Name})";
}
