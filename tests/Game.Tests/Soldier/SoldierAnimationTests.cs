/*
 * Checks how LegacyPlayerAnimation turns movement, aim, reload, stance and death calls into
 * animator parameters. The constructor builds a body with a child model that carries an Animator
 * and a LimbIK, and registers that model with the animation under test. Tests advance time through
 * _now and step both sides by hand: Animator.Update moves the states on, then UpdateLate or
 * UpdateAimAnimationPitch reads them and writes parameters. After a trigger the animator has to be
 * updated first, or the animation would still find the Empty state.
 */
using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.Animation;
using VeskCo.Game.Character;

namespace Ostrelan.Game.Tests.Soldier;

/// <summary>
/// The soldier animation's parameters on a small controller of its own: an empty base layer, an aim layer and an
/// arms layer whose reload and reshoot states end when the test says so.
/// </summary>
public sealed class SoldierAnimationTests : GameTest
{
    /// <summary>
    /// ReloadLayerIndex has to select the Arms layer, because no other layer has a state tagged
    /// Reload. Transitions have duration 0, so a single Animator.Update enters or leaves a state.
    /// Reload and Reshoot have no exit but the Done flag, which keeps them running for as long as a
    /// test needs.
    /// </summary>
    private const string ControllerJson = """
        {
          "name": "fake",
          "parameters": [
            { "name": "Move", "type": "bool" }, { "name": "VelocityX", "type": "float" }, { "name": "VelocityY", "type": "float" },
            { "name": "Stance", "type": "int" }, { "name": "StanceSpeed", "type": "float", "default": 1 },
            { "name": "Reload", "type": "trigger" }, { "name": "ReloadSpeed", "type": "float", "default": 1 },
            { "name": "Reshoot", "type": "trigger" }, { "name": "Dead", "type": "bool" }, { "name": "AimY", "type": "float" },
            { "name": "Done", "type": "bool" }
          ],
          "layers": [
            { "name": "Base", "states": [ { "name": "Stand", "tag": "Move" } ] },
            { "name": "Aim", "states": [ { "name": "Aim" } ] },
            { "name": "Arms", "states": [
              { "name": "Empty", "transitions": [
                { "to": "Reload", "conditions": [ { "parameter": "Reload", "mode": "if" } ], "duration": 0 },
                { "to": "Reshoot", "conditions": [ { "parameter": "Reshoot", "mode": "if" } ], "duration": 0 } ] },
              { "name": "Reload", "tag": "Reload", "transitions": [ { "to": "Empty", "conditions": [ { "parameter": "Done", "mode": "if" } ], "duration": 0 } ] },
              { "name": "Reshoot", "tag": "Reshoot", "transitions": [ { "to": "Empty", "conditions": [ { "parameter": "Done", "mode": "if" } ], "duration": 0 } ] }
            ] }
          ]
        }
        """;

    private readonly FakeCharacter _character = new();
    private readonly SceneObject _body;
    private readonly PlayerModel _model;
    private readonly Animator _animator;
    private readonly LimbIK _leftHand;
    /// <summary>
    /// Seconds on the test's own clock. The animation reads it through the lambda passed in the
    /// constructor, so controls age only when a test adds to this field.
    /// </summary>
    private float _now = 100f;
    private readonly LegacyPlayerAnimation _animation;

    public SoldierAnimationTests()
    {
        // Made here, not in a field initialiser, which would run before the base resets the engine.
        _body = new SceneObject("soldier");
        var modelObject = new SceneObject("model");
        modelObject.Transform.SetParent(_body.Transform, false);
        _animator = modelObject.AddComponent<Animator>();
        _animator.RuntimeAnimatorController = AnimatorControllerJson.Parse(ControllerJson, "fake.controller.json", _ => null);
        _leftHand = modelObject.AddComponent<LimbIK>();
        _model = modelObject.AddComponent<PlayerModel>();
        // One fake fills both roles, the controllable character and the pitch state. With
        // registerForUpdates false the tests call UpdateLate themselves, at exactly the clock
        // value they want to check.
        _animation = new LegacyPlayerAnimation(_character, _character, _body.Transform, () => _now, registerForUpdates: false);
        _animation.RegisterPlayermodel(_model);
    }

    /// <summary>
    /// The two velocities differ so that swapped axes would fail. Controls 0.5 s old still drive
    /// the legs and controls 1.5 s old do not; the last row has fresh controls, so there the
    /// missing input alone must zero both values.
    /// </summary>
    [Theory]
    [InlineData(true, 0.5f, true, 1.2f, 3.4f)]
    [InlineData(true, 1.5f, false, 0f, 0f)]   // stale: the controls stopped arriving a second ago
    [InlineData(false, 0f, false, 0f, 0f)]    // no input: the motor eases out, the legs stop at once
    public void Movement_drives_the_walk_blend_until_it_goes_stale(bool input, float later, bool move, float vx, float vy)
    {
        _character.Controller.HasMovingInput = input;
        _animation.SetMoveAnimationVelocity(1.2f, 3.4f);
        _now += later;
        _animation.UpdateLate();

        Assert.Equal(move, _animator.GetBool(HashCache.Move));
        Assert.Equal(vx, _animator.GetFloat(HashCache.VelocityX), 3);
        Assert.Equal(vy, _animator.GetFloat(HashCache.VelocityY), 3);
        Assert.Equal(vx, _animation.VelocityX, 3);
    }

