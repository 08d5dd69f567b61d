/*
 * Checks how LegacyCharacterController turns registered effectors into a speed, a direction and a
 * heading, and how stance changes pass through it into the capsule. Most tests build a MovementRig
 * without a body, register effectors, feed a gesture through MovementInputController and then call
 * ApplyEffectors, which multiplies the speed factors, adds the yaw changes and resets the
 * effectors. The gesture has to come before the pass, because it sets the movement and direction
 * that the pass reads. The ceiling test needs a body and level boxes, and the capsule tests step
 * PlayerCapsuleCollider by hand. The private classes at the end are fixed inputs that make each
 * sum predictable.
 */
using System.Numerics;
using Enums;
using Ostrelan.Platform;
using VeskCo.Game.Character;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.Soldier;

/// <summary>The upper layer of movement: effector sums, yaw, direction snapping, stance changes and their capsule.</summary>
public sealed class MovementControllerTests : GameTest
{
    /// <summary>
    /// Each speed is a plain product. Standing, scoped and walking gives 4 × 0.5 × 0.5 = 1; prone
    /// and walking gives 0.5 × 0.5 = 0.25; a stress of 0.5 leaves 4 × (1 − 0.5) = 2, and a stress
    /// of 2 is capped, leaving 4 × (1 − 0.8) = 0.8.
    /// </summary>
    public static TheoryData<Stance, bool, Movement, float, float> SpeedCases => new()
    {
        // stance, scoped, movement, normalised stress × strength, expected speed; "speed" 4, "crouch_speed" 2.5.
        { Stance.Stand, false, Movement.Running, 0f, 4f },
        { Stance.Stand, true, Movement.Walking, 0f, 1f },
        // The stance speeds are absolute, not fractions of the standing speed.
        { Stance.Crouch, false, Movement.Running, 0f, 2.5f },
        { Stance.Prone, false, Movement.Walking, 0f, 0.25f },
        { Stance.Stand, false, Movement.Running, 0.5f, 2f },
        // Stress slows by at most its cap of 0.8.
        { Stance.Stand, false, Movement.Running, 2f, 0.8f },
    };

    [Theory]
    [MemberData(nameof(SpeedCases))]
    public void The_input_speed_is_the_product_of_every_effector_s_factor(Stance stance, bool scoped, Movement movement, float stress, float expected)
    {
        using var rig = new MovementRig(Vector3.Zero, withBody: false);
        rig.Controller.RegisterVelocityEffector(new ScopedVelocityEffector(rig));
        rig.Controller.RegisterVelocityEffector(new StressVelocityEffector(new FixedStress(stress)));
        rig.Controller.RegisterVelocityEffector(new StanceVelocityEffector(rig, 4f, 2.5f, 0.5f));
        // With no entry for any material this effector has to act as a factor of 1, which the
        // expected speeds take for granted.
        rig.Controller.RegisterVelocityEffector(new MaterialVelocityEffector(rig, new Dictionary<MaterialType, float>()));
        rig.Controller.RegisterVelocityEffector(new WalkingVelocityEffector(rig));
        // Links the joystick to both sides: it writes Walking or Running into the rig, where the
        // walking effector reads it, and supplies the direction for the controller's sum.
        var input = new MovementInputController(rig, rig.Controller);
        var joystick = new ScriptedMovement();
        input.AddMovementControls(joystick);
        rig.SetStance(stance);
        rig.SetScoped(scoped);

        joystick.Move(new Vector3(0f, 0f, 1f), run: movement == Movement.Running);
        rig.Controller.ApplyEffectors();

        Assert.Equal(movement, rig.GetMovement());
        Assert.Equal(expected, rig.Controller.InputVelocity.Length(), 0.0001f);
        // The factors may change only the length; the direction must come out exactly as the
        // joystick gave it.
        Assert.True(Vector3.Distance(Vector3.UnitZ, Vector3.Normalize(rig.Controller.InputVelocity)) < 1e-5f);
    }

