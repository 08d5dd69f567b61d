/*
 * Builds the state machine that picks which of the clips from Clips is playing, as a JSON tree
 * that ContentGenerator turns into the controller file's bytes. Build lists the parameters, then
 * the states of each layer, and joins them at the end; the small helpers below make the states,
 * transitions and conditions. The parts are tied together by plain strings: a motion must name a
 * clip from Clips.All, a transition a state in its own layer, and a condition a listed parameter.
 * Nothing here checks those names, so a rename has to be made in each place.
 */
using System.Text.Json.Nodes;

namespace Ostrelan.ContentTool;

/// <summary>
/// The soldier's animator controller. Layer 0 moves the body (stances, their changes and deaths; the moving states
/// carry the tag "Move"), layer 1 adds the aim, layer 2 plays reloads, reshoots and throws on the arms.
/// </summary>
internal static class ControllerDocument
{
    public static JsonObject Build()
    {
        // Stance is 0 standing, 1 crouching and 2 prone in the conditions below. Both speed
        // parameters start at 1, so their states play at the clip's own length until something
        // sets them.
        var parameters = new JsonArray
        {
            P("Move", "bool"), P("VelocityX", "float"), P("VelocityY", "float"), P("Stance", "int"),
            P("StanceSpeed", "float", 1f), P("Reload", "trigger"), P("ReloadSpeed", "float", 1f), P("Reshoot", "trigger"),
            P("Throw", "trigger"), P("Dead", "bool"), P("AimY", "float"),
        };

        // DeathForward stands ahead of DeathBackward because the latter's only condition, Dead,
        // holds in both cases. The limit of 3 lies between the walk and run positions: running
        // ahead at 5 falls forward, walking at 2 falls backward.
        var baseStates = new JsonArray
        {
            State("Stand", Locomotion("idle", "walk", 2f, "run", 5f), "Move",
                To("StandToCrouch", Eq("Stance", 1)), To("StandToProne", Eq("Stance", 2)),
                To("DeathForward", If("Dead"), Cmp("VelocityY", "greater", 3f)), To("DeathBackward", If("Dead"))),
            State("Crouch", Locomotion("crouch_idle", "crouch", 2.5f, null, 0f), "Move",
                To("CrouchToStand", Eq("Stance", 0)), To("CrouchToProne", Eq("Stance", 2)), To("DeathCrouch", If("Dead"))),
            State("Prone", Locomotion("prone_idle", "prone", 1f, null, 0f), "Move",
                To("ProneToStand", Eq("Stance", 0)), To("ProneToCrouch", Eq("Stance", 1)), To("DeathProne", If("Dead"))),
            Change("StandToCrouch", "stand_to_crouch", "Crouch", "DeathCrouch"),
            Change("CrouchToStand", "crouch_to_stand", "Stand", "DeathBackward"),
            Change("StandToProne", "stand_to_prone", "Prone", "DeathProne"),
            Change("ProneToStand", "prone_to_stand", "Stand", "DeathBackward"),
            Change("CrouchToProne", "crouch_to_prone", "Prone", "DeathProne"),
            Change("ProneToCrouch", "prone_to_crouch", "Crouch", "DeathCrouch"),
            Death("DeathBackward", "death_backward"),
            Death("DeathForward", "death_forward"),
            Death("DeathCrouch", "death_crouch"),
            Death("DeathProne", "death_prone"),
        };

        // Thresholds ascend, and their sign is the reverse of the X rotation in Clips: aim_up is
        // keyed from -60 degrees but sits at 60. An AimY of 30 lies midway between aim_forward and
        // aim_up. NoAim has no motion, so the layer adds no tilt to a dead body.
        var aimStates = new JsonArray
        {
            State("Aim", new JsonObject
            {
                ["type"] = "1d", ["parameter"] = "AimY",
                ["children"] = new JsonArray
                {
                    new JsonObject { ["motion"] = "aim_down", ["threshold"] = -60 },
                    new JsonObject { ["motion"] = "aim_forward", ["threshold"] = 0 },
                    new JsonObject { ["motion"] = "aim_up", ["threshold"] = 60 },
                },
            }, null),
            State("NoAim", null, null, To("Aim", IfNot("Dead"), duration: 0.2f)),
        };

        // Stance below 2 sends standing and crouching to the same upright clip. Triggers are
        // tested only in Empty, so a reshoot does not cut into a running reload; only death does,
        // through the layer's any-state transition.
        var armStates = new JsonArray
        {
            State("Empty", null, null,
                To("Reload", Trigger("Reload"), Cmp("Stance", "less", 2)), To("ReloadProne", Trigger("Reload"), Eq("Stance", 2)),
                To("Reshoot", Trigger("Reshoot"), Cmp("Stance", "less", 2)), To("ReshootProne", Trigger("Reshoot"), Eq("Stance", 2)),
                To("Throw", Trigger("Throw"))),
            Action("Reload", "reload", "Reload", "ReloadSpeed"),
            Action("ReloadProne", "reload_prone", "Reload", "ReloadSpeed"),
            Action("Reshoot", "reshoot", "Reshoot", null),
            Action("ReshootProne", "reshoot_prone", "Reshoot", null),
            Action("Throw", "grenade_throw", "Throw", null),
        };

        return new JsonObject
        {
            ["name"] = "soldier",
            ["parameters"] = parameters,
            ["masks"] = new JsonObject { ["arms"] = new JsonArray("LeftShoulder", "RightShoulder") },
            ["layers"] = new JsonArray
            {
                new JsonObject { ["name"] = "Base", ["default_state"] = "Stand", ["states"] = baseStates },
                new JsonObject
                {
                    ["name"] = "Aim", ["blending"] = "additive", ["default_state"] = "Aim", ["states"] = aimStates,
                    ["any_state_transitions"] = new JsonArray { To("NoAim", If("Dead"), duration: 0.3f) },
                },
                new JsonObject
                {
                    ["name"] = "Arms", ["mask"] = "arms", ["default_state"] = "Empty", ["states"] = armStates,
                    ["any_state_transitions"] = new JsonArray { To("Empty", If("Dead"), duration: 0.2f) },
                },
            },
        };
    }

