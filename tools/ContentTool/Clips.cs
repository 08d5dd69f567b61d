using System.Numerics;

namespace Ostrelan.ContentTool;

/// <summary>
/// Every clip of the soldier, keyframed: body poses from <see cref="Bodies"/>, arms solved each key so both hands
/// keep the weapon, and the footstep and foley events the sound code listens for.
/// </summary>
internal sealed class Clips
{
    public const string FootSteps = "FootStepsEvent";
    public const string Foley = "CharacterFoleyEvent";

    private static readonly string[] BodyBones = Skeleton.Bones.Select(b => b.Name).ToArray();

    private static readonly string[] ArmBones =
        ["LeftShoulder", "LeftUpperArm", "LeftLowerArm", "LeftHand", "RightShoulder", "RightUpperArm", "RightLowerArm", "RightHand"];

    // The left wrist on the hand guard, in the weapon's frame.
    private static readonly Vector3 GuardWrist = WeaponDesign.LeftHand;

    private readonly Rig _rig = new();
    private readonly Matrix4x4 _uprightHold;
    private readonly Matrix4x4 _proneHold;

    public Clips()
    {
        // Where the weapon sits relative to the chest: at the shoulder pointing ahead standing, in front of the
        // face lying down. Every upright or prone key keeps it there, so the weapon follows the chest.
        _uprightHold = HoldIn(Bodies.StandIdle(0f), new Vector3(0.12f, 1.3f, 0.22f), Q.X(3f));
        _proneHold = HoldIn(Bodies.ProneIdle(0f), new Vector3(0.1f, 0.27f, 0.56f), Quaternion.Identity);
    }

    public static readonly (string Name, Vector2 Direction)[] Directions =
    [
        ("forward", new Vector2(0f, 1f)), ("backward", new Vector2(0f, -1f)), ("left", new Vector2(-1f, 0f)), ("right", new Vector2(1f, 0f)),
    ];

    public IEnumerable<ClipDef> All()
    {
        yield return Cycle("idle", 3f, 6, Bodies.StandIdle, upright: true);
        foreach (var (name, dir) in Directions)
        {
            yield return Steps(Cycle($"walk_{name}", 1.1f, 12, p => Bodies.Gait(p, dir, Gaits.Walk), upright: true));
            yield return Steps(Cycle($"run_{name}", 0.7f, 12, p => Bodies.Gait(p, dir, Gaits.Run), upright: true));
            yield return Steps(Cycle($"crouch_{name}", 1.2f, 12, p => Bodies.Gait(p, dir, Gaits.Crouch), upright: true));
            yield return Steps(Cycle($"prone_{name}", 1.6f, 12, p => Bodies.Crawl(p, dir), upright: false));
        }

        yield return Cycle("crouch_idle", 3f, 6, Bodies.CrouchIdle, upright: true);
        yield return Cycle("prone_idle", 4f, 6, Bodies.ProneIdle, upright: false);

        var stand = Bodies.StandIdle(0f);
        var crouch = Bodies.CrouchIdle(0f);
        var prone = Bodies.ProneIdle(0f);
        // Lengths match the capsule's change: 0.3 s within an axis, 0.6 s between standing and lying.
        yield return Change("stand_to_crouch", 0.3f, t => Bodies.Blend(stand, crouch, t), 0f, 0f);
        yield return Change("crouch_to_stand", 0.3f, t => Bodies.Blend(crouch, stand, t), 0f, 0f);
        yield return Change("stand_to_prone", 0.6f, t => t < 0.5f ? Bodies.Blend(stand, crouch, t * 2f) : Bodies.Blend(crouch, prone, t * 2f - 1f), 0f, 1f);
        yield return Change("prone_to_stand", 0.6f, t => t < 0.5f ? Bodies.Blend(prone, crouch, t * 2f) : Bodies.Blend(crouch, stand, t * 2f - 1f), 1f, 0f);
        yield return Change("crouch_to_prone", 0.6f, t => Bodies.Blend(crouch, prone, t), 0f, 1f);
        yield return Change("prone_to_crouch", 0.6f, t => Bodies.Blend(prone, crouch, t), 1f, 0f);

        foreach (var clip in Aims())
            yield return clip;

        yield return Reload("reload", upright: true);
        yield return Reload("reload_prone", upright: false);
        yield return Reshoot("reshoot", upright: true);
        yield return Reshoot("reshoot_prone", upright: false);
        yield return Throw();

        yield return Death("death_backward", 1.1f, stand, t => DeathBackward(stand, t));
        yield return Death("death_forward", 1.0f, stand, t => DeathForward(stand, t));
        yield return Death("death_crouch", 1.0f, crouch, t => DeathCrouch(crouch, t));
        yield return Death("death_prone", 0.8f, prone, t => DeathProne(prone, t));
    }