    [Fact]
    public void Without_a_gesture_only_the_factors_remain_and_an_effector_counts_once()
    {
        using var rig = new MovementRig(Vector3.Zero, withBody: false);
        rig.Controller.ApplyEffectors();
        // With nothing registered the product is the neutral 1, while the velocity stays zero
        // because no effector gives a direction.
        Assert.Equal((Vector3.Zero, 1f), (rig.Controller.InputVelocity, rig.Controller.PlayerVelocityMagnitude));

        var half = new FixedEffector(0.5f);
        rig.Controller.RegisterVelocityEffector(half);
        // The second registration of the same object must be ignored: 0.5 × 3 = 1.5, whereas
        // counting it twice would give 0.75 and two resets.
        rig.Controller.RegisterVelocityEffector(half);
        rig.Controller.RegisterVelocityEffector(new FixedEffector(3f));
        rig.Controller.ApplyEffectors();

        Assert.Equal(Vector3.Zero, rig.Controller.InputVelocity);
        Assert.Equal(1.5f, rig.Controller.PlayerVelocityMagnitude);
        Assert.Equal(1, half.Resets);

        // The joystick released: idle at once and no velocity from the next pass.
        var input = new MovementInputController(rig, rig.Controller);
        var joystick = new ScriptedMovement();
        input.AddMovementControls(joystick);
        joystick.Move(new Vector3(1f, 0f, 0f), run: true);
        rig.Controller.ApplyEffectors();
        // The factors registered earlier still apply, so the unit gesture along X is scaled by the
        // same 1.5.
        Assert.Equal(new Vector3(1.5f, 0f, 0f), rig.Controller.InputVelocity);
        joystick.Stop();
        // Checked before the next pass: the movement state changes inside Stop, while the velocity
        // is recomputed only by ApplyEffectors.
        Assert.Equal(Movement.Idle, rig.GetMovement());
        rig.Controller.ApplyEffectors();
        Assert.Equal(Vector3.Zero, rig.Controller.InputVelocity);
    }

    /// <summary>
    /// The newcomer registers while the controller is reading its effectors, so the pass must
    /// neither fail nor include it. The second pass registers it again and still gives 2, not 4.
    /// </summary>
    [Fact]
    public void An_effector_registered_during_a_pass_waits_for_the_next_one()
    {
        using var rig = new MovementRig(Vector3.Zero, withBody: false);
        var late = new FixedEffector(2f);
        rig.Controller.RegisterVelocityEffector(new RegisteringEffector(rig.Controller, late));

        rig.Controller.ApplyEffectors();
        Assert.Equal(1f, rig.Controller.PlayerVelocityMagnitude);
        rig.Controller.ApplyEffectors();
        Assert.Equal(2f, rig.Controller.PlayerVelocityMagnitude);
    }

    [Fact]
    public void A_copy_without_control_turns_every_frame_and_sums_its_speed_once_when_first_asked()
    {
        // HasControl is what separates the two behaviours: without it the velocity is summed on
        // demand, with it in every frame.
        using var rig = new MovementRig(Vector3.Zero, withBody: false) { HasControl = false };
        var sway = new FixedYaw(10f);
        var half = new FixedEffector(0.5f, Vector3.UnitX);
        rig.Controller.RegisterYawEffector(sway);
        rig.Controller.RegisterVelocityEffector(half);
        IStandardUpdater frame = rig.Controller;

        frame.UpdateStandard();
        frame.UpdateStandard();
        // Two frames of 10° give 20°, each with its own reset, while the velocity effector is
        // untouched. This must be asserted before any velocity property is read, because the first
        // read triggers the sum.
        Assert.Equal((20f, 2, 0), (rig.Controller.InputYaw, sway.Resets, half.Resets));
        Assert.Equal(0.5f, rig.Controller.PlayerVelocityMagnitude);
        Assert.Equal(new Vector3(0.5f, 0f, 0f), rig.Controller.InputVelocity);
        Assert.Equal(Vector3.UnitX, rig.Controller.PlayerVelocityDirection);
        // Three properties have been read by now, yet there was one reset: the first read does the
        // sum and the others reuse it.
        Assert.Equal(1, half.Resets);

        // The copy in control sums in its frame: its motor reads the sum in the next physics step.
        rig.HasControl = true;
        frame.UpdateStandard();
        // The second reset happens without any velocity property being read, which shows that the
        // frame itself did the summing.
        Assert.Equal((30f, 2), (rig.Controller.InputYaw, half.Resets));
    }

