/*
 * Turns the JSON text of an animator controller into a checked AnimatorController. Load reads the
 * text from disk and passes it to Parse, which opens the JSON document and gives its root to a
 * Reader made for that one run. The Reader works from the top down, from parameters and masks to
 * layers, then states with their motions, then transitions with their conditions. Names are
 * resolved on the spot against what has been read before, so this order matters. Each method
 * extends an entry path such as "layers[0] 'Base' > states[1]", which Fail puts into the exception
 * together with the file name.
 */
using System.Numerics;
using System.Text.Json;

namespace Ostrelan.Platform.Animation;

/// <summary>
/// Reads an animator controller from its JSON description (the format is described in content/animation/README.md).
/// Clips are named and found through the caller's look-up. Any fault is an <see cref="AnimationContentException"/>
/// naming the file and the entry; nothing half-built escapes.
/// </summary>
public static class AnimatorControllerJson
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// The path serves twice, as the file to open and as the file name in error messages.
    /// </summary>
    public static AnimatorController Load(string path, Func<string, AnimationClip?> clips)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AnimationContentException(path, string.Empty, $"cannot be read ({e.Message})", e);
        }

        // Parsing stays outside the try block, so an IOException thrown by the caller's clip
        // look-up is not reported as this file being unreadable.
        return Parse(text, path, clips);
    }

    /// <summary>
    /// The file argument is only a label for error messages and is not opened here. The clips
    /// look-up runs during this call and signals an unknown clip by returning null.
    /// </summary>
    public static AnimatorController Parse(string json, string file, Func<string, AnimationClip?> clips)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            throw new AnimationContentException(file, $"line {e.LineNumber + 1}", $"is not valid JSON ({e.Message})", e);
        }

        // A JsonElement is readable only while its document is open. The controller is therefore
        // built completely inside the using block, before the document is disposed.
        using (doc)
            return new Reader(file, clips).Controller(doc.RootElement);
    }

    /// <summary>
    /// Holds the state of one parse: the declared masks and parameter types that later entries
    /// refer to by name. A Reader serves one document, since a second one would find the parameters
    /// of the first already declared.
    /// </summary>
    private sealed class Reader(string file, Func<string, AnimationClip?> clips)
    {
        private readonly Dictionary<string, AvatarMask> _masks = new(StringComparer.Ordinal);
        private readonly Dictionary<string, AnimatorControllerParameterType> _parameters = new(StringComparer.Ordinal);

        /// <summary>
        /// Parameters and masks must be read before layers, because motions, conditions and layers
        /// look them up and fail on a name not yet registered.
        /// </summary>
        public AnimatorController Controller(JsonElement root)
        {
            // Known and TryGetProperty throw InvalidOperationException on an element that is not
            // an object, so the kind is tested first. Nested entries get the same guarantee from
            // Array or from ReadMotion.
            if (root.ValueKind != JsonValueKind.Object)
                throw Fail(string.Empty, "must be a JSON object");
            Known(root, string.Empty, "name", "parameters", "masks", "layers");
            string name = OptionalString(root, "name", string.Empty) ?? string.Empty;

            var parameters = new List<AnimatorControllerParameter>();
            int index = 0;
            foreach (var p in Array(root, "parameters", string.Empty))
            {
                string entry = $"parameters[{index++}]";
                parameters.Add(Parameter(p, entry));
            }

            if (root.TryGetProperty("masks", out var masks))
            {
                if (masks.ValueKind != JsonValueKind.Object)
                    throw Fail("masks", "must be an object of mask names to bone lists");
                foreach (var m in masks.EnumerateObject())
                {
                    // The array test comes first because EnumerateArray throws on other kinds.
                    // Checking that every item is a string is what makes the null-forgiving
                    // GetString below valid. An empty list passes.
                    if (m.Value.ValueKind != JsonValueKind.Array || m.Value.EnumerateArray().Any(b => b.ValueKind != JsonValueKind.String))
                        throw Fail($"masks '{m.Name}'", "must be a list of bone names");
                    // Mask names compare ordinally, and a name that occurs twice keeps the later
                    // list.
                    _masks[m.Name] = new AvatarMask(m.Name, m.Value.EnumerateArray().Select(b => b.GetString()!));
                }
            }

            var layers = new List<AnimatorControllerLayer>();
            index = 0;
            foreach (var l in Array(root, "layers", string.Empty))
                layers.Add(Layer(l, $"layers[{index++}]"));
            if (layers.Count == 0)
                throw Fail("layers", "must hold at least one layer");
            return new AnimatorController(name, parameters, layers);
        }

        private AnimatorControllerParameter Parameter(JsonElement p, string entry)
        {
            // The name is read before the member check so that later messages can show it, as in
            // "parameters[2] 'speed'".
            string name = RequiredString(p, "name", entry);
            entry += $" '{name}'";
            Known(p, entry, "name", "type", "default");
            string typeName = RequiredString(p, "type", entry);
            var type = typeName switch
            {
                "float" => AnimatorControllerParameterType.Float,
                "int" => AnimatorControllerParameterType.Int,
                "bool" => AnimatorControllerParameterType.Bool,
                "trigger" => AnimatorControllerParameterType.Trigger,
                _ => throw Fail(entry, $"has the unknown type '{typeName}' (float, int, bool or trigger)"),
            };
            // One call both registers the type for later look-ups and detects a duplicate. The
            // comparison is ordinal, so "Speed" and "speed" are two parameters.
            if (!_parameters.TryAdd(name, type))
                throw Fail(entry, "is declared twice");
            float f = 0f;
            int i = 0;
            bool b = false;
            // Without a default, the values stay 0, 0 and false. An explicit null counts as
            // present and fails below.
            if (p.TryGetProperty("default", out var d))
            {
                // The value must fit the declared type, and a case whose guard fails drops to the
                // error. An int with default 1.5 fails because TryGetInt32 refuses it, and so does
                // 3000000000, which overflows. A trigger has no case of its own, so giving it any
                // default is an error.
                switch (type)
                {
                    case AnimatorControllerParameterType.Float when d.ValueKind == JsonValueKind.Number:
                        f = d.GetSingle();
                        break;
                    case AnimatorControllerParameterType.Int when d.ValueKind == JsonValueKind.Number && d.TryGetInt32(out int n):
                        i = n;
                        break;
                    case AnimatorControllerParameterType.Bool when d.ValueKind is JsonValueKind.True or JsonValueKind.False:
                        b = d.GetBoolean();
                        break;
                    default:
                        throw Fail(entry, $"has a default that is not a {typeName}");
                }
            }

            return new AnimatorControllerParameter(name, type, f, i, b);
        }

        /// <summary>
        /// Builds the state machine in two passes, first all states and then all transitions,
        /// because a transition may lead to a state listed later. With states Idle and Run, Idle's
        /// transition to Run resolves only once both have been added.
        /// </summary>
        private AnimatorControllerLayer Layer(JsonElement l, string entry)
        {
            string name = RequiredString(l, "name", entry);
            entry += $" '{name}'";
            Known(l, entry, "name", "weight", "blending", "mask", "default_state", "states", "any_state_transitions");
            float weight = OptionalNumber(l, "weight", entry, 1f);
            if (weight < 0f || weight > 1f)
                throw Fail(entry, "has a weight outside 0..1");
            string blending = OptionalString(l, "blending", entry) ?? "override";
            var mode = blending switch
            {
                "override" => AnimatorLayerBlendingMode.Override,
                "additive" => AnimatorLayerBlendingMode.Additive,
                _ => throw Fail(entry, $"has the unknown blending '{blending}' (override or additive)"),
            };
            AvatarMask? mask = null;
            string? maskName = OptionalString(l, "mask", entry);
            // TryGetValue fills mask on success. A layer that names no mask keeps null.
            if (maskName is not null && !_masks.TryGetValue(maskName, out mask))
                throw Fail(entry, $"names the unknown mask '{maskName}'");

            var machine = new AnimatorStateMachine();
            var stateElements = Array(l, "states", entry).ToList();
            if (stateElements.Count == 0)
                throw Fail(entry, "has no states");
            for (int i = 0; i < stateElements.Count; i++)
            {
                string stateEntry = $"{entry} > states[{i}]";
                string stateName = RequiredString(stateElements[i], "name", stateEntry);
                stateEntry += $" '{stateName}'";
                // Unique names keep FindState unambiguous for transitions and for the default
                // state.
                if (machine.FindState(stateName) is not null)
                    throw Fail(stateEntry, "is declared twice");
                machine.AddState(State(stateElements[i], stateName, stateEntry));
            }

            for (int i = 0; i < stateElements.Count; i++)
            {
                // Index i refers to the same state in the JSON list and in the machine, because
                // the first pass added exactly one state per element, in order. Skipping or
                // reordering states there would attach transitions to the wrong state.
                var state = machine.States[i];
                string stateEntry = $"{entry} > states[{i}] '{state.Name}'";
                int t = 0;
                foreach (var te in Array(stateElements[i], "transitions", stateEntry))
                    state.AddTransition(Transition(te, machine, $"{stateEntry} > transitions[{t++}]", anyState: false));
            }

            int a = 0;
            foreach (var te in Array(l, "any_state_transitions", entry))
                machine.AddAnyStateTransition(Transition(te, machine, $"{entry} > any_state_transitions[{a++}]", anyState: true));

            // Resolved after the states exist. When the member is absent, the machine's own
            // DefaultState is left untouched.
            string? defaultState = OptionalString(l, "default_state", entry);
            if (defaultState is not null)
                machine.DefaultState = machine.FindState(defaultState) ?? throw Fail(entry, $"names the unknown default state '{defaultState}'");

            return new AnimatorControllerLayer(name, machine) { DefaultWeight = weight, BlendingMode = mode, Mask = mask };
        }

        /// <summary>
        /// The caller has already read the name for its duplicate check and passes it in. The
        /// member "transitions" is accepted here but read later, in the second pass of Layer.
        /// </summary>
        private AnimatorState State(JsonElement s, string name, string entry)
        {
            Known(s, entry, "name", "tag", "speed", "speed_parameter", "motion", "transitions");
            // A missing or null motion is allowed and gives a state that plays no clip.
            Motion? motion = s.TryGetProperty("motion", out var m) && m.ValueKind != JsonValueKind.Null ? ReadMotion(m, $"{entry} > motion") : null;
            string? speedParameter = OptionalString(s, "speed_parameter", entry);
            if (speedParameter is not null)
                RequireParameter(speedParameter, entry, AnimatorControllerParameterType.Float);
            return new AnimatorState(name, motion)
            {
                Tag = OptionalString(s, "tag", entry) ?? string.Empty,
                Speed = OptionalNumber(s, "speed", entry, 1f),
                SpeedParameter = speedParameter ?? string.Empty,
            };
        }

        /// <summary>
        /// A string is a clip name and an object is a blend tree. Children come back through this
        /// method, so trees can nest, with depth bounded by the JSON parser's nesting limit. A null
        /// that reaches this point, as a child's motion can, is an error.
        /// </summary>
        private Motion ReadMotion(JsonElement m, string entry)
        {
            if (m.ValueKind == JsonValueKind.String)
            {
                string clipName = m.GetString()!;
                // The look-up is called for each mention of a clip, so a clip used by two states
                // is asked for twice.
                return clips(clipName) ?? throw Fail(entry, $"names the unknown clip '{clipName}'");
            }

            if (m.ValueKind != JsonValueKind.Object)
                throw Fail(entry, "must be a clip name or a blend tree object");
            string type = RequiredString(m, "type", entry);
            Known(m, entry, "type", "name", "parameter", "x", "y", "children");
            var treeType = type switch
            {
                "1d" => BlendTreeType.Simple1D,
                "2d" => BlendTreeType.FreeformCartesian2D,
                _ => throw Fail(entry, $"has the unknown blend type '{type}' (1d or 2d)"),
            };
            // The first axis is spelt "parameter" in a 1d tree and "x" in a 2d tree. Both land in
            // x, while y stays null for 1d.
            string x = RequiredString(m, treeType == BlendTreeType.Simple1D ? "parameter" : "x", entry);
            RequireParameter(x, entry, AnimatorControllerParameterType.Float);
            string? y = null;
            if (treeType == BlendTreeType.FreeformCartesian2D)
            {
                y = RequiredString(m, "y", entry);
                RequireParameter(y, entry, AnimatorControllerParameterType.Float);
            }

            var children = new List<ChildMotion>();
            int i = 0;
            foreach (var c in Array(m, "children", entry))
            {
                string childEntry = $"{entry} > children[{i++}]";
                Known(c, childEntry, "motion", "threshold", "position", "time_scale");
                if (!c.TryGetProperty("motion", out var cm))
                    throw Fail(childEntry, "has no motion");
                var motion = ReadMotion(cm, childEntry);
                float timeScale = OptionalNumber(c, "time_scale", childEntry, 1f);
                if (treeType == BlendTreeType.Simple1D)
                {
                    children.Add(new ChildMotion(motion, Threshold: RequiredNumber(c, "threshold", childEntry), TimeScale: timeScale));
                    continue;
                }

                // The tests run from left to right, and each protects the next: GetArrayLength
                // throws on anything but an array, and GetSingle below throws on anything but a
                // number.
                if (!c.TryGetProperty("position", out var pos) || pos.ValueKind != JsonValueKind.Array || pos.GetArrayLength() != 2
                    || pos.EnumerateArray().Any(v => v.ValueKind != JsonValueKind.Number))
                    throw Fail(childEntry, "needs a position [x, y]");
                var point = new Vector2(pos[0].GetSingle(), pos[1].GetSingle());
                // Positions are compared exactly, after conversion to float. Two children at (0,
                // 1) fail, while (0, 1) and (0, 1.01) are both kept.
                if (children.Any(other => other.Position == point))
                    throw Fail(childEntry, $"sits on the same position as another child ({point.X}, {point.Y})");
                children.Add(new ChildMotion(motion, Position: point, TimeScale: timeScale));
            }

            if (children.Count == 0)
                throw Fail(entry, "has no children");
            // A tree without a name takes its entry path as its name, for example "layers[0]
            // 'Base' > states[1] 'Move' > motion".
            return new BlendTree(OptionalString(m, "name", entry) ?? entry, treeType, x, y, children);
        }

        /// <summary>
        /// Needs a machine that already holds all its states, since the destination is looked up by
        /// name at once.
        /// </summary>
        private AnimatorStateTransition Transition(JsonElement t, AnimatorStateMachine machine, string entry, bool anyState)
        {
            Known(t, entry, "to", "conditions", "exit_time", "duration", "offset", "can_transition_to_self");
            string to = RequiredString(t, "to", entry);
            var destination = machine.FindState(to) ?? throw Fail(entry, $"leads to the unknown state '{to}'");
            var conditions = new List<AnimatorCondition>();
            int i = 0;
            foreach (var c in Array(t, "conditions", entry))
                conditions.Add(Condition(c, $"{entry} > conditions[{i++}]"));
            // An explicit null counts as no exit time, as it does for the other optional members
            // read through the helpers.
            bool hasExit = t.TryGetProperty("exit_time", out var exit) && exit.ValueKind != JsonValueKind.Null;
            // The kind is tested before the value because GetSingle throws on anything but a
            // number. An exit time of 0 is allowed.
            if (hasExit && (exit.ValueKind != JsonValueKind.Number || !(exit.GetSingle() >= 0f)))
                throw Fail(entry, "has an exit_time that is not a number of 0 or more");
            if (!hasExit && conditions.Count == 0)
                throw Fail(entry, "has neither conditions nor an exit_time, so it would fire every frame");
            float duration = OptionalNumber(t, "duration", entry, 0f);
            if (duration < 0f)
                throw Fail(entry, "has a negative duration");
            return new AnimatorStateTransition(destination, conditions)
            {
                HasExitTime = hasExit && !anyState,
                ExitTime = hasExit ? exit.GetSingle() : 1f,
                Duration = duration,
                Offset = OptionalNumber(t, "offset", entry, 0f),
                CanTransitionToSelf = t.TryGetProperty("can_transition_to_self", out var self) && self.ValueKind == JsonValueKind.True,
            };
        }

        /// <summary>
        /// Checks the mode against the parameter's declared type, so a test that makes no sense for
        /// that type fails at load time. An int accepts greater, less, equals and not_equal, a
        /// float only greater and less, a bool if and if_not, and a trigger only if.
        /// </summary>
        private AnimatorCondition Condition(JsonElement c, string entry)
        {
            Known(c, entry, "parameter", "mode", "threshold");
            string parameter = RequiredString(c, "parameter", entry);
            if (!_parameters.TryGetValue(parameter, out var type))
                throw Fail(entry, $"tests the unknown parameter '{parameter}'");
            string modeName = RequiredString(c, "mode", entry);
            var mode = modeName switch
            {
                "if" => AnimatorConditionMode.If,
                "if_not" => AnimatorConditionMode.IfNot,
                "greater" => AnimatorConditionMode.Greater,
                "less" => AnimatorConditionMode.Less,
                "equals" => AnimatorConditionMode.Equals,
                "not_equal" => AnimatorConditionMode.NotEqual,
                _ => throw Fail(entry, $"has the unknown mode '{modeName}' (if, if_not, greater, less, equals, not_equal)"),
            };
            bool flag = type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger;
            // The pattern test binds tighter than the inequality, so this compares two bools:
            // whether the parameter is a flag and whether the mode is a flag mode. A bool with
            // "greater" gives true != false and fails, a float with "if" gives false != true and
            // fails, and an int with "less" gives false != false and passes.
            if (flag != mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot)
                throw Fail(entry, $"cannot test the {type.ToString().ToLowerInvariant()} '{parameter}' with '{modeName}'");
            if (type == AnimatorControllerParameterType.Trigger && mode == AnimatorConditionMode.IfNot)
                throw Fail(entry, $"cannot test the trigger '{parameter}' with 'if_not'");
            // The word "or" joins the two patterns, not two conditions, so the float test applies
            // to both modes.
            if (type == AnimatorControllerParameterType.Float && mode is AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual)
                throw Fail(entry, $"cannot compare the float '{parameter}' for equality");
            // A bool or trigger has nothing to compare with and gets 0, while an int or float must
            // state its threshold.
            float threshold = flag ? 0f : RequiredNumber(c, "threshold", entry);
            return new AnimatorCondition(mode, parameter, threshold);
        }

        /// <summary>
        /// Separates an undeclared name from one of the wrong type, so the message tells which it
        /// is. Conditions do their own look-up, because they accept several types.
        /// </summary>
        private void RequireParameter(string name, string entry, AnimatorControllerParameterType type)
        {
            if (!_parameters.TryGetValue(name, out var actual))
                throw Fail(entry, $"names the unknown parameter '{name}'");
            if (actual != type)
                throw Fail(entry, $"needs the parameter '{name}' to be a {type.ToString().ToLowerInvariant()}");
        }

        /// <summary>A misspelt member would silently fall back to its default; it is an error instead.</summary>
        private void Known(JsonElement e, string entry, params string[] names)
        {
            // The element must be an object, or EnumerateObject throws. Names match exactly,
            // including case, so "Speed" is refused where "speed" is expected.
            foreach (var p in e.EnumerateObject())
            {
                // The type is written with its namespace because the plain name Array means the
                // method below inside this class.
                if (System.Array.IndexOf(names, p.Name) < 0)
                    throw Fail(entry, $"has the unknown member '{p.Name}'");
            }
        }

        /// <summary>
        /// Returns the objects in a list property, or nothing when it is missing or null. There is
        /// no yield here, so the whole list is checked during the call, and callers can treat every
        /// item as an object. Whether an empty list is acceptable is left to the caller.
        /// </summary>
        private IEnumerable<JsonElement> Array(JsonElement e, string property, string entry)
        {
            if (!e.TryGetProperty(property, out var a) || a.ValueKind == JsonValueKind.Null)
                return [];
            if (a.ValueKind != JsonValueKind.Array)
                throw Fail(entry, $"has a '{property}' that is not a list");
            foreach (var item in a.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object)
                    throw Fail(entry, $"has an entry of '{property}' that is not an object");
            }

            return a.EnumerateArray().ToList();
        }

        /// <summary>
        /// A missing, null or empty value gives the same "needs a" error, while a value of another
        /// kind fails earlier, in OptionalString.
        /// </summary>
        private string RequiredString(JsonElement e, string property, string entry) =>
            OptionalString(e, property, entry) is { Length: > 0 } s ? s : throw Fail(entry, $"needs a '{property}'");

        /// <summary>
        /// Null means missing or explicitly null. An empty string is returned as it is, and any
        /// other kind is an error rather than a fallback.
        /// </summary>
        private string? OptionalString(JsonElement e, string property, string entry)
        {
            if (!e.TryGetProperty(property, out var v) || v.ValueKind == JsonValueKind.Null)
                return null;
            return v.ValueKind == JsonValueKind.String ? v.GetString() : throw Fail(entry, $"has a '{property}' that is not text");
        }

        /// <summary>
        /// The kind must be tested before GetSingle, which throws on a non-number. The finite test
        /// catches values too large for a float: 1e39 is valid JSON but converts to infinity.
        /// </summary>
        private float RequiredNumber(JsonElement e, string property, string entry) =>
            e.TryGetProperty(property, out var v) && v.ValueKind == JsonValueKind.Number && float.IsFinite(v.GetSingle())
                ? v.GetSingle()
                : throw Fail(entry, $"needs a number '{property}'");

        /// <summary>
        /// The fallback covers only a missing or null member. A value that is present but unusable,
        /// such as "2" in quotes, is an error.
        /// </summary>
        private float OptionalNumber(JsonElement e, string property, string entry, float fallback)
        {
            if (!e.TryGetProperty(property, out var v) || v.ValueKind == JsonValueKind.Null)
                return fallback;
            return v.ValueKind == JsonValueKind.Number && float.IsFinite(v.GetSingle()) ? v.GetSingle() : throw Fail(entry, $"has a '{property}' that is not a number");
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so callers write "throw Fail(...)". That
        /// works in switch arms and after ??, and it lets the compiler see that the path ends
        /// there.
        /// </summary>
        private AnimationContentException Fail(string entry, string problem) => new(file, entry, problem);
    }
}
