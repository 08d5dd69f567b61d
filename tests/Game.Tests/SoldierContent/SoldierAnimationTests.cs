/*
 * Plays a generated soldier through the generated controller and judges the result by state names,
 * tags and bone positions. Spawn has to come first in a test, since it fills the fields that Run,
 * At and the assertions rely on. A test then sets animator parameters, lets Run step the engine so
 * they take effect, and reads the pose through At. Footsteps travel the other way: events from the
 * playing clips reach the Steps component, which keeps the clip names for the walking test.
 */
using System.Numerics;
using Ostrelan.ContentTool;
using Ostrelan.Platform;
using Ostrelan.Platform.Animation;
using static Ostrelan.Game.Tests.SoldierContent.SoldierModelTests;

namespace Ostrelan.Game.Tests.SoldierContent;

/// <summary>A generated soldier played by the generated controller and clips, headless.</summary>
public sealed class SoldierAnimationTests : GameTest
{
    /// <summary>
    /// Loaded on the first Spawn and then shared by the tests, while each Spawn makes its own
    /// Animator. A clip name missing from the loaded set resolves to null instead of throwing
    /// during the lookup.
    /// </summary>
    private static readonly Lazy<AnimatorController> Controller = new(() =>
    {
        var clips = ModelClipImport.LoadClips(Path.Combine(ContentRoot, ContentGenerator.ClipsFile));
        return AnimatorControllerJson.Load(Path.Combine(ContentRoot, ContentGenerator.ControllerFile), clips.GetValueOrDefault);
    });

    private Animator _animator = null!;
    private Transform _root = null!;
    private Steps _steps = null!;

    private void Spawn()
    {
        var model = GltfLoader.Load(Path.Combine(ContentRoot, "models", "soldiers", "us1960rifleman", "1960 US Rifleman.glb"))!;
        var soldier = model.Instantiate();
        _root = soldier.Transform;
        _animator = soldier.AddComponent<Animator>();
        _animator.RuntimeAnimatorController = Controller.Value;
        _steps = soldier.AddComponent<Steps>();
        _steps.Animator = _animator;
    }

    /// <summary>
    /// A remainder counts as a whole step: 0.05 s takes two steps, and exactly 1/30 s takes one.
    /// </summary>
    private void Run(float seconds)
    {
        for (float t = 0; t < seconds; t += 1f / 30f)
            EngineLoop.Step(1f / 30f);
    }

    private Vector3 At(string name) => Find(_root, name)!.Position;

    [Fact]
    public void The_controller_has_the_parameters_layers_and_tags_the_game_sets_and_reads()
    {
        Spawn();
        foreach (var name in new[] { "Move", "VelocityX", "VelocityY", "ReloadSpeed", "Reshoot", "Reload", "Stance", "Dead", "AimY", "StanceSpeed" })
            Assert.True(_animator.HasParameter(Animator.StringToHash(name)), name);
        Assert.Equal(3, _animator.LayerCount);
        Run(0.1f);
        Assert.True(_animator.GetCurrentAnimatorStateInfo(0).IsTag("Move"));
    }

    [Fact]
    public void Walking_strides_and_steps_with_the_clip_that_raised_each_step()
    {
        Spawn();
        Run(0.5f);
        // The standing pose is read before Move is set, as the baseline for the foot gap checked
        // at the end.
        var idleLeft = At("LeftFoot");
        var idleRight = At("RightFoot");
        _animator.SetBool("Move", true);
        _animator.SetFloat("VelocityY", 2f);
        var spread = new List<float>();
        // Sampling after every single step for 1.5 s catches both extremes. The gap is signed,
        // positive while the left foot leads, so a large maximum and a large negative minimum
        // together show that the feet alternate.
        for (int i = 0; i < 45; i++)
        {
            Run(1f / 30f);
            spread.Add(At("LeftFoot").Z - At("RightFoot").Z);
        }

        Assert.True(_animator.GetCurrentAnimatorStateInfo(0).IsTag("Move"));
        // The feet pass each other: one leads, then the other, by a stride of a few tens of centimetres.
        Assert.True(spread.Max() > 0.25f && spread.Min() < -0.25f, $"stride {spread.Min():0.00}..{spread.Max():0.00}");
        Assert.True(MathF.Abs(idleLeft.Z - idleRight.Z) < 0.15f);
        // Raised is not cleared after the idle half second, so a step sounded while standing would
        // count here and fail the name check below.
        Assert.InRange(_steps.Raised.Count, 2, 6);
        Assert.All(_steps.Raised, clip => Assert.Equal("walk_forward", clip));
    }

