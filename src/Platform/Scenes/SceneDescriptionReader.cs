/*
 * Turns the JSON text of a scene into a SceneDescription, adding faults to a list the caller
 * passes in instead of throwing or logging. Read parses the text twice: first into a JsonDocument,
 * where CheckTexts walks the whole tree for doubled keys and undecodable texts, then into the node
 * tree from which the description is built. ReadObjects and ReadObject call each other down the
 * hierarchy, passing the parent's path and the depth, while small helpers read single members and
 * fall back to a default after a fault. Reading therefore goes on past most faults, and one pass
 * can list many of them. The shared error list is the only sign that a returned description is
 * unusable; SceneDescription.Read checks it and drops the result when it holds anything.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ostrelan.Platform.Scenes;

/// <summary>Reads the JSON of a scene description, collecting every fault with the object and member it is in.</summary>
internal static class SceneDescriptionReader
{
    /// <summary>
    /// These three sets must match the members read below, spelling and case included. A member
    /// that is read but not listed here is reported by Unknown, and the file is refused.
    /// </summary>
    private static readonly HashSet<string> SceneMembers = new(StringComparer.Ordinal) { "format", "name", "layers", "environment", "objects" };

    private static readonly HashSet<string> ObjectMembers = new(StringComparer.Ordinal)
    {
        "name", "tag", "layer", "active", "position", "rotation", "scale", "primitive", "model", "color", "collider", "components", "children",
    };

    private static readonly HashSet<string> ComponentMembers = new(StringComparer.Ordinal) { "type", "enabled", "fields" };

    // Deep enough for any hand-made hierarchy; a deeper file is broken or hostile.
    private const int MaxDepth = 64;

    /// <summary>
    /// One level of objects costs two levels of JSON, the object and its "children" array: a root
    /// object sits at JSON level 3, an object at depth 64 at level 131. The limit of 192 leaves
    /// room for components and nested field values, and lets ReadObjects report too deep a
    /// hierarchy by its path before the parser gives up. Past 192 the parser throws a
    /// JsonException, which Read reports as invalid JSON. This limit also bounds the recursion of
    /// CheckTexts.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = MaxDepth * 3, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// Returns null only when there is no usable tree to walk: invalid JSON, a fault found by
    /// CheckTexts, or a root that is not an object. In other cases a description comes back even if
    /// faults were added, so a caller must look at the error list and not only at the result.
    /// </summary>
    public static SceneDescription? Read(string json, string source, List<string> errors)
    {
        JsonNode? root;
        try
        {
            // The node tree would throw on first use of an object with a key twice or of a text holding a lone
            // surrogate; both are found here first and reported as faults of the file.
            using (var document = JsonDocument.Parse(json, Options))
            {
                // Compared with the count before the check, not with zero, because the list
                // belongs to the caller and may already hold entries.
                int before = errors.Count;
                CheckTexts(document.RootElement, "$", errors);
                if (errors.Count > before)
                    return null;
            }

            // Uses the same options as the first parse, so both accept the same comments and the
            // same depth.
            root = JsonNode.Parse(json, documentOptions: Options);
        }
        catch (JsonException e)
        {
            errors.Add($"not valid JSON: {e.Message}");
            return null;
        }

        // The JSON text "null" parses to a null node, which also ends here.
        if (root is not JsonObject scene)
        {
            errors.Add("the file is not a JSON object");
            return null;
        }

        Unknown(scene, SceneMembers, "the scene", errors);
        // A wrong or missing version is recorded but does not stop the reading, so the other
        // faults of the file are listed with it.
        if (!SceneValues.TryNumber(scene["format"], out double format) || format != SceneDescription.FormatVersion)
            errors.Add($"\"format\" must be {SceneDescription.FormatVersion}, found {SceneValues.Describe(scene["format"])}");
        string name = Text(scene, "name", "the scene", errors, required: true) ?? string.Empty;
        var layers = ReadLayers(scene["layers"], errors);
        var environment = ReadEnvironment(scene["environment"], errors);
        var objects = new List<ObjectDescription>();
        if (scene["objects"] is JsonArray list)
            ReadObjects(list, string.Empty, 0, objects, errors);
        else
            errors.Add("the scene has no \"objects\" array");
        return new SceneDescription(source, name, layers, environment, objects);
    }

    /// <summary>
    /// Walks the raw elements and builds a path for the messages, such as "$.objects[2].name". A
    /// key that cannot be decoded has no name to show, so its position among the object's keys
    /// stands in, as in "$.objects[2].#0". Numbers, booleans and null hold no text and are passed
    /// over.
    /// </summary>
    private static void CheckTexts(JsonElement element, string path, List<string> errors)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var keys = new HashSet<string>(StringComparer.Ordinal);
                int index = 0;
                foreach (var property in element.EnumerateObject())
                {
                    string? key = Decoded(() => property.Name);
                    if (key is null)
                        errors.Add($"{path}: key {index} is not valid Unicode (it holds a lone surrogate)");
                    else if (!keys.Add(key))
                        errors.Add($"{path}: the key \"{key}\" appears twice");
                    CheckTexts(property.Value, key is null ? $"{path}.#{index}" : $"{path}.{key}", errors);
                    index++;
                }

                return;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in element.EnumerateArray())
                    CheckTexts(item, $"{path}[{i++}]", errors);
                return;
            case JsonValueKind.String:
                if (Decoded(element.GetString) is null)
                    errors.Add($"{path}: the text is not valid Unicode (it holds a lone surrogate)");
                return;
        }
    }

    /// <summary>
    /// JsonElement signals undecodable text with an InvalidOperationException; this turns it into
    /// null. A null from the read itself becomes an empty text, so that null means only a failed
    /// decoding.
    /// </summary>
    private static string? Decoded(Func<string?> read)
    {
        try
        {
            return read() ?? string.Empty;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static void ReadObjects(JsonArray list, string parentPath, int depth, List<ObjectDescription> into, List<string> errors)
    {
        // Root objects have depth 0, so depths 0 to 64 are read and a "children" array at depth 65
        // is refused.
        if (depth > MaxDepth)
        {
            errors.Add($"object '{parentPath}': children nest deeper than {MaxDepth} levels");
            return;
        }

        for (int i = 0; i < list.Count; i++)
        {
            // Names an entry by its index until its name is known: the third child of "Yard" is
            // "Yard/#2", the third root object "#2".
            string fallback = parentPath.Length == 0 ? $"#{i}" : $"{parentPath}/#{i}";
            if (list[i] is not JsonObject o)
            {
                errors.Add($"object '{fallback}' is not a JSON object");
                continue;
            }

            var parsed = ReadObject(o, parentPath, fallback, depth, errors);
            if (parsed is not null)
                into.Add(parsed);
        }
    }

    /// <summary>
    /// Faults in single members leave a default or an unused value behind and reading continues;
    /// null comes back only for an object without a usable name.
    /// </summary>
    private static ObjectDescription? ReadObject(JsonObject o, string parentPath, string fallback, int depth, List<string> errors)
    {
        string? name = Text(o, "name", $"object '{fallback}'", errors, required: true);
        // Paths are also the keys by which SceneBuildContext finds objects. A root named "A/B"
        // would have the same path as the child "B" of a root "A".
        if (name is not null && name.Contains('/'))
            errors.Add($"object '{fallback}': the name \"{name}\" holds a '/', which separates names in paths");
        string path = parentPath.Length == 0 ? name ?? fallback : $"{parentPath}/{name ?? fallback}";
        string where = $"object '{path}'";
        Unknown(o, ObjectMembers, where, errors);

        var position = Vector3.Zero;
        // A missing member and an explicit null both read as a null node, so either keeps the
        // default. The same holds for the members below.
        if (o["position"] is { } p && !SceneValues.TryVector3(p, out position))
            errors.Add($"{where}: \"position\" must be three numbers, found {SceneValues.Describe(p)}");
        var rotation = Quaternion.Identity;
        if (o["rotation"] is { } r && !SceneValues.TryRotation(r, out rotation))
            errors.Add($"{where}: \"rotation\" must be three angles in degrees or a quaternion of four numbers, found {SceneValues.Describe(r)}");
        var scale = Vector3.One;
        if (o["scale"] is { } s)
        {
            // A single number scales all three axes: 2 gives (2, 2, 2).
            if (SceneValues.TryNumber(s, out double uniform))
                scale = new Vector3((float)uniform);
            else if (!SceneValues.TryVector3(s, out scale))
                errors.Add($"{where}: \"scale\" must be a number or three numbers, found {SceneValues.Describe(s)}");
        }

        Color? color = null;
        if (o["color"] is { } c)
        {
            if (SceneValues.TryColor(c, out var parsed))
                color = parsed;
            else
                errors.Add($"{where}: \"color\" must be \"#rrggbb\", \"#rrggbbaa\" or three or four numbers from 0 to 1, found {SceneValues.Describe(c)}");
        }

        string? primitive = Text(o, "primitive", where, errors);
        string? model = Text(o, "model", where, errors);
        if (primitive is not null && model is not null)
            errors.Add($"{where}: an object is a primitive or a model, not both");

        // Names and numbers both end up as text, since SceneBuilder.SetLayer accepts either: 8
        // becomes "8", while 8.5 is a fault. Whether the layer exists is not checked here, because
        // names depend on the layers set when the scene is built.
        string? layer = null;
        if (o["layer"] is JsonValue lv)
        {
            if (lv.TryGetValue(out string? ln))
                layer = ln;
            else if (SceneValues.TryNumber(lv, out double number) && number == Math.Floor(number))
                layer = ((int)number).ToString(System.Globalization.CultureInfo.InvariantCulture);
            else
                errors.Add($"{where}: \"layer\" must be a layer name or number, found {SceneValues.Describe(lv)}");
        }
        else if (o["layer"] is not null)
        {
            errors.Add($"{where}: \"layer\" must be a layer name or number");
        }

        var components = new List<ComponentDescription>();
        if (o["components"] is { } comps)
        {
            if (comps is JsonArray array)
            {
                for (int i = 0; i < array.Count; i++)
                    ReadComponent(array[i], $"{where}, component {i}", components, errors);
            }
            else
            {
                errors.Add($"{where}: \"components\" must be an array");
            }
        }

        var children = new List<ObjectDescription>();
        if (o["children"] is { } kids)
        {
            if (kids is JsonArray array)
                ReadObjects(array, path, depth + 1, children, errors);
            else
                errors.Add($"{where}: \"children\" must be an array");
        }

        // Tested only after components and children have been read, so that the faults inside a
        // nameless object are listed too.
        if (name is null)
            return null;
        return new ObjectDescription
        {
            Name = name,
            Path = path,
            Tag = Text(o, "tag", where, errors) ?? "Untagged",
            Layer = layer,
            Active = Flag(o, "active", where, errors, true),
            Position = position,
            Rotation = rotation,
            Scale = scale,
            Primitive = primitive,
            Model = model,
            Color = color,
            Collider = Flag(o, "collider", where, errors, true),
            Components = components,
            Children = children,
        };
    }

    /// <summary>
    /// Checks only the shape of a component. Whether its type is registered is settled in
    /// SceneBuilder.AddComponent, and field values stay JSON until SceneFieldWriter sets them.
    /// </summary>
    private static void ReadComponent(JsonNode? node, string where, List<ComponentDescription> into, List<string> errors)
    {
        if (node is not JsonObject c)
        {
            errors.Add($"{where} is not a JSON object");
            return;
        }

        Unknown(c, ComponentMembers, where, errors);
        string? type = Text(c, "type", where, errors, required: true);
        var fields = new List<KeyValuePair<string, JsonNode?>>();
        if (c["fields"] is { } f)
        {
            if (f is JsonObject fo)
            {
                // Fields go into a list in file order, the order in which the builder goes through
                // them. The clone has no parent, so a kept value does not hold on to the whole
                // parsed tree; a JSON null is kept as a field with a null value.
                foreach (var (key, value) in fo)
                    fields.Add(new(key, value?.DeepClone()));
            }
            else
            {
                errors.Add($"{where}: \"fields\" must be an object of field names and values");
            }
        }

        if (type is not null)
            into.Add(new ComponentDescription { Type = type, Enabled = Flag(c, "enabled", where, errors, true), Fields = fields });
    }

    private static IReadOnlyDictionary<int, string> ReadLayers(JsonNode? node, List<string> errors)
    {
        var layers = new Dictionary<int, string>();
        if (node is null)
            return layers;
        if (node is not JsonObject o)
        {
            errors.Add("\"layers\" must be an object of layer numbers and names");
            return layers;
        }

        foreach (var (key, value) in o)
        {
            // NumberStyles.None allows digits only, so "-1", "+8" and " 8" already fail to parse,
            // and just the upper bound is left to test.
            if (!int.TryParse(key, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int layer)
                || layer >= LayerMask.LayerCount)
            {
                errors.Add($"\"layers\": \"{key}\" is not a layer number from 0 to {LayerMask.LayerCount - 1}");
                continue;
            }

            if (value is not JsonValue v || !v.TryGetValue(out string? name) || string.IsNullOrWhiteSpace(name))
            {
                errors.Add($"\"layers\": layer {layer} must have a name");
                continue;
            }

            // Different keys can give the same number, such as "8" and "08"; the later one wins,
            // where Add would throw.
            layers[layer] = name;
        }

        return layers;
    }

    /// <summary>
    /// Null and an empty object differ: without an environment SceneBuilder applies nothing, while
    /// {} gives an environment with no sky, ambient light or fog, which is applied.
    /// </summary>
    private static SceneEnvironment? ReadEnvironment(JsonNode? node, List<string> errors)
    {
        if (node is null)
            return null;
        if (node is not JsonObject o)
        {
            errors.Add("\"environment\" must be an object");
            return null;
        }

        Unknown(o, new HashSet<string> { "sky", "ambient", "fog" }, "\"environment\"", errors);
        Color? sky = OptionalColor(o, "sky", errors);
        Color? ambient = OptionalColor(o, "ambient", errors);
        SceneFog? fog = null;
        if (o["fog"] is JsonObject f)
        {
            Unknown(f, new HashSet<string> { "mode", "color", "start", "end", "density" }, "\"environment\".\"fog\"", errors);
            string modeText = f["mode"] is JsonValue mv && mv.TryGetValue(out string? m) ? m : "linear";
            SceneFogMode mode = modeText switch
            {
                "off" => SceneFogMode.Off,
                "linear" => SceneFogMode.Linear,
                "exponential" => SceneFogMode.Exponential,
                _ => Fail(errors, $"\"environment\".\"fog\": \"mode\" must be \"off\", \"linear\" or \"exponential\", found \"{modeText}\""),
            };
            var color = OptionalColor(f, "color", errors) ?? new Color(0.5f, 0.5f, 0.5f);
            float start = Number(f, "start", 0f, errors);
            float end = Number(f, "end", 300f, errors);
            float density = Number(f, "density", 0f, errors);
            // Runs after the defaults are filled in, so a "start" of 400 with no "end" fails
            // against the default of 300. Equal distances fail as well. The other modes may have
            // the two in any order.
            if (mode == SceneFogMode.Linear && end <= start)
                errors.Add($"\"environment\".\"fog\": \"end\" ({end}) must lie beyond \"start\" ({start})");
            fog = new SceneFog(mode, color, start, end, density);
        }
        else if (o["fog"] is not null)
        {
            errors.Add("\"environment\".\"fog\" must be an object");
        }

        return new SceneEnvironment(sky, ambient, fog);
    }

    /// <summary>
    /// Lets a switch arm, which must be an expression, record a fault and still yield a mode. Off
    /// also skips the distance check for linear fog, so a misspelt mode does not bring a second
    /// message.
    /// </summary>
    private static SceneFogMode Fail(List<string> errors, string message)
    {
        errors.Add(message);
        return SceneFogMode.Off;
    }

    /// <summary>
    /// Null stands for an absent colour and for a bad one; only the bad one adds to the error list.
    /// </summary>
    private static Color? OptionalColor(JsonObject o, string member, List<string> errors)
    {
        if (o[member] is not { } node)
            return null;
        if (SceneValues.TryColor(node, out var color))
            return color;
        errors.Add($"\"{member}\" must be a colour (\"#rrggbb\" or numbers from 0 to 1), found {SceneValues.Describe(node)}");
        return null;
    }

    private static float Number(JsonObject o, string member, float fallback, List<string> errors)
    {
        if (o[member] is not { } node)
            return fallback;
        if (SceneValues.TryNumber(node, out double d))
            return (float)d;
        errors.Add($"\"{member}\" must be a number, found {SceneValues.Describe(node)}");
        return fallback;
    }

    /// <summary>
    /// "required" matters only for a missing or null member. One that is present but blank or not a
    /// text is a fault even when optional. The text is returned as written, without trimming.
    /// </summary>
    private static string? Text(JsonObject o, string member, string where, List<string> errors, bool required = false)
    {
        var node = o[member];
        if (node is null)
        {
            if (required)
                errors.Add($"{where} has no \"{member}\"");
            return null;
        }

        if (node is JsonValue v && v.TryGetValue(out string? text) && !string.IsNullOrWhiteSpace(text))
            return text;
        errors.Add($"{where}: \"{member}\" must be a non-empty text, found {SceneValues.Describe(node)}");
        return null;
    }

    /// <summary>
    /// Accepts only the JSON values true and false; the text "true" or the number 1 is a fault.
    /// </summary>
    private static bool Flag(JsonObject o, string member, string where, List<string> errors, bool fallback)
    {
        var node = o[member];
        if (node is null)
            return fallback;
        if (node is JsonValue v && v.TryGetValue(out bool flag))
            return flag;
        errors.Add($"{where}: \"{member}\" must be true or false, found {SceneValues.Describe(node)}");
        return fallback;
    }

    /// <summary>
    /// Makes a misspelt member a fault instead of silently leaving its default in place. Case
    /// counts: "Position" is unknown where "position" is meant.
    /// </summary>
    private static void Unknown(JsonObject o, HashSet<string> known, string where, List<string> errors)
    {
        foreach (var (key, _) in o)
        {
            if (!known.Contains(key))
                errors.Add($"{where}: unknown member \"{key}\"");
        }
    }
}