    /// <summary>
    /// The sum is wrapped by whole turns: 359 + 2 = 361 becomes 1, 10 − 20 = −10 becomes 350, and
    /// 725 loses two turns to become 5.
    /// </summary>
    [Theory]
    [InlineData(359f, 2f, 1f)]
    [InlineData(10f, -20f, 350f)]
    [InlineData(0f, 725f, 5f)]
    public void Yaw_effectors_add_their_change_and_the_heading_stays_in_0_to_360(float start, float change, float expected)
    {
        using var rig = new MovementRig(Vector3.Zero, yaw: start, withBody: false);
        var sway = new FixedYaw(change);
        rig.Controller.RegisterYawEffector(sway);

        rig.Controller.ApplyEffectors();

        Assert.Equal(expected, rig.Controller.InputYaw, 0.001f);
        Assert.Equal(1, sway.Resets);
        // A forced yaw replaces the heading instead of adding to it, and is wrapped in the same
        // way.
        rig.Controller.ForceSetYaw(-90f);
        Assert.Equal(270f, rig.Controller.InputYaw);
    }

    /// <summary>
    /// The angle in the XZ plane is rounded to a multiple of 30° and the length becomes 1. For
    /// (0.3, 1) the angle is about 73.3°, nearest to 60°, which gives (0.5, 0.866); the short (0,
    /// −0.2) grows to (0, −1).
    /// </summary>
    [Theory]
    [InlineData(0.9f, 0.1f, 1f, 0f)]
    [InlineData(0.3f, 1f, 0.5f, 0.8660254f)]
    [InlineData(-1f, 0f, -1f, 0f)]
    [InlineData(0f, -0.2f, 0f, -1f)]
    // 15° lies exactly between 0° and 30°: the even multiple, 0°, wins.
    [InlineData(0.9659258f, 0.2588190f, 1f, 0f)]
    public void Gestures_snap_to_twelve_directions_of_full_length(float x, float z, float expectedX, float expectedZ)
    {
        Vector3 snapped = MovementInputController.Snap(new Vector3(x, 0.25f, z));

        Assert.Equal(expectedX, snapped.X, 0.0001f);
        Assert.Equal(expectedZ, snapped.Z, 0.0001f);
        // Height takes no part in the snapping and passes through as it came.
        Assert.Equal(0.25f, snapped.Y);
        // A zero gesture has no angle and must stay zero; otherwise a resting joystick would turn
        // into a full step in some direction.
        Assert.Equal(Vector3.Zero, MovementInputController.Snap(Vector3.Zero));
    }

    /// <summary>
    /// The multiplier is 1 / stance_speed with an upper limit of 10000, which also covers division
    /// by zero: 0.00005 would give 20000 but is held at 10000.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f)]
    [InlineData(0f, 10000f)]
    [InlineData(0.00005f, 10000f)]
    [InlineData(2f, 0.5f)]
    public void The_stance_change_speeds_up_by_the_inverse_of_the_unit_s_stance_speed(float stanceSpeed, float expected)
    {
        using var rig = new MovementRig(Vector3.Zero, withBody: false);
        rig.Parameters["stance_speed"] = stanceSpeed;
        Assert.Equal(expected, rig.Controller.StanceChangeSpeedMultiplier, 0.001f);

        // Without a character the parameters are not consulted: the multiplier falls back to 1
        // although stance_speed is still set.
        rig.Character = false;
        Assert.Equal((1f, 1f, 1f), (rig.Controller.StanceChangeSpeedMultiplier, rig.Controller.AccelerationPerFrame, rig.Controller.ClimbingCoeff));
    }

    [Fact]
    public void Standing_up_under_a_low_ceiling_is_refused_with_a_toast_but_crouching_fits()
    {
        MovementRig.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        // Centred at 1.7 with a thickness of 0.2, the ceiling has its underside at 1.6: too low
        // for the standing capsule of 1.8, high enough for the crouching one of 1.5.
        MovementRig.Box("Ceiling", new Vector3(0f, 1.7f, 0f), new Vector3(20f, 0.2f, 20f));
        using var rig = new MovementRig(new Vector3(0f, 0f, 0f));
        // Set on the rig directly, which skips the controller's space check and plays no foley, so
        // the lists below start empty.
        rig.SetStance(Stance.Prone);

        rig.Controller.SetStance(Stance.Stand);
        Assert.Equal(Stance.Prone, rig.Stance);
        Assert.Equal([LegacyCharacterController.NotEnoughSpaceMessage], rig.Toasts);
        Assert.Empty(rig.Foley);

        rig.Controller.SetStance(Stance.Crouch);
        Assert.Equal(Stance.Crouch, rig.Stance);
        Assert.Equal([(Stance.Prone, Stance.Crouch)], rig.Foley);
    }

