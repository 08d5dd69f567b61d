/*
 * Turns JSON nodes into typed values by reflection and assigns them to component members. Set
 * finds the member with FindMember, has Convert build the value and then assigns it; Convert picks
 * a converter by the target type and calls itself again through Plain, Array and List for nested
 * values. A misfit travels up as a SceneValueException, gaining a field name or element index at
 * each level, until Set reports it to the context and returns false. Object references are looked
 * up at once, so a caller needs NamesObjects to tell which values must wait until the objects
 * exist.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json.Nodes;

namespace Ostrelan.Platform.Scenes;

/// <summary>
/// Sets component fields from scene JSON by name: public fields, public settable properties and fields marked
/// <see cref="SceneFieldAttribute"/>. Values are converted to the member's type; a value that does not fit is
/// reported with the file, object, component and field, and the field keeps its default.
/// </summary>
internal sealed class SceneFieldWriter
{
    /// <summary>
    /// NonPublic is included so that marked private members can be found; FindMember then drops the
    /// unmarked ones.
    /// </summary>
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    // Process-wide cache of reflected members: types do not change while the process runs.
    private static readonly Dictionary<(Type, string), MemberInfo?> Members = new();

    private readonly SceneBuildContext _context;

    public SceneFieldWriter(SceneBuildContext context) => _context = context;

    /// <summary>Sets one field; with <paramref name="resolveObjects"/> false, a value that names scene objects is left for the second pass.</summary>
    public bool Set(Component component, string field, JsonNode? value, string where)
    {
        var member = FindMember(component.GetType(), field);
        if (member is null)
        {
            _context.Error($"{where}, field '{field}': {component.GetType().Name} has no field or settable property of that name");
            return false;
        }

        // FindMember returns only fields and properties, so the cast holds for whatever is not a
        // field.
        Type type = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
        object? converted;
        try
        {
            // Conversion finishes before the member is touched, so a misfit at any depth leaves
            // the component's field as it was.
            converted = Convert(value, type);
        }
        catch (SceneValueException e)
        {
            _context.Error($"{where}, field '{field}': {e.Message}");
            return false;
        }

        // A property setter runs the component's own code, and reflection wraps what that code
        // throws in a TargetInvocationException; the useful message is therefore the inner one.
        try
        {
            if (member is FieldInfo fi)
                fi.SetValue(component, converted);
            else
                ((PropertyInfo)member).SetValue(component, converted);
        }
        catch (TargetInvocationException e)
        {
            _context.Error($"{where}, field '{field}': the value {SceneValues.Describe(value)} was refused: {e.InnerException?.Message}");
            return false;
        }

        return true;
    }

    /// <summary>Whether the value names a scene object somewhere, so that it must wait until every object exists.</summary>
    public static bool NamesObjects(JsonNode? node) => node switch
    {
        JsonObject o when o.ContainsKey("object") => true,
        JsonObject o => o.Any(p => NamesObjects(p.Value)),
        JsonArray a => a.Any(NamesObjects),
        _ => false,
    };

    /// <summary>
    /// Climbs from the type to its bases one level at a time, so the most derived eligible member
    /// wins. Each level is asked for its own members because reflection on a derived type does not
    /// return the private fields of its bases. A member that is not eligible does not end the
    /// search.
    /// </summary>
    private static MemberInfo? FindMember(Type type, string name)
    {
        // The cache is static, so writers on different threads share it; a Dictionary does not
        // allow a read during a write, hence one lock around lookup and insertion.
        lock (Members)
        {
            if (Members.TryGetValue((type, name), out var cached))
                return cached;
            MemberInfo? found = null;
            for (var t = type; t is not null && found is null; t = t.BaseType)
            {
                var field = t.GetField(name, Instance | BindingFlags.DeclaredOnly);
                // Read-only and constant fields are passed over even when marked.
                if (field is not null && !field.IsInitOnly && !field.IsLiteral && (field.IsPublic || field.IsDefined(typeof(SceneFieldAttribute))))
                {
                    found = field;
                    break;
                }

                var property = t.GetProperty(name, Instance | BindingFlags.DeclaredOnly);
                // Non-public setters are fetched too, so that a marked property with a private
                // setter can be set; indexers are dropped because a name alone gives no index.
                var setter = property?.GetSetMethod(nonPublic: true);
                if (property is not null && setter is not null && property.GetIndexParameters().Length == 0
                    && (setter.IsPublic || property.IsDefined(typeof(SceneFieldAttribute))))
                    found = property;
            }

            // A failed search is stored as null as well, so a misspelt name is searched for only
            // once per type.
            Members[(type, name)] = found;
            return found;
        }
    }

    /// <summary>
    /// The order of the tests matters: Nullable is unwrapped first so that it can accept null, and
    /// null is settled before any converter sees the node. For example, [1, null] fits a float?[]
    /// but fails at element 1 for a float[].
    /// </summary>
    private object? Convert(JsonNode? node, Type type)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
            return node is null ? null : Convert(node, underlying);
        if (node is null)
        {
            if (type.IsValueType)
                throw new SceneValueException($"null does not fit a {type.Name}");
            return null;
        }

        // Both keys are reserved at every depth: an object holding one is a reference whatever the
        // target type, and "asset" wins if both are present.
        if (node is JsonObject reference)
        {
            if (reference.ContainsKey("asset"))
                return Asset(reference, type);
            if (reference.ContainsKey("object"))
                return SceneReference(reference, type);
        }

        if (type == typeof(string))
            return Text(node);
        if (type == typeof(bool))
            return node is JsonValue v && v.TryGetValue(out bool b) ? b : throw Mismatch(node, "true or false");
        // Must come before the plain int test below, which would refuse an object; it lets an int
        // field take a mask given by layer names.
        if (type == typeof(int) && node is JsonObject layers && layers.ContainsKey("layers"))
            return LayerMaskOf(layers["layers"]);
        // Takes an array of layer names, an object with "layers", or the mask's bits as a number.
        if (type == typeof(LayerMask))
            return new LayerMask(node is JsonArray || node is JsonObject ? LayerMaskOf(node is JsonObject o ? o["layers"] : node) : (int)Integer(node, int.MinValue, int.MaxValue));
        if (type.IsEnum)
            return Enum(node, type);
        if (type == typeof(int)) return (int)Integer(node, int.MinValue, int.MaxValue);
        if (type == typeof(long)) return Integer(node, long.MinValue, long.MaxValue);
        if (type == typeof(short)) return (short)Integer(node, short.MinValue, short.MaxValue);
        if (type == typeof(byte)) return (byte)Integer(node, byte.MinValue, byte.MaxValue);
        if (type == typeof(uint)) return (uint)Integer(node, uint.MinValue, uint.MaxValue);
        if (type == typeof(float)) return (float)Real(node, float.MaxValue);
        if (type == typeof(double)) return Real(node, double.MaxValue);
        if (type == typeof(Vector2)) return SceneValues.TryVector2(node, out var v2) ? v2 : throw Mismatch(node, "two numbers");
        if (type == typeof(Vector3)) return SceneValues.TryVector3(node, out var v3) ? v3 : throw Mismatch(node, "three numbers");
        if (type == typeof(Vector4)) return SceneValues.TryVector4(node, out var v4) ? v4 : throw Mismatch(node, "four numbers");
        if (type == typeof(Quaternion)) return SceneValues.TryRotation(node, out var q) ? q : throw Mismatch(node, "three angles in degrees or four quaternion numbers");
        if (type == typeof(Color)) return SceneValues.TryColor(node, out var c) ? c : throw Mismatch(node, "a colour (\"#rrggbb\" or numbers from 0 to 1)");
        if (type.IsArray && type.GetArrayRank() == 1)
            return Array(node, type.GetElementType()!);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return List(node, type);
        // Only a concrete type that can be made without arguments is filled field by field. Engine
        // objects come in through references instead, and types whose namespace begins with
        // "System" fall to the throw below.
        if (node is JsonObject plain && !typeof(EngineObject).IsAssignableFrom(type) && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null)
            && !type.IsAbstract && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true)
            return Plain(plain, type);
        throw new SceneValueException($"a {type.Name} cannot be set from {SceneValues.Describe(node)}");
    }

    /// <summary>
    /// Fills a record by the same member rules as a component, but stops at the first bad entry and
    /// throws, so no half-filled instance gets out. Members the JSON leaves out keep what
    /// construction gave them.
    /// </summary>
    private object Plain(JsonObject node, Type type)
    {
        // Charged from the raw JSON, before the instance is made or any of its values is
        // converted.
        if (type == typeof(TerrainData))
            _context.ChargeTerrain(TerrainWeights(node));
        // A struct is boxed here and reflection writes into that box, so the values set below are
        // kept.
        object instance = Activator.CreateInstance(type)!;
        foreach (var (name, value) in node)
        {
            var member = FindMember(type, name) ?? throw new SceneValueException($"{type.Name} has no field \"{name}\"");
            Type memberType = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
            object? converted;
            try
            {
                converted = Convert(value, memberType);
            }
            catch (SceneValueException e)
            {
                // Prefixing the name builds a path to the fault: a bad "size" in the first row of
                // a list ends as: element 0: "size": expected a number, found "x".
                throw new SceneValueException($"\"{name}\": {e.Message}");
            }

            try
            {
                if (member is FieldInfo fi)
                    fi.SetValue(instance, converted);
                else
                    ((PropertyInfo)member).SetValue(instance, converted);
            }
            catch (TargetInvocationException e)
            {
                // A record's own check (a setter that throws) is a fault of the row, not of the load.
                throw new SceneValueException($"\"{name}\": the value {SceneValues.Describe(value)} was refused: {e.InnerException?.Message}");
            }
        }

        return instance;
    }

    /// <summary>The weights a terrain record asks for; sizes left out or not whole numbers count as 1 (their own check reports them).</summary>
    private static long TerrainWeights(JsonObject node)
    {
        // A double cannot wrap here: three sizes near int.MaxValue multiply to about 1e28, beyond
        // a long, and the cap at the end makes the cast valid. 512 by 512 with 4 layers gives
        // 1,048,576.
        double product = 1;
        foreach (string size in new[] { nameof(TerrainData.AlphamapWidth), nameof(TerrainData.AlphamapHeight), nameof(TerrainData.AlphamapLayers) })
        {
            if (node[size] is JsonValue v && SceneValues.TryNumber(v, out double d) && d >= 1 && d <= int.MaxValue && d == Math.Floor(d))
                product *= d;
        }

        return (long)Math.Min(product, long.MaxValue / 2);
    }

    /// <summary>
    /// An empty JSON array gives an empty array, not null; one bad element refuses the whole array.
    /// </summary>
    private System.Array Array(JsonNode node, Type element)
    {
        if (node is not JsonArray items)
            throw Mismatch(node, "an array");
        var array = System.Array.CreateInstance(element, items.Count);
        for (int i = 0; i < items.Count; i++)
            array.SetValue(Element(items[i], element, i), i);
        return array;
    }

    private IList List(JsonNode node, Type listType)
    {
        if (node is not JsonArray items)
            throw Mismatch(node, "an array");
        var element = listType.GetGenericArguments()[0];
        var list = (IList)Activator.CreateInstance(listType)!;
        for (int i = 0; i < items.Count; i++)
            list.Add(Element(items[i], element, i));
        return list;
    }

    /// <summary>
    /// Converts one item for Array or List and adds its zero-based index to the message of a
    /// misfit.
    /// </summary>
    private object? Element(JsonNode? node, Type element, int index)
    {
        try
        {
            return Convert(node, element);
        }
        catch (SceneValueException e)
        {
            throw new SceneValueException($"element {index}: {e.Message}");
        }
    }

    /// <summary>
    /// Numbers and booleans are not turned into text: 5 for a string field is an error.
    /// </summary>
    private static string Text(JsonNode node) =>
        node is JsonValue v && v.TryGetValue(out string? s) ? s : throw Mismatch(node, "a text");

    /// <summary>
    /// Whole means by value, not by spelling: 3.0 passes and 3.5 does not. The callers' narrowing
    /// casts rely on the range check, so 300 for a byte is reported instead of wrapping to 44.
    /// </summary>
    private static long Integer(JsonNode node, long min, long max)
    {
        if (!SceneValues.TryNumber(node, out double d) || d != Math.Floor(d))
            throw Mismatch(node, "a whole number");
        if (d < min || d > max)
            throw new SceneValueException($"{SceneValues.Describe(node)} is outside {min} to {max}");
        return (long)d;
    }

    /// <summary>
    /// The caller passes its type's largest value, so 1e39 is refused for a float instead of
    /// becoming infinity in the cast, yet passes for a double.
    /// </summary>
    private static double Real(JsonNode node, double max)
    {
        if (!SceneValues.TryNumber(node, out double d))
            throw Mismatch(node, "a number");
        if (Math.Abs(d) > max)
            throw new SceneValueException($"{SceneValues.Describe(node)} is too large");
        return d;
    }

    private static object Enum(JsonNode node, Type type)
    {
        if (node is JsonValue v && v.TryGetValue(out string? name))
        {
            // The exact spelling is tried first, so it wins where two names differ only in case.
            // TryParse also accepts digits as text, and IsDefined then refuses numbers that have
            // no member.
            if (System.Enum.TryParse(type, name, ignoreCase: false, out var exact) && System.Enum.IsDefined(type, exact!))
                return exact!;
            if (System.Enum.TryParse(type, name, ignoreCase: true, out var loose) && System.Enum.IsDefined(type, loose!))
                return loose!;
            throw new SceneValueException($"\"{name}\" is not a {type.Name}; it is one of {string.Join(", ", System.Enum.GetNames(type))}");
        }

        long number = Integer(node, long.MinValue, long.MaxValue);
        var value = System.Enum.ToObject(type, number);
        // A number without a member of its own passes only for a flags enum, where it may combine
        // several, such as 5 for 1 and 4.
        if (!System.Enum.IsDefined(type, value) && !type.IsDefined(typeof(FlagsAttribute), false))
            throw new SceneValueException($"{number} is not a {type.Name}");
        return value;
    }

    /// <summary>
    /// Sets one bit per named layer: layers 3 and 5 give 8 | 32 = 40. A repeated name changes
    /// nothing, an empty array gives 0, and one unknown name refuses the whole mask.
    /// </summary>
    private static int LayerMaskOf(JsonNode? node)
    {
        if (node is not JsonArray names)
            throw Mismatch(node, "an array of layer names");
        int mask = 0;
        foreach (var n in names)
        {
            string name = n is JsonValue v && v.TryGetValue(out string? s) ? s : throw Mismatch(n, "a layer name");
            int layer = LayerMask.NameToLayer(name);
            if (layer < 0)
                throw new SceneValueException($"no layer is named \"{name}\"");
            mask |= 1 << layer;
        }

        return mask;
    }

    private object? Asset(JsonObject reference, Type type)
    {
        string name = reference["asset"] is JsonValue v && v.TryGetValue(out string? s) && s.Length > 0
            ? s
            : throw new SceneValueException($"{SceneValues.Describe(reference)} does not name an asset");
        // A null from the context means the asset could not be had for this type; the context is
        // then asked for the reason.
        return _context.LoadAsset(name, type) ?? throw new SceneValueException(_context.AssetProblem(name, type));
    }

    /// <summary>
    /// The object must already exist when this runs. The target type decides what is handed over:
    /// the object itself, its transform, or a component found on it.
    /// </summary>
    private object? SceneReference(JsonObject reference, Type type)
    {
        string path = reference["object"] is JsonValue v && v.TryGetValue(out string? s) && s.Length > 0
            ? s
            : throw new SceneValueException($"{SceneValues.Describe(reference)} does not name an object");
        var target = _context.FindObject(path) ?? throw new SceneValueException($"the scene has no object '{path}'");
        if (type == typeof(SceneObject) || type == typeof(object) || type == typeof(EngineObject))
            return target;
        if (type == typeof(Transform))
            return target.Transform;
        // Interfaces are looked up like components, so a field can ask for whatever component
        // implements one.
        if (typeof(Component).IsAssignableFrom(type) || type.IsInterface)
            return target.GetComponent(type) ?? throw new SceneValueException($"the object '{path}' has no {type.Name}");
        throw new SceneValueException($"a {type.Name} cannot refer to a scene object");
    }

    /// <summary>
    /// Returned, not thrown, so that callers can write the throw inside a conditional expression.
    /// </summary>
    private static SceneValueException Mismatch(JsonNode? node, string expected) =>
        new($"expected {expected}, found {SceneValues.Describe(node)}");
}