    /// <summary>
    /// Controls arrive here as writes to VelocityY, not through SetMoveAnimationVelocity. The loop
    /// spans 2.5 s, yet each check sees a write only 0.5 s old, so writing the same value again
    /// must renew its age. The 0.6 s added afterwards makes the last write 1.1 s old, and walking
    /// ends.
    /// </summary>
    [Fact]
    public void A_remote_copy_walks_while_its_controls_arrive_and_stops_a_second_after_the_last()
    {
        for (int i = 0; i < 5; i++)
        {
            _animation.VelocityY = 2f;
            _now += 0.5f;
            _animation.UpdateLate();
            Assert.True(_animator.GetBool(HashCache.Move));
        }
        _now += 0.6f;
        _animation.UpdateLate();

        Assert.False(_animator.GetBool(HashCache.Move));
        Assert.Equal(0f, _animator.GetFloat(HashCache.VelocityY));
    }

    /// <summary>
    /// Both starting values are needed: with true alone, code that simply enabled the hand after a
    /// reload would pass, although it would switch on a hand that had been off before.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_reload_takes_the_left_hand_off_until_its_states_end_and_then_restores_it(bool enabledBefore)
    {
        _leftHand.Enabled = enabledBefore;
        _animation.SetReloadAnimationSpeed(0.5f);
        _animation.PlayReloadAnimation();
        // Consumes the trigger and enters the Reload state, so that UpdateLate finds the tag and
        // takes the hand off.
        _animator.Update(0.1f);
        _animation.UpdateLate();

        Assert.Equal(0.5f, _animator.GetFloat(HashCache.ReloadSpeed));
        Assert.True(_animator.GetCurrentAnimatorStateInfo(LegacyPlayerAnimation.ReloadLayerIndex).IsTag("Reload"));
        Assert.False(_leftHand.Enabled);

        _animator.SetBool("Done", true);
        _animator.Update(0.1f);
        _animation.UpdateLate();
        Assert.Equal(enabledBefore, _leftHand.Enabled);
    }

    /// <summary>
    /// With the body level the target is 0 - 20 = -20. Once the tagged state runs, each call leaves
    /// 40% of the value: -20 × 0.4 = -8, then -8 × 0.4 = -3.2. The value moves per call and not per
    /// second, since _now does not change here.
    /// </summary>
    [Theory]
    [InlineData("Reload")]
    [InlineData("Reshoot")]
    public void During_a_reload_or_reshoot_the_aim_eases_to_level(string trigger)
    {
        // Looking 20 degrees down from a level body: the aim value heads for -20, up being positive.
        for (int i = 0; i < 30; i++)
            _animation.UpdateAimAnimationPitch(20f);
        Assert.Equal(-20f, _animator.GetFloat(HashCache.AimY), 2);

        _animator.SetTrigger(trigger);
        _animator.Update(0.1f);
        _animation.UpdateAimAnimationPitch(20f);
        Assert.Equal(-8f, _animator.GetFloat(HashCache.AimY), 2);
        _animation.UpdateAimAnimationPitch(20f);
        Assert.Equal(-3.2f, _animator.GetFloat(HashCache.AimY), 2);
    }

    /// <summary>
    /// The aim is relative to the body: its tilt minus the look pitch, here 10 - 0 = 10. Thirty
    /// calls bring the eased value to within two decimals of that.
    /// </summary>
    [Fact]
    public void A_body_tilted_down_a_slope_aims_up_by_its_tilt()
    {
        _body.Transform.Rotation = Rotations.Euler(10f, 0f, 0f);
        for (int i = 0; i < 30; i++)
            _animation.UpdateAimAnimationPitch(0f);
        Assert.Equal(10f, _animator.GetFloat(HashCache.AimY), 2);
    }

    /// <summary>
    /// The second speed, 3, must leave the first, 1.5, in place. The stance reaches the animator as
    /// an integer, with Prone as 2, so controller conditions depend on that number.
    /// </summary>
    [Fact]
    public void Only_the_first_stance_speed_reaches_the_animator_and_stance_and_death_are_set()
    {
        _animation.SetChangeStanceAnimationSpeed(1.5f);
        _animation.SetChangeStanceAnimationSpeed(3f);
        _animation.UpdateStanceAnimation(Stance.Prone);
        _animation.UpdateDeathAnimationState(true);

        Assert.Equal(1.5f, _animator.GetFloat(HashCache.StanceSpeed));
        Assert.Equal(2, _animator.GetInteger(HashCache.Stance));
        Assert.True(_animator.GetBool(HashCache.Dead));
    }

    [Fact]
    public void Without_a_model_nothing_is_sent_and_nothing_fails()
    {
        // RegisterPlayermodel is not called on this instance, so each call below has to cope
        // without an animator.
        var bare = new LegacyPlayerAnimation(_character, _character, _body.Transform, () => _now, registerForUpdates: false);
        bare.SetMoveAnimationVelocity(1f, 1f);
        bare.PlayReloadAnimation();
        bare.UpdateAimAnimationPitch(5f);
        bare.UpdateLate();
        Assert.False(bare.IsReady);
        Assert.Empty(Errors);
    }

    private sealed class FakeCharacter : ICharacterControllable, IPitchState
    {
        public FakeController Controller { get; } = new();

        public IEffectorsApplier? EffectorsApplier => null;

        public ICharacterController? CharacterController => Controller;

        public MovementInputController? MovementInputController => null;

        public float Pitch { get; set; }

        public void AddPitch(float delta) => Pitch += delta;
    }

    private sealed class FakeController : ICharacterController
    {
        public float InputYaw => 0f;

        /// <summary>
        /// Starts true, so tests that never touch it run as if movement input were held; otherwise
        /// the walk blend would be zero whatever the velocities.
        /// </summary>
        public bool HasMovingInput { get; set; } = true;

        public bool HasRunningInput => false;

        public Vector3 MotorVelocity => Vector3.Zero;

        public float StanceChangeSpeedMultiplier => 1f;

        public void SetStance(Stance stance)
        {
        }

        public void ForceSetYaw(float yaw)
        {
        }

        public void Dispose()
        {
        }
    }
}
