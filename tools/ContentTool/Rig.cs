using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.Animation;

namespace Ostrelan.ContentTool;

/// <summary>
/// The skeleton as engine transforms, to pose keyframes: body rotations come from a pose, the arms are then bent by
/// the engine's limb solver so both hands hold the weapon wherever the body puts it.
/// </summary>
internal sealed class Rig
{
    private readonly Dictionary<string, Transform> _bones = new(StringComparer.Ordinal);

    public Rig()
    {
        Root = SceneObject.CreateTemplate("Soldier").Transform;
        foreach (var b in Skeleton.Bones)
        {
            var t = SceneObject.CreateTemplate(b.Name).Transform;
            t.SetParent(b.Parent is null ? Root : _bones[b.Parent], worldPositionStays: false);
            t.LocalPosition = b.Offset;
            _bones[b.Name] = t;
        }

        Weapon = SceneObject.CreateTemplate("Weapon").Transform;
        Weapon.SetParent(_bones["RightHand"], worldPositionStays: false);
        Weapon.LocalPosition = Skeleton.WeaponInHand;
    }

    public Transform Root { get; }

    /// <summary>The weapon's root, fixed in the right hand.</summary>
    public Transform Weapon { get; }

    public Transform this[string bone] => _bones[bone];

    public void Apply(Pose pose)
    {
        foreach (var b in Skeleton.Bones)
            _bones[b.Name].SetLocalPositionAndRotation(b.Offset, pose[b.Name]);
        _bones["Hips"].LocalPosition = pose.Hips;
    }

    /// <summary>
    /// Bends the right arm so the weapon's root lands on <paramref name="weaponPosition"/> turned to
    /// <paramref name="weaponRotation"/>, then the left arm so its wrist reaches <paramref name="leftWrist"/>.
    /// </summary>
    public void Hold(Vector3 weaponPosition, Quaternion weaponRotation, Vector3 leftWrist)
    {
        var hand = _bones["RightHand"];
        var wrist = weaponPosition - Vector3.Transform(Skeleton.WeaponInHand, weaponRotation);
        TwoBoneIK.Solve(_bones["RightUpperArm"], _bones["RightLowerArm"], hand, wrist,
            _bones["RightUpperArm"].Position + new Vector3(0.35f, -0.35f, -0.1f), 1f);
        hand.Rotation = weaponRotation;

        var left = _bones["LeftHand"];
        TwoBoneIK.Solve(_bones["LeftUpperArm"], _bones["LeftLowerArm"], left, leftWrist,
            _bones["LeftUpperArm"].Position + new Vector3(-0.25f, -0.4f, 0.1f), 1f);
        left.Rotation = weaponRotation * Q.Z(-35f);
    }

    /// <summary>The local rotation of every bone now, after any solving.</summary>
    public Pose Capture()
    {
        var pose = new Pose { Hips = _bones["Hips"].LocalPosition };
        foreach (var b in Skeleton.Bones)
            pose[b.Name] = _bones[b.Name].LocalRotation;
        return pose;
    }
}
