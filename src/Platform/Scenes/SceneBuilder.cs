using Ostrelan.Platform.Bundles;

namespace Ostrelan.Platform.Scenes;

/// <summary>
/// Builds a scene description into a scene. Objects are built inactive, their fields set, references between
/// them resolved, and only then activated in file order, so every component wakes with its fields in place.
/// A fault of one object, component or field is logged with the file and the object and skipped; the rest
/// of the scene is built.
/// </summary>
public static class SceneBuilder
{
    private static readonly Dictionary<string, PrimitiveType> PrimitiveNames = new(StringComparer.Ordinal)
    {
        ["cube"] = PrimitiveType.Cube,
        ["sphere"] = PrimitiveType.Sphere,
        ["capsule"] = PrimitiveType.Capsule,
        ["cylinder"] = PrimitiveType.Cylinder,
        ["plane"] = PrimitiveType.Plane,
        ["quad"] = PrimitiveType.Quad,
    };

    /// <summary>Builds <paramref name="description"/> into <paramref name="scene"/>, resolving assets in <paramref name="bundle"/>. Returns the number of faults logged.</summary>
    public static int Build(SceneDescription description, Scene scene, AssetBundle? bundle)
    {
        ArgumentNullException.ThrowIfNull(description);
        ArgumentNullException.ThrowIfNull(scene);
        var context = new SceneBuildContext(description, bundle);
        ApplyLayers(description, context);
        scene.Environment = description.Environment;
        if (description.Environment is not null)
            SceneEnvironments.Apply(description.Environment);

        var roots = new List<(SceneObject Object, bool Active)>();
        var deferred = new List<Action>();
        var writer = new SceneFieldWriter(context);
        foreach (var root in description.Objects)
        {
            var built = BuildObject(root, null, scene, context, writer, deferred);
            if (built is not null)
                roots.Add((built, root.Active));
        }

        foreach (var set in deferred)
            set();
        foreach (var (root, active) in roots)
        {
            if (active && !root.IsDestroyed)
                root.SetActive(true);
        }

        return context.ErrorCount;
    }

    /// <summary>
    /// Builds the first root object of <paramref name="description"/> as a fresh copy of an object template: under
    /// <paramref name="parent"/> (its local transform kept) or as a root of the active scene, left inactive so the
    /// caller sets it up before it wakes. The scene's environment is not applied. Null when it has no objects.
    /// </summary>
    public static SceneObject? BuildTemplateCopy(SceneDescription description, AssetBundle? bundle, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(description);
        if (description.Objects.Count == 0)
            return null;
        var context = new SceneBuildContext(description, bundle);
        ApplyLayers(description, context);
        var deferred = new List<Action>();
        var writer = new SceneFieldWriter(context);
        var built = BuildObject(description.Objects[0], null, SceneManager.ActiveScene, context, writer, deferred);
        foreach (var set in deferred)
            set();
        if (built is not null && parent is not null)
            built.Transform.SetParent(parent, false);
        return built;
    }

    private static SceneObject? BuildObject(ObjectDescription d, SceneObject? parent, Scene scene, SceneBuildContext context, SceneFieldWriter writer, List<Action> deferred)
    {
        string where = $"object '{d.Path}'";
        var so = d.Model is not null ? Instantiate(d, parent, context, where)
            : d.Primitive is not null ? CreatePrimitive(d, context, where)
            : new SceneObject(d.Name);
        if (parent is null)
            so.SetActive(false);
        else
            so.Transform.SetParent(parent.Transform, false);
        so.Name = d.Name;
        so.Tag = d.Tag;
        so.Transform.LocalPosition = d.Position;
        so.Transform.LocalRotation = d.Rotation;
        so.Transform.LocalScale = d.Scale;
        if (d.Layer is not null)
            SetLayer(so, d.Layer, context, where);
        context.Add(d, so);

        foreach (var c in d.Components)
            AddComponent(so, d.Model is not null, c, context, writer, deferred, where);

        foreach (var child in d.Children)
            BuildObject(child, so, scene, context, writer, deferred);

        // Children follow the parent's activity; an inactive child stays inactive once the root is activated.
        if (parent is not null && !d.Active)
            so.SetActive(false);
        return so;
    }

    private static SceneObject CreatePrimitive(ObjectDescription d, SceneBuildContext context, string where)
    {
        if (!PrimitiveNames.TryGetValue(d.Primitive!, out var type))
        {
            context.Error($"{where}: \"{d.Primitive}\" is not a primitive; use cube, sphere, capsule, cylinder, plane or quad");
            return new SceneObject(d.Name);
        }

        // Made active as a root; the build deactivates roots and parents the rest into inactive parents.
        var so = Primitives.Create(type, d.Name);
        if (!d.Collider)
            EngineObject.DestroyImmediate(so.GetComponent<Collider>());
        if (d.Color is { } color && so.GetComponent<MeshRenderer>()?.SharedMaterial is { } material)
            material.Color = color;
        return so;
    }

    private static SceneObject Instantiate(ObjectDescription d, SceneObject? parent, SceneBuildContext context, string where)
    {
        if (context.LoadAsset(d.Model!, typeof(SceneObject)) is not SceneObject template)
        {
            context.Error($"{where}: the model cannot be made: {context.AssetProblem(d.Model!, typeof(SceneObject))}");
            return new SceneObject(d.Name);
        }

        // Built inside an inactive parent, or made inactive before waking, so its components wake with the scene.
        return EngineObject.Instantiate(template, parent?.Transform, copy =>
        {
            if (parent is null)
                copy.SetActive(false);
        });
    }

    private static void AddComponent(SceneObject so, bool fromModel, ComponentDescription c, SceneBuildContext context, SceneFieldWriter writer, List<Action> deferred, string where)
    {
        string component = $"{where}, component {c.Type}";
        var type = SceneComponents.Find(c.Type);
        if (type is null)
        {
            context.Error($"{component}: no component type of that name is registered");
            return;
        }

        Component added;
        try
        {
            // A component that a model already carries is configured rather than doubled.
            var existing = fromModel ? so.GetComponent(type) : null;
            added = existing is not null && existing.GetType() == type ? existing : so.AddComponent(type);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or MissingMethodException)
        {
            context.Error($"{component}: it cannot be added: {e.Message}");
            return;
        }

        if (added is Behaviour behaviour)
            behaviour.Enabled = c.Enabled;
        foreach (var (name, value) in c.Fields)
        {
            if (SceneFieldWriter.NamesObjects(value))
                deferred.Add(() => writer.Set(added, name, value, component));
            else
                writer.Set(added, name, value, component);
        }
    }

    private static void SetLayer(SceneObject so, string layer, SceneBuildContext context, string where)
    {
        int number = int.TryParse(layer, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) && n < LayerMask.LayerCount
            ? n
            : LayerMask.NameToLayer(layer);
        if (number < 0)
        {
            context.Error($"{where}: no layer is named \"{layer}\"");
            return;
        }

        so.Layer = number;
    }

    private static void ApplyLayers(SceneDescription description, SceneBuildContext context)
    {
        foreach (var (layer, name) in description.Layers)
        {
            string current = LayerMask.LayerToName(layer);
            if (current.Length == 0)
                LayerMask.SetLayerName(layer, name);
            else if (current != name)
                context.Error($"layer {layer} is \"{current}\" in this game, but the scene names it \"{name}\"");
        }
    }
}
