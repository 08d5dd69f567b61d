/*
 * Copies a scene object and everything below it in passes that share one map from each source
 * object to its copy. Instantiate has CloneTree build the whole tree as a template, then Remap
 * redirects the copied components' fields through the map, and only then do the OnCloned hooks
 * run. Placing the copy under the parent or in the active scene comes last. RemapValue decides per
 * field value what is copied, redirected or shared, using field lists that FieldsOf caches per
 * type.
 */
using System.Collections;
using System.Reflection;

namespace Ostrelan.Platform;

/// <summary>
/// Clones object trees. Each component is copied field by field; fields that point at objects or
/// components inside the cloned tree are pointed at their copies, arrays and lists are copied (with
/// the same remapping), and every other reference is shared with the original. A component that needs
/// private copies of other data makes them in <see cref="EngineObject.OnCloned"/>.
/// </summary>
internal static class Instantiation
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    /// <summary>
    /// Accepts an object or one of its components: a component clones its whole object, and the map
    /// then gives back the matching copy, so the result corresponds to the argument. Without a
    /// parent the copy becomes a root of the active scene.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent, Action<SceneObject>? beforeAwake) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
            throw new ArgumentException("Cannot instantiate a destroyed object.", nameof(original));

        var source = original switch
        {
            SceneObject so => so,
            Component c => c.SceneObject,
            _ => throw new ArgumentException($"Cannot instantiate {original.GetType().Name}.", nameof(original)),
        };

        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var clone = CloneTree(source, map);

        // Needs the finished map: a component may refer to one cloned after it, such as a parent's
        // field holding a child's component.
        foreach (var (from, to) in map)
        {
            if (to is Component component && from is not Transform)
                Remap(component, map);
        }

        // A second loop, so that a hook can follow references into other copies and find their
        // fields already redirected. A throwing hook is logged and the rest still run.
        foreach (var to in map.Values)
        {
            if (to is Component component and not Transform)
            {
                try
                {
                    component.OnCloned();
                }
                catch (Exception e)
                {
                    PlatformLog.LogException(e, component);
                }
            }
        }

        // The tree stays lifeless (a template) until placed, so beforeAwake runs before any callback.
        beforeAwake?.Invoke(clone);

        // Under a template parent the copy stays a template too, so its behaviours are not
        // activated.
        if (parent is not null && parent.SceneObject.IsTemplate)
        {
            clone.Transform.SetParent(parent, worldPositionStays: false);
            return (T)map[original];
        }

        // Must come before placement, since RefreshActive treats a template as inactive.
        SetTemplate(clone, false);
        if (parent is not null)
        {
            clone.Transform.SetParent(parent, worldPositionStays: false);
        }
        else
        {
            var scene = SceneManager.ActiveScene;
            scene.AddRoot(clone);
            // RefreshActive reads OwnerScene, so the scene is set on the whole tree first.
            clone.SetSceneRecursive(scene);
            clone.RefreshActive();
        }

        return (T)map[original];
    }

    private static SceneObject CloneTree(SceneObject source, Dictionary<EngineObject, EngineObject> map)
    {
        var clone = new SceneObject(source.Name, null, template: true)
        {
            Tag = source.Tag,
            Layer = source.Layer,
            HideFlags = source.HideFlags,
        };
        if (!source.ActiveSelf)
            clone.SetActive(false);
        map[source] = clone;
        map[source.Transform] = clone.Transform;
        clone.Transform.SetLocalPositionAndRotation(source.Transform.LocalPosition, source.Transform.LocalRotation);
        clone.Transform.LocalScale = source.Transform.LocalScale;

        foreach (var component in source.Components)
        {
            if (component is Transform || component.IsDestroyed)
                continue;
            // The shallow copy shares arrays and lists with its source until Remap replaces them,
            // and carries over the source's state flags, hence the resets below.
            var copy = (Component)component.CloneMemberwise();
            copy.IsDestroyed = false;
            copy.IsDestroyPending = false;
            if (copy is Behaviour b)
                b.ResetEngineState();
            map[component] = copy;
            clone.Attach(copy);
        }

        foreach (var child in source.Transform.Children)
        {
            var childClone = CloneTree(child.SceneObject, map);
            childClone.Transform.SetParent(clone.Transform, worldPositionStays: false);
        }

        return clone;
    }

    private static void SetTemplate(SceneObject so, bool template)
    {
        so.IsTemplate = template;
        foreach (var child in so.Transform.Children)
            SetTemplate(child.SceneObject, template);
    }

    private static void Remap(Component component, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var field in FieldsOf(component.GetType()))
        {
            var value = field.GetValue(component);
            if (value is null)
                continue;
            var remapped = RemapValue(value, map);
            if (!ReferenceEquals(remapped, value))
                field.SetValue(component, remapped);
        }
    }

    private static object RemapValue(object value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case EngineObject eo:
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            // With a inside the tree and x outside it, [a, x] becomes [copy of a, x].
            case Array array when array.Rank == 1 && !array.GetType().GetElementType()!.IsValueType:
            {
                var copy = (Array)array.Clone();
                for (int i = 0; i < copy.Length; i++)
                {
                    if (copy.GetValue(i) is EngineObject item && map.TryGetValue(item, out var m))
                        copy.SetValue(m, i);
                }

                return copy;
            }
            case Array valueArray:
                return valueArray.Clone();
            // Matches List<T> itself; a class derived from it falls to the default and stays
            // shared.
            case IList list when IsGenericList(list.GetType()):
            {
                var copy = (IList)Activator.CreateInstance(list.GetType(), list.Count)!;
                foreach (var item in list)
                    copy.Add(item is EngineObject eo && map.TryGetValue(eo, out var m) ? m : item);
                return copy;
            }
            default:
                return value;
        }
    }

    private static bool IsGenericList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var fields))
                return fields;
            var list = new List<FieldInfo>();
            // Reflection does not return a base class's private fields for a derived type, so each
            // level is asked separately. Stopping at Behaviour and Component keeps their own
            // fields out of remapping; Attach gives the copy its owner.
            for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Readonly reference fields stay in, since a readonly list needs its own copy
                    // too; readonly value fields hold nothing RemapValue would replace.
                    if (!f.IsInitOnly || !f.FieldType.IsValueType)
                        list.Add(f);
                }
            }

            fields = list.ToArray();
            FieldCache[type] = fields;
            return fields;
        }
    }
}