    [Theory]
    [InlineData(0, 0.8f, 1.0f, 1.5f)]
    [InlineData(1, 0.45f, 0.7f, 0.9f)]
    [InlineData(2, 0.05f, 0.3f, 0.55f)]
    public void Each_stance_poses_the_body_and_the_hands_keep_the_weapon(int stance, float hipsLow, float hipsHigh, float headMax)
    {
        Spawn();
        _animator.SetInteger("Stance", stance);
        Run(1.5f);
        Assert.True(_animator.GetCurrentAnimatorStateInfo(0).IsName(stance switch { 0 => "Stand", 1 => "Crouch", _ => "Prone" }));
        Assert.InRange(At("Hips").Y, hipsLow, hipsHigh);
        // The limit is headMax plus 0.3 m, so 1.8 m standing and 0.85 m prone.
        Assert.True(At("Head").Y < headMax + 0.3f);
        // The authored holds put the left wrist on the hand guard and the weapon ahead of the chest.
        Assert.True(Vector3.Distance(At("LeftHand"), At("LeftHandTarget")) < 0.05f,
            $"left hand {Vector3.Distance(At("LeftHand"), At("LeftHandTarget")):0.000} m off the guard");
        Assert.True(At("Muzzle").Z > At("Chest").Z + 0.4f);
    }

    [Fact]
    public void Reloading_plays_on_the_arm_layer_with_its_tag_and_returns()
    {
        Spawn();
        Run(0.2f);
        // Set before the trigger, so the reload starts at this speed; it has to be over within 1.7
        // s of the trigger.
        _animator.SetFloat("ReloadSpeed", 2f);
        _animator.SetTrigger("Reload");
        Run(0.2f);
        Assert.True(_animator.GetCurrentAnimatorStateInfo(2).IsTag("Reload"));
        Run(1.5f);
        Assert.False(_animator.GetCurrentAnimatorStateInfo(2).IsTag("Reload"));
    }

    [Fact]
    public void Aiming_up_raises_the_muzzle_and_death_lays_the_body_down()
    {
        Spawn();
        Run(0.2f);
        float level = At("Muzzle").Y;
        _animator.SetFloat("AimY", 50f);
        Run(0.2f);
        Assert.True(At("Muzzle").Y > level + 0.2f);

        // AimY is still 50, so the body must end up low even with the aim left raised.
        _animator.SetBool("Dead", true);
        Run(2f);
        Assert.True(_animator.GetCurrentAnimatorStateInfo(0).IsTag("Dead"));
        Assert.True(At("Head").Y < 0.5f && At("Hips").Y < 0.35f, $"head {At("Head").Y:0.00}, hips {At("Hips").Y:0.00}");
    }

    private sealed class Steps : Behaviour
    {
        private readonly List<AnimatorClipInfo> _clips = new();
        public readonly List<string> Raised = new();
        public Animator Animator = null!;

        // As the footstep player does: only the heaviest clip of the base layer sounds.
        public void FootStepsEvent(AnimationEvent e)
        {
            Animator.GetCurrentAnimatorClipInfo(0, _clips);
            // With a walk at weight 0.7 and another clip at 0.3, only the walk's event is
            // recorded. On equal weights the sort is stable, so the clip listed first wins.
            var dominant = _clips.OrderByDescending(c => c.Weight).FirstOrDefault();
            if (ReferenceEquals(dominant.Clip, e.Clip))
                Raised.Add(e.Clip.Name);
        }

        public void CharacterFoleyEvent(AnimationEvent e)
        {
        }
    }
}
