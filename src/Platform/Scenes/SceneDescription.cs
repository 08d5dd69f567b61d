using System.Numerics;
using System.Text.Json.Nodes;

namespace Ostrelan.Platform.Scenes;

/// <summary>
/// A scene as content: its objects with their transforms, components and children, the layer names it uses and
/// its sky and fog. Read from JSON by <see cref="Parse"/> (the format is documented in content/scenes.md) and
/// built into a loaded scene by <see cref="SceneBuilder"/>.
/// </summary>
public sealed class SceneDescription
{
    public const int FormatVersion = 1;

    internal SceneDescription(string source, string name, IReadOnlyDictionary<int, string> layers, SceneEnvironment? environment, IReadOnlyList<ObjectDescription> objects)
    {
        Source = source;
        Name = name;
        Layers = layers;
        Environment = environment;
        Objects = objects;
    }

    /// <summary>Where the description came from ("bundle/asset" or a path), for error lines.</summary>
    public string Source { get; }

    public string Name { get; }

    /// <summary>Layer numbers the scene names (8 = "Level", ...); loading names free layers and checks the rest.</summary>
    public IReadOnlyDictionary<int, string> Layers { get; }

    public SceneEnvironment? Environment { get; }

    public IReadOnlyList<ObjectDescription> Objects { get; }

    /// <summary>Reads a description; null, with one error line listing every fault found, when it is malformed.</summary>
    public static SceneDescription? Parse(string json, string source)
    {
        var description = Read(json, source, out var errors);
        if (description is not null)
            return description;
        PlatformLog.LogError($"The scene '{source}' cannot be read:\n  " + string.Join("\n  ", errors));
        return null;
    }

    /// <summary>Reads a description without logging; null when <paramref name="errors"/> lists faults.</summary>
    public static SceneDescription? Read(string json, string source, out IReadOnlyList<string> errors)
    {
        var found = new List<string>();
        var description = SceneDescriptionReader.Read(json, source, found);
        errors = found;
        return found.Count == 0 ? description : null;
    }

    /// <summary>Every object of the description, depth first in file order.</summary>
    public IEnumerable<ObjectDescription> AllObjects()
    {
        var stack = new Stack<ObjectDescription>(Objects.Reverse());
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            for (int i = o.Children.Count - 1; i >= 0; i--)
                stack.Push(o.Children[i]);
        }
    }
}

/// <summary>The sky colour, ambient light and fog of a scene.</summary>
public sealed record SceneEnvironment(Color? Sky, Color? Ambient, SceneFog? Fog);

public enum SceneFogMode
{
    Off,
    Linear,
    Exponential,
}

/// <summary>Fog from <see cref="Start"/> to <see cref="End"/> metres; exponential fog thickens by <see cref="Density"/> (0 derives it from the distances).</summary>
public sealed record SceneFog(SceneFogMode Mode, Color Color, float Start, float End, float Density);

/// <summary>One object of a scene description.</summary>
public sealed class ObjectDescription
{
    public required string Name { get; init; }

    /// <summary>"Name/Child/..." from the scene's root, for error lines and references.</summary>
    public required string Path { get; init; }

    public string Tag { get; init; } = "Untagged";

    /// <summary>The layer by name or number as written; checked when the scene is built.</summary>
    public string? Layer { get; init; }

    public bool Active { get; init; } = true;

    public Vector3 Position { get; init; }

    public Quaternion Rotation { get; init; } = Quaternion.Identity;

    public Vector3 Scale { get; init; } = Vector3.One;

    /// <summary>A built-in shape ("cube", "sphere", "capsule", "cylinder", "plane", "quad") with its collider, or null.</summary>
    public string? Primitive { get; init; }

    /// <summary>The name of a model asset of the scene's bundles to make this object a copy of, or null.</summary>
    public string? Model { get; init; }

    /// <summary>The colour of the primitive's material, or null for the default.</summary>
    public Color? Color { get; init; }

    /// <summary>Whether the primitive keeps its collider (true unless "collider": false).</summary>
    public bool Collider { get; init; } = true;

    public IReadOnlyList<ComponentDescription> Components { get; init; } = Array.Empty<ComponentDescription>();

    public IReadOnlyList<ObjectDescription> Children { get; init; } = Array.Empty<ObjectDescription>();
}

/// <summary>A component of an object: its registered type name, enabled flag and field values as written.</summary>
public sealed class ComponentDescription
{
    public required string Type { get; init; }

    public bool Enabled { get; init; } = true;

    public IReadOnlyList<KeyValuePair<string, JsonNode?>> Fields { get; init; } = Array.Empty<KeyValuePair<string, JsonNode?>>();
}
