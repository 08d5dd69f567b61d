/*
 * Drives TutorialLookCheck frame by frame with a camera turned by hand and watches the raised
 * keys, the eye and the impact. The constructor places the look targets on a map parameters object
 * before calling Init; a test then aims the camera, positions a target with At, starts CheckLeft
 * or CheckRight and runs frames of 1/60 s. Raised and Camera come from TutorialLevelTest.
 */
using Ostrelan.Platform;
using VeskCo.Osk.Tutorial;

namespace Ostrelan.Game.Tests.Tutorial.Level;

/// <summary>The look check: the eye over a target ahead, the key after half a second within 10 degrees, then the impact flash.</summary>
public sealed class TutorialLookCheckTests : TutorialLevelTest
{
    private readonly TutorialLookCheck _check;
    private readonly SceneObject _cable;
    private readonly SceneObject _tyres;

    public TutorialLookCheckTests()
    {
        _cable = new SceneObject("Cable");
        _tyres = new SceneObject("Tyres");
        var parameters = new SceneObject(TutorialReferences.MapParametersName).AddComponent<TutorialReferences>();
        parameters.LeftTarget = _cable;
        parameters.RightTarget = _tyres;
        _check = new SceneObject("Overlay").AddComponent<TutorialLookCheck>();
        _check.Eye = new SceneObject("Eye");
        _check.Impact = new SceneObject("Impact");
        // Both start switched off, so finding one active later shows that the check turned it on.
        _check.Eye.SetActive(false);
        _check.Impact.SetActive(false);
        Frame();
        _check.Init();
    }

    [Theory]
    [InlineData(10f, true)]
    [InlineData(10.1f, false)]
    [InlineData(-10f, true)]
    public void The_key_comes_within_ten_degrees_only(float away, bool raised)
    {
        Look(90f);
        _tyres.Transform.Position = At(90f + away);
        Assert.Same(_tyres, _check.CheckRight(TutorialStageKey.LookRight));
        Assert.Equal(MathF.Abs(away), TutorialLookCheck.AngleTo(Camera.Transform, _tyres.Transform.Position), 2);
        // 1.5 s is well past the half second, so in the 10.1-degree case the angle alone holds the
        // key back.
        Frames(90);

        Assert.Equal(raised ? [TutorialStageKey.LookRight] : [], Raised);
        // The eye shows over a target ahead until the key.
        Assert.Equal(!raised, _check.Eye!.ActiveSelf);
    }

    [Fact]
    public void A_player_already_looking_at_the_target_completes_after_half_a_second_and_the_impact_flashes()
    {
        Look(-80f);
        _cable.Transform.Position = At(-80f);
        Assert.Same(_cable, _check.CheckLeft(TutorialStageKey.LookLeft));
        Frames(24); // 0.4 s
        Assert.Empty(Raised);
        Assert.True(_check.Eye!.ActiveSelf);

        // 33 frames in all, or 0.55 s, just past the half second.
        Frames(9);
        Assert.Equal([TutorialStageKey.LookLeft], Raised);
        Assert.False(_check.Eye.ActiveSelf);
        Assert.True(_check.Impact!.ActiveSelf);
        // The impact follows the target while the camera turns away, then goes.
        Look(0f);
        Frames(33);
        Assert.False(_check.Impact.ActiveSelf);
        Assert.Single(Raised);
    }

    [Fact]
    public void A_target_behind_the_camera_hides_the_eye_and_turning_round_completes_it()
    {
        Look(0f);
        _tyres.Transform.Position = At(180f);
        _check.CheckRight(TutorialStageKey.LookRight);
        Frames(40);
        Assert.False(_check.Eye!.ActiveSelf);
        Assert.Empty(Raised);

        // Turned part way it is ahead of the camera, though not yet looked at.
        Look(120f);
        Frames(3);
        Assert.True(_check.Eye.ActiveSelf);
        Assert.Empty(Raised);
        // Now 5 degrees off, and three frames suffice: the half second counts from the start of
        // the check, 43 frames ago, not from the moment the target is looked at.
        Look(175f);
        Frames(3);
        Assert.Equal([TutorialStageKey.LookRight], Raised);
    }

    [Fact]
    public void Disabling_the_check_stops_it_without_the_key()
    {
        Look(0f);
        _tyres.Transform.Position = At(0f);
        _check.CheckRight(TutorialStageKey.LookRight);
        // About 0.17 s, too early for the key; the 60 frames after it would be ample if the check
        // still ran.
        Frames(10);
        _check.Enabled = false;
        Frames(60);
        Assert.Empty(Raised);
        Assert.False(_check.Eye!.ActiveSelf);
    }
}