    [Fact]
    public void A_bot_turns_and_changes_stance_at_once_without_a_space_check()
    {
        // The same ceiling height that stops a player's controller from standing up, so the
        // success below shows that the bot's controller does not check for space.
        MovementRig.Box("Ceiling", new Vector3(0f, 1.7f, 0f), new Vector3(20f, 0.2f, 20f));
        var bot = new DiContainerless().Soldier();
        var capsule = new PlayerCapsuleCollider(bot.SceneObject.AddComponent<CapsuleCollider>());
        var controller = new NPCCharacterController(bot, capsule, 370f);
        Assert.Equal(10f, controller.InputYaw);
        controller.ForceSetYaw(-30f);
        Assert.Equal(330f, controller.InputYaw);

        bot.SetStance(Stance.Prone);
        controller.SetStance(Stance.Stand);

        Assert.Equal(Stance.Stand, bot.Stance);
        // Only the stance changes at once; the capsule is still on its way to the new shape.
        Assert.True(capsule.IsUpdating);
        Assert.Equal((false, false, Vector3.Zero, 1f), (controller.HasMovingInput, controller.HasRunningInput, controller.MotorVelocity, controller.StanceChangeSpeedMultiplier));
    }

    /// <summary>
    /// Each row samples one moment of a transition. Rising from a crouch, 0.16 s of 0.3 s gives 1.5
    /// + 0.3 × 0.533 = 1.66 m; going prone, 0.46 s is 0.16 s into the stretch and gives 0.3 + 1.2 ×
    /// 0.533 = 0.94 m. Conforming to the slope is expected only in the rows just before the axis
    /// turns.
    /// </summary>
    public static TheoryData<Stance, Stance, float, float, float, float, PlayerCapsuleCollider.CapsuleDirecction, bool> CapsuleCases => new()
    {
        // from, to, seconds into the change, expected radius, height, centre y, axis, conform to slope.
        // Crouching lowers at once; standing up from a crouch blends over 0.3 s.
        { Stance.Stand, Stance.Crouch, 0.02f, 0.4f, 1.5f, 0.75f, PlayerCapsuleCollider.CapsuleDirecction.AxisY, false },
        { Stance.Crouch, Stance.Stand, 0.16f, 0.4f, 1.66f, 0.83f, PlayerCapsuleCollider.CapsuleDirecction.AxisY, false },
        { Stance.Crouch, Stance.Stand, 0.3f, 0.4f, 1.8f, 0.9f, PlayerCapsuleCollider.CapsuleDirecction.AxisY, false },
        // Going prone keeps the standing shape for 0.3 s, turns into a 0.3 m sphere along Z, and stretches to 1.5 m by 0.6 s.
        { Stance.Stand, Stance.Prone, 0.28f, 0.4f, 1.8f, 0.9f, PlayerCapsuleCollider.CapsuleDirecction.AxisY, true },
        { Stance.Stand, Stance.Prone, 0.32f, 0.3f, 0.38f, 0.3f, PlayerCapsuleCollider.CapsuleDirecction.AxisZ, false },
        { Stance.Stand, Stance.Prone, 0.46f, 0.3f, 0.94f, 0.3f, PlayerCapsuleCollider.CapsuleDirecction.AxisZ, false },
        { Stance.Stand, Stance.Prone, 0.62f, 0.3f, 1.5f, 0.3f, PlayerCapsuleCollider.CapsuleDirecction.AxisZ, false },
        // Standing up from prone turns the axis at 0.42 s, then height and centre blend until the snap to the end at 0.6 s.
        { Stance.Prone, Stance.Stand, 0.4f, 0.3f, 1.5f, 0.3f, PlayerCapsuleCollider.CapsuleDirecction.AxisZ, true },
        { Stance.Prone, Stance.Stand, 0.44f, 0.4f, 0.47f, 0.33f, PlayerCapsuleCollider.CapsuleDirecction.AxisY, false },
        { Stance.Prone, Stance.Stand, 0.62f, 0.4f, 1.8f, 0.9f, PlayerCapsuleCollider.CapsuleDirecction.AxisY, false },
    };

