using System.Numerics;
using Ostrelan.Platform.Animation;
using static Ostrelan.Platform.Tests.Animation.AnimTestKit;
using P = Ostrelan.Platform.Physics;

namespace Ostrelan.Platform.Tests.Animation;

public sealed class AnimatorBindingTests : EngineTest
{
    private const float Dt = 1f / 30f;
    private const int HitLayer = 10;

    // Hips slide along x, Spine turns about y and Arm grows along x over half a second, then the pose holds.
    private static AnimationClip Pose()
    {
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        return new AnimationClip("pose", 0.5f, false,
        [
            new TransformChannel("Hips", TransformProperty.Position, AnimationInterpolation.Linear, [0f, 0.5f], [0, 1, 0, 2, 1, 0]),
            new TransformChannel("Hips/Spine", TransformProperty.Rotation, AnimationInterpolation.Linear, [0f, 0.5f], [0, 0, 0, 1, turned.X, turned.Y, turned.Z, turned.W]),
            new TransformChannel("Hips/Spine/Arm", TransformProperty.Scale, AnimationInterpolation.Linear, [0f, 0.5f], [1, 1, 1, 3, 1, 1]),
        ]);
    }

    // Where the box should be, from the bones' local values alone.
    private static Vector3 Expected(Transform t)
    {
        var m = Matrix4x4.Identity;
        for (var at = t; at is not null; at = at.Parent)
            m *= Matrix4x4.CreateScale(at.LocalScale) * Matrix4x4.CreateFromQuaternion(at.LocalRotation) * Matrix4x4.CreateTranslation(at.LocalPosition);
        return m.Translation;
    }

    private static Collider? HitFromAbove(Vector3 at) =>
        P.Raycast(at + new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit, 20f, 1 << HitLayer) ? hit.Collider : null;

    [Fact]
    public void A_posed_bone_carries_the_collider_below_it_and_the_physics_finds_it_there_each_frame()
    {
        var animator = Rig(Controller([], Layer("Base", Machine(new AnimatorState("pose", Pose())))), out var hips, out var spine, out var arm);
        var hitBox = Child(arm, "HitBox", new Vector3(0.5f, 0f, 0f));
        hitBox.SceneObject.Layer = HitLayer;
        var box = hitBox.SceneObject.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.2f, 0.2f, 0.2f);

        var start = Expected(hitBox);
        Assert.Same(box, HitFromAbove(start));
        for (int frame = 0; frame < 20; frame++)
        {
            EngineLoop.Step(Dt);
            var at = Expected(hitBox);
            Assert.Same(box, HitFromAbove(at));
            Assert.True(Vector3.Distance(at, hitBox.Position) < 1e-4f, $"frame {frame}: {at} against {hitBox.Position}");
        }

        // Slid 2 m, the spine turned a quarter (the arm's x now along -z) and the arm three times as long.
        Assert.True(Vector3.Distance(new Vector3(2f, 3f, -1.5f), Expected(hitBox)) < 1e-3f, Expected(hitBox).ToString());
        Assert.Null(HitFromAbove(start));
        Assert.Same(animator.Transform, hips.Parent);

        // A held pose is no change: nothing below it is marked moved for the physics to sync again.
        int[] versions = [hips.Version, spine.Version, arm.Version, hitBox.Version];
        EngineLoop.Step(Dt);
        Assert.Equal(versions, new[] { hips.Version, spine.Version, arm.Version, hitBox.Version });
        Assert.Same(box, HitFromAbove(Expected(hitBox)));
    }
}