    /// <summary>
    /// Positions are in the units of VelocityX and VelocityY. With walk at 2 and run at 5, forward
    /// (0, 1) puts walk_forward at (0, 2) and run_forward at (0, 5), around the idle clip at the
    /// origin. With a null run, runSpeed goes unused.
    /// </summary>
    private static JsonObject Locomotion(string idle, string walk, float walkSpeed, string? run, float runSpeed)
    {
        var children = new JsonArray { Child(idle, 0f, 0f) };
        foreach (var (name, d) in Clips.Directions)
        {
            children.Add(Child($"{walk}_{name}", d.X * walkSpeed, d.Y * walkSpeed));
            if (run is not null)
                children.Add(Child($"{run}_{name}", d.X * runSpeed, d.Y * runSpeed));
        }

        return new JsonObject { ["type"] = "2d", ["x"] = "VelocityX", ["y"] = "VelocityY", ["children"] = children };
    }

    private static JsonObject Child(string clip, float x, float y) => new() { ["motion"] = clip, ["position"] = new JsonArray(x, y) };

    /// <summary>
    /// A new Stance value is not looked at until the clip ends: going prone during StandToCrouch
    /// first reaches Crouch, then takes CrouchToProne. Dead has no exit time, so it can interrupt
    /// midway.
    /// </summary>
    private static JsonObject Change(string name, string clip, string then, string death)
    {
        var state = State(name, clip, null, To(then, null, exitTime: 1f, duration: 0.1f), To(death, If("Dead")));
        state["speed_parameter"] = "StanceSpeed";
        return state;
    }

    /// <summary>
    /// Clearing Dead leads to Stand whatever the stance; Stand's own transitions then go on to
    /// Crouch or Prone if Stance asks for it.
    /// </summary>
    private static JsonObject Death(string name, string clip) =>
        State(name, clip, "Dead", To("Stand", IfNot("Dead"), duration: 0.2f));

    private static JsonObject Action(string name, string clip, string tag, string? speed)
    {
        var state = State(name, clip, tag, To("Empty", null, exitTime: 1f, duration: 0.15f));
        if (speed is not null)
            state["speed_parameter"] = speed;
        return state;
    }

    /// <summary>
    /// The motion is either a clip name or a blend tree object, and absent parts are left out
    /// rather than written as null. A JSON node can have only one parent, so pass freshly made
    /// transitions, not ones shared between states.
    /// </summary>
    private static JsonObject State(string name, JsonNode? motion, string? tag, params JsonObject[] transitions)
    {
        var state = new JsonObject { ["name"] = name };
        if (tag is not null)
            state["tag"] = tag;
        if (motion is not null)
            state["motion"] = motion;
        if (transitions.Length > 0)
            state["transitions"] = new JsonArray(transitions.Select(t => (JsonNode)t).ToArray());
        return state;
    }

    /// <summary>
    /// Without conditions, as in the return to Empty, the exit time alone ends the state; 1 is the
    /// end of the clip.
    /// </summary>
    private static JsonObject To(string state, JsonObject? c1, JsonObject? c2 = null, float? exitTime = null, float duration = 0.15f)
    {
        var conditions = new JsonArray();
        if (c1 is not null)
            conditions.Add(c1);
        if (c2 is not null)
            conditions.Add(c2);
        var t = new JsonObject { ["to"] = state };
        if (conditions.Count > 0)
            t["conditions"] = conditions;
        if (exitTime is { } e)
            t["exit_time"] = e;
        t["duration"] = duration;
        return t;
    }

    /// <summary>
    /// The fourth argument selects the long overload; with three, this method would call itself
    /// without end.
    /// </summary>
    private static JsonObject To(string state, JsonObject c1, JsonObject c2) => To(state, c1, c2, null);

    private static JsonObject To(string state, JsonObject c1, float duration) => To(state, c1, null, null, duration);

    private static JsonObject P(string name, string type, float? defaultValue = null)
    {
        var p = new JsonObject { ["name"] = name, ["type"] = type };
        if (defaultValue is { } d)
            p["default"] = d;
        return p;
    }

    private static JsonObject If(string parameter) => new() { ["parameter"] = parameter, ["mode"] = "if" };

    /// <summary>
    /// Triggers use the same mode as bools; only the parameter's declared type tells them apart.
    /// </summary>
    private static JsonObject Trigger(string parameter) => If(parameter);

    private static JsonObject IfNot(string parameter) => new() { ["parameter"] = parameter, ["mode"] = "if_not" };

    private static JsonObject Eq(string parameter, int value) => new() { ["parameter"] = parameter, ["mode"] = "equals", ["threshold"] = value };

    private static JsonObject Cmp(string parameter, string mode, float value) => new() { ["parameter"] = parameter, ["mode"] = mode, ["threshold"] = value };
}
