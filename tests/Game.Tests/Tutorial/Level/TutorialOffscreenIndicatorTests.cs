/*
 * Checks how TutorialOffscreenIndicator picks an arrow: it measures half the horizontal view into
 * maxAngle, compares the target's yaw from the camera with it and shows the left or right arrow
 * when the target lies outside. Further tests cover when that angle is measured again and the rule
 * of one instance, held in the static Instance. The camera from TutorialLevelTest has a 60-degree
 * vertical view at 16:9, hence the 45.75 degrees that recur here.
 */
using Ostrelan.Platform;
using VeskCo.Osk.Tutorial;

namespace Ostrelan.Game.Tests.Tutorial.Level;

/// <summary>The screen-edge arrow: half the horizontal view, the side an off-view target lies on, and its one instance.</summary>
public sealed class TutorialOffscreenIndicatorTests : TutorialLevelTest
{
    /// <summary>
    /// Both arrows start off, so one that is on was switched on by the indicator. The name tells
    /// several indicators apart in one test.
    /// </summary>
    private static TutorialOffscreenIndicator Indicator(string name = "Indicator")
    {
        var so = new SceneObject(name);
        var indicator = so.AddComponent<TutorialOffscreenIndicator>();
        indicator.leftArrow = new SceneObject(name + " Left");
        indicator.rightArrow = new SceneObject(name + " Right");
        indicator.leftArrow.SetActive(false);
        indicator.rightArrow.SetActive(false);
        return indicator;
    }

    [Theory]
    [InlineData(60f, 16f / 9f, 45.75f)]
    [InlineData(60f, 1f, 30f)]
    [InlineData(90f, 1f, 45f)]
    [InlineData(40f, 4f / 3f, 25.89f)]
    public void Half_the_horizontal_view_comes_from_the_vertical_one_and_the_aspect(float vertical, float aspect, float expected)
    {
        // Half the horizontal view is atan(tan(vertical / 2) * aspect). For 60 degrees at 16:9
        // that is atan(0.577 * 1.778) = 45.75; at a square aspect it is simply half the vertical
        // angle.
        Assert.Equal(expected, TutorialOffscreenIndicator.GetHalfHoizontalFOV(vertical, aspect), 2);
    }

    [Theory]
    [InlineData(0f, false, false)]
    [InlineData(30f, false, false)] // inside the 45.75-degree half view
    [InlineData(-45f, false, false)]
    [InlineData(50f, false, true)]
    [InlineData(120f, false, true)]
    [InlineData(180f, true, false)] // straight behind counts as left
    [InlineData(-50f, true, false)]
    [InlineData(-150f, true, false)]
    public void The_arrow_shows_on_the_side_of_a_target_outside_the_view(float targetYaw, bool left, bool right)
    {
        var indicator = Indicator();
        Look(0f);
        var target = new SceneObject("Target");
        target.Transform.Position = At(targetYaw);
        indicator.SetTarget(target);
        Frames(2);

        Assert.Same(indicator, TutorialOffscreenIndicator.Instance);
        Assert.Equal(45.75f, indicator.maxAngle, 2);
        Assert.Equal((left, right), (indicator.leftArrow!.ActiveSelf, indicator.rightArrow!.ActiveSelf));

        // No target, or one switched off, shows nothing.
        target.SetActive(false);
        Frame();
        Assert.Equal((false, false), (indicator.leftArrow.ActiveSelf, indicator.rightArrow.ActiveSelf));
        target.SetActive(true);
        // The target is switched on again first, so the arrows stay off because it was removed and
        // not because it is inactive.
        indicator.RemoveTarget();
        Frame();
        Assert.Equal((false, false), (indicator.leftArrow.ActiveSelf, indicator.rightArrow.ActiveSelf));
    }

    [Theory]
    [InlineData(CameraMode.ThirdPerson, CameraMode.Panning, false)]
    [InlineData(CameraMode.Panning, CameraMode.ThirdPerson, false)]
    [InlineData(CameraMode.ThirdPerson, CameraMode.FirstPerson, true)]
    [InlineData(CameraMode.FirstPerson, CameraMode.ThirdPerson, true)]
    [InlineData(CameraMode.Panning, CameraMode.Dead, true)]
    public void A_camera_mode_change_measures_the_view_again_except_between_third_person_and_panning(CameraMode from, CameraMode to, bool measured)
    {
        var indicator = Indicator();
        // Lets the indicator measure the 60-degree view first; without this frame there would be
        // no 45.75 for the unmeasured cases to keep.
        Frame();
        // The scope narrows the view before the mode change is announced.
        Camera.FieldOfView = 20f;
        indicator.OnChangeMode(null!, from, to);

        // Measured again, the angle drops to about 17.4 degrees, far enough from 45.75 to tell the
        // two outcomes apart.
        float expected = measured ? TutorialOffscreenIndicator.GetHalfHoizontalFOV(20f, 16f / 9f) : 45.75f;
        Assert.Equal(expected, indicator.maxAngle, 2);
    }

    [Fact]
    public void A_second_indicator_removes_itself_and_none_stays_outside_the_tutorial()
    {
        var first = Indicator("First");
        Frame();
        var second = Indicator("Second");
        Frames(2);
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(first, TutorialOffscreenIndicator.Instance);

        // Clearing the first instance matters for the last part: with Instance null, the indicator
        // made outside the tutorial can only go because of the flag, not as a duplicate.
        SceneObject.Destroy(first.SceneObject);
        Frame();
        Assert.Null(TutorialOffscreenIndicator.Instance);

        PersistentData.RunningTutorial = false;
        var outside = Indicator("Outside");
        Frames(2);
        Assert.True(outside.SceneObject.IsDestroyed);
        Assert.Null(TutorialOffscreenIndicator.Instance);
    }
}
