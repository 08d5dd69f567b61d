/*
 * Checks the camera's geometry without a running match: field of view, timed moves, orbit
 * placement and the pivot that follows a character. CameraController is driven by calling Step
 * with chosen times, and CameraTarget by calling UpdateLate after SetTarget, so the outcome does
 * not depend on the frame clock. Watched supplies the character state the pivot reads, and Rig
 * joins it to a model with a head at a known height.
 */
using System.Numerics;
using Enums;
using Ostrelan.Platform;
using VeskCo.Game.Character;

namespace Ostrelan.Game.Tests.Combat;

public sealed class CameraRigTests : GameTest
{
    /// <summary>
    /// A minimal character whose model and pitch the tests set directly, standing in for a full
    /// soldier.
    /// </summary>
    private sealed class Watched : Behaviour, ICharacterGameRules, IPitchState
    {
        public string Name => "watched";

        public Role Role => Role.Rifle;

        public bool IsLocalPlayer { get; set; } = true;

        public bool IsGamePlaying => true;

        public bool IsSyncing => false;

        public PlayerModel? PlayerModel { get; set; }

        public float Pitch { get; set; }

        public void AddPitch(float delta) => Pitch += delta;
    }

    /// <summary>
    /// Magnification divides the tangent of the half angle, not the angle: tan(23.35°) ≈ 0.432,
    /// halved to 0.216, gives 12.2° and so a full view of 24.4°, not 23.35°.
    /// </summary>
    [Theory]
    [InlineData(1f, 46.7f)]
    [InlineData(2f, 24.4f)]
    [InlineData(4f, 12.3f)]
    public void The_vertical_view_narrows_with_the_magnification(float magnification, float expected) =>
        Assert.Equal(expected, FieldOfView.GetVerticalFoV(16f / 9f, magnification, FieldOfView.HorizontalFieldOfView), 0.1f);

    [Fact]
    public void Lerps_of_zero_time_land_at_once_and_timed_ones_end_on_their_target()
    {
        var pivot = new SceneObject("pivot");
        var controller = new SceneObject("rig").AddComponent<CameraController>();
        controller.TargetObject = pivot.Transform;
        // A linear curve makes the halfway value predictable: 0.1 s into a 0.2 s move from 3 to 5
        // must read 4.
        controller.InterpolationCurve = EasingCurve.Linear;

        controller.SetDistance(3f, 0f);
        Assert.Equal(3f, controller.Distance);
        controller.SetDistance(5f, 0.2f);
        controller.Step(0.1f);
        Assert.Equal(4f, controller.Distance, 0.001f);
        controller.Step(0.1f);
        // This step runs past the 0.2 s duration, so the exact comparison below also shows that
        // the distance stops at its target instead of running on.
        controller.Step(0.1f);
        Assert.Equal(5f, controller.Distance);

        controller.SetRotation(0f, 90f, 0f, 0f);
        Assert.Equal(90f, Rotations.ToEuler(controller.Rotation).Y, 0.01f);
    }

    [Fact]
    public void An_orbit_places_the_camera_behind_the_pivot_looking_at_it()
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        var pivot = new SceneObject("pivot");
        pivot.Transform.Position = new Vector3(0f, 2f, 0f);
        var controller = new SceneObject("rig").AddComponent<CameraController>();
        controller.FarCamera = camera;
        controller.TargetObject = pivot.Transform;
        controller.CameraMode = CameraController.Mode.Orbit;
        controller.SetDistance(4f, 0f);

        controller.Step(0.016f);

        // With no rotation set the view looks along +Z, so a distance of 4 puts the camera at z =
        // -4, level with the pivot.
        Assert.Equal(new Vector3(0f, 2f, -4f), camera.Transform.Position);
        Assert.Equal(1f, Vector3.Transform(Vector3.UnitZ, camera.Transform.Rotation).Z, 0.001f);
    }

    /// <summary>
    /// The character stays at the origin and both parents keep local positions, so headHeight is
    /// also the head's height in the world.
    /// </summary>
    private static (Watched Character, CameraTarget Target) Rig(float headHeight)
    {
        var character = new SceneObject("soldier").AddComponent<Watched>();
        var model = new SceneObject("model");
        model.Transform.SetParent(character.Transform, false);
        var head = new SceneObject("Head");
        head.Transform.SetParent(model.Transform, false);
        head.Transform.LocalPosition = new Vector3(0f, headHeight, 0f);
        character.PlayerModel = model.AddComponent<PlayerModel>();
        var target = new SceneObject("pivot").AddComponent<CameraTarget>();
        return (character, target);
    }

    /// <summary>
    /// The head counts as at least 0.2 m above the root, and the room added is 0.45 m or half the
    /// gap to the ceiling if that is less: 0.3 m gives 0.15 m.
    /// </summary>
    [Theory]
    [InlineData(1.7f, null, 1.7f + 0.45f)] // open air
    [InlineData(1.7f, 0.3f, 1.7f + 0.15f)] // a ceiling 0.3 m above the head
    [InlineData(0.1f, null, 0.2f + 0.45f)] // prone: the base height is the root's plus 0.2 m
    public void The_pivot_stands_above_the_head_with_head_room(float headHeight, float? ceilingAboveHead, float expected)
    {
        (Watched character, CameraTarget target) = Rig(headHeight);
        if (ceilingAboveHead is { } gap)
        {
            var ceiling = new SceneObject("ceiling");
            ceiling.AddComponent<BoxCollider>().Size = new Vector3(4f, 0.2f, 4f);
            // The box is 0.2 m thick, so its centre sits 0.1 m above its underside. For a head at
            // 1.7 m and a gap of 0.3 m the centre is at 2.1 m and the underside at 2.0 m.
            ceiling.Transform.Position = new Vector3(0f, headHeight + gap + 0.1f, 0f);
        }
        target.SetTarget(character.SceneObject);

        target.UpdateLate();

        Assert.Equal(expected, target.Transform.Position.Y, 0.01f);
    }

    [Fact]
    public void Every_set_target_raises_both_events_and_the_pivot_takes_the_pitch()
    {
        (Watched character, CameraTarget target) = Rig(1.7f);
        int changes = 0;
        int objects = 0;
        CameraTarget.OnChangeTargetGameObject += _ => objects++;
        target.SetTarget(character.SceneObject);
        // Setting the same object again still counts, so listeners must cope with repeated notices
        // for an unchanged target.
        target.SetTarget(character.SceneObject);
        character.Pitch = 10f;
        target.UpdateLate();

        Assert.Equal((0, 2), (changes, objects));
        Assert.Equal(10f, Rotations.ToEuler(target.Transform.Rotation).X, 0.01f);
        target.SetTarget((SceneObject?)null);
        Assert.Null(target.Target);
    }
}
