using System.Numerics;
using Ostrelan.Platform.Animation;

namespace Ostrelan.Platform.Tests.Animation;

/// <summary>Small rigs and clips for animator tests.</summary>
internal static class AnimTestKit
{
    /// <summary>A clip that moves <paramref name="bone"/> linearly along x from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static AnimationClip Slide(string name, string bone, float from, float to, float length = 1f, bool loop = true, params AnimationEvent[] events) =>
        new(name, length, loop,
            [new TransformChannel(bone, TransformProperty.Position, AnimationInterpolation.Linear, [0f, length], [from, 0, 0, to, 0, 0])],
            events: events);

    /// <summary>A clip holding <paramref name="bone"/> turned by <paramref name="degrees"/> about z.</summary>
    public static AnimationClip Turn(string name, string bone, float degrees, float length = 1f)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        return new AnimationClip(name, length, true,
            [new TransformChannel(bone, TransformProperty.Rotation, AnimationInterpolation.Linear, [0f, length], [q.X, q.Y, q.Z, q.W, q.X, q.Y, q.Z, q.W])]);
    }

    /// <summary>An object "Model" with a chain Hips > Spine > Arm below it, each 1 m above the last; animator on Model.</summary>
    public static Animator Rig(AnimatorController controller, out Transform hips, out Transform spine, out Transform arm)
    {
        var model = new SceneObject("Model");
        hips = Child(model.Transform, "Hips", new Vector3(0, 1, 0));
        spine = Child(hips, "Spine", new Vector3(0, 1, 0));
        arm = Child(spine, "Arm", new Vector3(0, 1, 0));
        var animator = model.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        return animator;
    }

    public static Transform Child(Transform parent, string name, Vector3 local)
    {
        var so = new SceneObject(name);
        so.Transform.SetParent(parent, worldPositionStays: false);
        so.Transform.LocalPosition = local;
        return so.Transform;
    }

    public static AnimatorController Controller(IEnumerable<AnimatorControllerParameter> parameters, params AnimatorControllerLayer[] layers) =>
        new("test", parameters, layers);

    public static AnimatorControllerLayer Layer(string name, AnimatorStateMachine machine, float weight = 1f,
        AnimatorLayerBlendingMode mode = AnimatorLayerBlendingMode.Override, AvatarMask? mask = null) =>
        new(name, machine) { DefaultWeight = weight, BlendingMode = mode, Mask = mask };

    public static AnimatorStateMachine Machine(params AnimatorState[] states)
    {
        var machine = new AnimatorStateMachine();
        foreach (var s in states)
            machine.AddState(s);
        return machine;
    }
}