    [Theory]
    [MemberData(nameof(CapsuleCases))]
    public void The_capsule_reshapes_over_its_transition(Stance from, Stance to, float seconds, float radius, float height, float centre,
        PlayerCapsuleCollider.CapsuleDirecction axis, bool conform)
    {
        var collider = new SceneObject("body").AddComponent<CapsuleCollider>();
        var capsule = new PlayerCapsuleCollider(collider);
        // The high speed and the full second bring the starting shape to its end, so the
        // transition under test does not begin from a half-finished one.
        capsule.AdaptToStance(from, 1000f);
        capsule.UpdateCollider(1f);

        // A stance speed of 0 or less counts as 1.
        capsule.AdaptToStance(to, 0f);
        // Rounded rather than cut off: 0.28 / 0.02 may come out slightly under 14 in floating
        // point, and losing a step would sample the wrong side of an axis turn.
        int steps = (int)MathF.Round(seconds / 0.02f);
        for (int i = 0; i < steps; i++)
            capsule.UpdateCollider(0.02f);

        PlayerCapsuleCollider.Shape shape = capsule.Current;
        Assert.Equal(radius, shape.Radius, 0.001f);
        Assert.Equal(height, shape.Height, 0.02f);
        Assert.Equal(centre, shape.CenterY, 0.02f);
        Assert.Equal((axis, conform), (shape.Axis, capsule.ConformToSlope));
    }

    /// <summary>
    /// Reports a normalised stress of 1 and the given load as strength, so their product is the
    /// load itself; the cap of 0.8 is the one the speed cases rely on.
    /// </summary>
    private sealed class FixedStress(float load) : IPlayerStress
    {
        /// <summary>
        /// The empty accessors accept subscribers and drop them, as this stress never changes.
        /// </summary>
        public event EventHandler<PlayerStressEventArg>? PlayerStressed { add { } remove { } }

        public float Stress { get; set; }

        public CharacterBehaviour Controller => null!;

        public float StressPerHitFactor => 0f;

        public float StressPerProximity => 0f;

        public float MaxDistanceStress => 0f;

        public IReadOnlyList<CharacterBehaviour> StressedByList => [];

        public float NormalizedStress => 1f;

        public float Strength => load;

        public float MaxStress => 100f;

        public float MaxStressStrengthByStress => 0.8f;

        public void InflictStress(CharacterBehaviour? stresser, StressType type, int damage)
        {
        }

        public void Dispose()
        {
        }
    }

    /// <summary>
    /// Reset only counts and does not clear the change, so every pass adds the same amount again
    /// and the resets equal the passes.
    /// </summary>
    private sealed class FixedYaw(float change) : IYawEffector
    {
        public int Resets { get; private set; }

        public float EffectYaw => change;

        public void Reset() => Resets++;
    }

    /// <summary>
    /// Registers the other effector from inside the Direction getter, the moment at which the
    /// controller is in the middle of a pass. Its own zero direction and factor of 1 leave the
    /// result to the late effector alone.
    /// </summary>
    private sealed class RegisteringEffector(IEffectorsApplier applier, IVelocityEffector late) : IVelocityEffector
    {
        public Vector3 Direction
        {
            get
            {
                applier.RegisterVelocityEffector(late);
                return Vector3.Zero;
            }
        }

        public float SpeedFactor => 1f;

        public void Reset()
        {
        }
    }

    /// <summary>
    /// Creates a bot's PlayerBehaviour through a new container to which nothing has been bound, so
    /// no match or network is needed.
    /// </summary>
    private sealed class DiContainerless
    {
        public PlayerBehaviour Soldier() => new Ostrelan.Platform.DI.DiContainer().InstantiateComponentOnNewSceneObject<PlayerBehaviour>("bot");
    }
}