    /// <summary>The weapon's pose in the chest's frame when the body takes <paramref name="body"/>.</summary>
    private Matrix4x4 HoldIn(Pose body, Vector3 position, Quaternion rotation)
    {
        _rig.Apply(body);
        var chest = _rig["Chest"];
        Matrix4x4.Invert(chest.LocalToWorldMatrix, out var toChest);
        return Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position) * toChest;
    }

    /// <summary>Poses the body, then both arms on the weapon placed by <paramref name="hold"/> (in the chest's frame).</summary>
    private Pose Held(Pose body, Matrix4x4 hold, Func<Matrix4x4, Vector3>? leftWrist = null)
    {
        _rig.Apply(body);
        var weapon = hold * _rig["Chest"].LocalToWorldMatrix;
        Matrix4x4.Decompose(weapon, out _, out var rotation, out var position);
        var wrist = leftWrist?.Invoke(weapon) ?? Vector3.Transform(GuardWrist, weapon);
        _rig.Hold(position, rotation, wrist);
        return _rig.Capture();
    }

    private static Matrix4x4 Lerp(Matrix4x4 a, Matrix4x4 b, float t)
    {
        Matrix4x4.Decompose(a, out _, out var ra, out var pa);
        Matrix4x4.Decompose(b, out _, out var rb, out var pb);
        return Matrix4x4.CreateFromQuaternion(Quaternion.Slerp(ra, rb, t)) * Matrix4x4.CreateTranslation(Vector3.Lerp(pa, pb, t));
    }

    private ClipDef Cycle(string name, float length, int keys, Func<float, Pose> body, bool upright)
    {
        var clip = new ClipDef(name, length, loop: true);
        var hold = upright ? _uprightHold : _proneHold;
        for (int i = 0; i <= keys; i++)
        {
            float phase = (float)i / keys;
            clip.Key(phase * length, Held(body(phase % 1f), hold), BodyBones, hips: true);
        }

        return clip;
    }

    private static ClipDef Steps(ClipDef clip)
    {
        // Heel strikes at a quarter and three quarters; a rustle between them.
        float l = clip.Length;
        return clip.Event(0.25f * l, FootSteps).Event(0.75f * l, FootSteps).Event(0.5f * l, Foley).Event(0f, Foley);
    }

    private ClipDef Change(string name, float length, Func<float, Pose> body, float proneFrom, float proneTo)
    {
        var clip = new ClipDef(name, length, loop: false);
        const int keys = 8;
        for (int i = 0; i <= keys; i++)
        {
            float t = Bodies.Ease((float)i / keys);
            float prone = proneFrom + (proneTo - proneFrom) * Math.Clamp(t * 1.4f - 0.2f, 0f, 1f);
            clip.Key((float)i / keys * length, Held(body(t), Lerp(_uprightHold, _proneHold, prone)), BodyBones, hips: true);
        }

        // No events: the stance-change sound is played by the code that changes the stance.
        return clip;
    }

    private static IEnumerable<ClipDef> Aims()
    {
        // Two keys each: the rest, then the aim a moment later. Played additively from the first key and held at
        // the end, they tilt whatever the body does by the aim alone.
        foreach (var (name, degrees) in new[] { ("aim_up", -60f), ("aim_forward", 0f), ("aim_down", 60f) })
        {
            var clip = new ClipDef(name, 0.05f, loop: false);
            var rest = new Pose();
            var aimed = new Pose();
            aimed["Spine"] = Q.X(degrees * 0.4f);
            aimed["Chest"] = Q.X(degrees * 0.45f);
            aimed["Neck"] = Q.X(-degrees * 0.15f);
            clip.Key(0f, rest, ["Spine", "Chest", "Neck"], hips: false);
            clip.Key(0.05f, aimed, ["Spine", "Chest", "Neck"], hips: false);
            yield return clip;
        }
    }

    private ClipDef Reload(string name, bool upright)
    {
        var clip = new ClipDef(name, 2.2f, loop: false);
        var body = upright ? Bodies.StandIdle(0f) : Bodies.ProneIdle(0f);
        var hold = upright ? _uprightHold : _proneHold;
        // The weapon tips over and drops a little while the left hand swaps the magazine from the belt.
        var tilted = Matrix4x4.CreateFromQuaternion(Q.Z(-28f).Then(Q.X(10f))) * Matrix4x4.CreateTranslation(0f, -0.05f, -0.04f) * hold;
        var magazine = new Vector3(0f, -0.02f, 0.12f);
        var belt = upright ? new Vector3(-0.16f, -0.35f, 0.1f) : new Vector3(-0.2f, -0.12f, -0.2f);
        (float T, float Tilt, Func<Matrix4x4, Vector3> Wrist)[] keys =
        [
            (0f, 0f, w => Vector3.Transform(GuardWrist, w)),
            (0.15f, 1f, w => Vector3.Transform(GuardWrist, w)),
            (0.3f, 1f, w => Vector3.Transform(magazine, w)),
            (0.45f, 1f, _ => ChestPoint(belt)),
            (0.6f, 1f, _ => ChestPoint(belt)),
            (0.75f, 1f, w => Vector3.Transform(magazine, w)),
            (0.88f, 1f, w => Vector3.Transform(GuardWrist, w)),
            (1f, 0f, w => Vector3.Transform(GuardWrist, w)),
        ];
        foreach (var (t, tilt, wrist) in keys)
            clip.Key(t * clip.Length, Held(body, Lerp(hold, tilted, tilt), wrist), ArmBones, hips: false);
        return clip;
    }

    private ClipDef Reshoot(string name, bool upright)
    {
        var clip = new ClipDef(name, 0.6f, loop: false);
        var body = upright ? Bodies.StandIdle(0f) : Bodies.ProneIdle(0f);
        var hold = upright ? _uprightHold : _proneHold;
        // The kick of the shot and the recovery onto the target.
        var kicked = Matrix4x4.CreateFromQuaternion(Q.X(-9f)) * Matrix4x4.CreateTranslation(0f, 0.01f, -0.05f) * hold;
        foreach (var (t, kick) in new[] { (0f, 0f), (0.1f, 1f), (0.35f, 0.35f), (1f, 0f) })
            clip.Key(t * clip.Length, Held(body, Lerp(hold, kicked, kick)), ArmBones, hips: false);
        return clip;
    }

    private ClipDef Throw()
    {
        var clip = new ClipDef("grenade_throw", 1.2f, loop: false);
        var body = Bodies.StandIdle(0f);
        // The weapon drops to the hip in the right hand; the left hand winds back behind the head and throws.
        var lowered = Matrix4x4.CreateFromQuaternion(Q.X(45f)) * Matrix4x4.CreateTranslation(0.02f, -0.3f, -0.05f) * _uprightHold;
        (float T, float Low, Vector3? Left)[] keys =
        [
            (0f, 0f, null),
            (0.15f, 1f, new Vector3(-0.2f, -0.15f, 0.15f)),
            (0.4f, 1f, new Vector3(-0.22f, 0.32f, -0.2f)),
            (0.55f, 1f, new Vector3(-0.18f, 0.4f, 0.25f)),
            (0.7f, 1f, new Vector3(-0.1f, 0.15f, 0.6f)),
            (0.85f, 0.6f, new Vector3(-0.15f, -0.1f, 0.3f)),
            (1f, 0f, null),
        ];
        foreach (var (t, low, left) in keys)
        {
            var hold = Lerp(_uprightHold, lowered, low);
            clip.Key(t * clip.Length, Held(body, hold, left is { } point ? _ => ChestPoint(point) : null), ArmBones, hips: false);
        }

        return clip;
    }

    private ClipDef Death(string name, float length, Pose start, Func<float, Pose> body)
    {
        var clip = new ClipDef(name, length, loop: false);
        var arms = Held(start, name == "death_prone" ? _proneHold : _uprightHold);
        const int keys = 10;
        for (int i = 0; i <= keys; i++)
        {
            float t = (float)i / keys;
            var pose = body(Bodies.Ease(t));
            // The grip loosens as the body goes down; the weapon ends lying along the right arm, not pointing up.
            foreach (var bone in ArmBones)
                pose[bone] = Quaternion.Slerp(arms[bone], bone == "RightHand" ? Q.X(85f) : Quaternion.Identity, MathF.Min(1f, t * t * 0.8f));
            clip.Key(t * length, pose, BodyBones, hips: true);
        }

        // The body-fall sound is the sound hub's; a movement rustle here would be wrong.
        return clip;
    }

    private Vector3 ChestPoint(Vector3 local) => Vector3.Transform(local, _rig["Chest"].LocalToWorldMatrix);

    private static Pose DeathBackward(Pose stand, float t)
    {
        var down = new Pose { Hips = new Vector3(0f, 0.14f, -0.55f) };
        down["Hips"] = Q.X(-88f);
        down["Spine"] = Q.X(4f);
        down["Neck"] = Q.X(-10f).Then(Q.Y(30f));
        down["LeftUpperLeg"] = Q.X(-20f).Then(Q.Z(-10f));
        down["LeftLowerLeg"] = Q.X(30f);
        down["RightUpperLeg"] = Q.Z(8f);
        down["LeftFoot"] = Q.X(-60f);
        down["RightFoot"] = Q.X(-70f);
        var knees = new Pose { Hips = new Vector3(0f, 0.6f, -0.15f) };
        knees["Hips"] = Q.X(-25f);
        knees["LeftUpperLeg"] = Q.X(-40f);
        knees["LeftLowerLeg"] = Q.X(70f);
        knees["RightUpperLeg"] = Q.X(-30f);
        knees["RightLowerLeg"] = Q.X(60f);
        return t < 0.45f ? Bodies.Blend(stand, knees, t / 0.45f) : Bodies.Blend(knees, down, (t - 0.45f) / 0.55f);
    }

    private static Pose DeathForward(Pose stand, float t)
    {
        var down = new Pose { Hips = new Vector3(0f, 0.13f, 0.6f) };
        down["Hips"] = Q.X(88f).Then(Q.Y(10f));
        down["Neck"] = Q.Y(70f);
        down["LeftUpperLeg"] = Q.Z(-12f);
        down["RightUpperLeg"] = Q.Z(6f).Then(Q.X(-15f));
        down["RightLowerLeg"] = Q.X(35f);
        down["LeftFoot"] = Q.X(50f);
        down["RightFoot"] = Q.X(40f);
        var stumble = new Pose { Hips = new Vector3(0f, 0.7f, 0.3f) };
        stumble["Hips"] = Q.X(40f);
        stumble["LeftUpperLeg"] = Q.X(-30f);
        stumble["LeftLowerLeg"] = Q.X(60f);
        stumble["RightUpperLeg"] = Q.X(10f);
        stumble["RightLowerLeg"] = Q.X(40f);
        return t < 0.4f ? Bodies.Blend(stand, stumble, t / 0.4f) : Bodies.Blend(stumble, down, (t - 0.4f) / 0.6f);
    }

    private static Pose DeathCrouch(Pose crouch, float t)
    {
        var down = new Pose { Hips = new Vector3(0.25f, 0.15f, 0f) };
        down["Hips"] = Q.Z(82f).Then(Q.Y(20f));
        down["Spine"] = Q.X(15f);
        down["Neck"] = Q.Z(-20f);
        down["LeftUpperLeg"] = Q.X(-50f);
        down["LeftLowerLeg"] = Q.X(70f);
        down["RightUpperLeg"] = Q.X(-30f);
        down["RightLowerLeg"] = Q.X(80f);
        return Bodies.Blend(crouch, down, t);
    }

    private static Pose DeathProne(Pose prone, float t)
    {
        var down = Bodies.ProneIdle(0f);
        down.Hips = new Vector3(0f, 0.12f, -0.05f);
        down["Hips"] = Q.X(90f).Then(Q.Z(-12f));
        down["Spine"] = Quaternion.Identity;
        down["Chest"] = Quaternion.Identity;
        down["Neck"] = Q.Y(-60f).Then(Q.X(-10f));
        down["Head"] = Quaternion.Identity;
        return Bodies.Blend(prone, down, t);
    }
}
