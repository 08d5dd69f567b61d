/*
 * Checks three small touch helpers: the drag threshold derived from screen density, the pairing of
 * clicks into double clicks, and the finger mark that glides to a target. The first is tested both
 * as a pure function and as a component; the other two depend on time, which the tests advance by
 * hand through Frame or Advance.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

namespace Ostrelan.Game.Tests.Controls;

public sealed class TouchUtilitiesTests : GameTest
{
    /// <summary>
    /// The rows fit 6 × dpi / 160, rounded down: 266 gives 9.975 and so 9, and 96 gives 3.6, raised
    /// to the base of 6. NaN and infinity also fall back to 6.
    /// </summary>
    [Theory]
    [InlineData(480f, 18)]
    [InlineData(266f, 9)]
    [InlineData(160f, 6)]
    [InlineData(96f, 6)]
    [InlineData(0f, 6)]
    [InlineData(float.NaN, 6)]
    [InlineData(float.PositiveInfinity, 6)]
    public void The_drag_threshold_follows_the_density_and_never_falls_below_the_base(float dpi, int threshold) =>
        Assert.Equal(threshold, FixDragThreshold.Threshold(dpi));

    [Fact]
    public void The_threshold_is_set_on_the_event_system_when_the_component_starts()
    {
        // Screen.Dpi is static, so it is restored in the finally block even when the assertion
        // fails.
        float previous = Screen.Dpi;
        try
        {
            Screen.Dpi = 480f;
            new SceneObject("Threshold").AddComponent<FixDragThreshold>();
            Frame();
            Assert.Equal(18, EventSystem.Current.PixelDragThreshold);
        }
        finally
        {
            Screen.Dpi = previous;
        }
    }

    /// <summary>
    /// An empty behaviour, there because the manager is constructed with an owner in the scene.
    /// </summary>
    private sealed class Owner : Behaviour;

    private sealed class Recorder : IDoubleClickHandler
    {
        public readonly List<string> Calls = new();

        public void OnClick(PointerEventData eventData) => Calls.Add("click");

        public void OnDoubleClick(PointerEventData eventData) => Calls.Add("double");
    }

    /// <summary>
    /// The manager is built with its default window, which these rows place between 0.4 s and 0.6
    /// s. A click that comes too late counts as a new first click.
    /// </summary>
    [Theory]
    [InlineData(0.4f, new[] { "click", "double" })]
    [InlineData(0.6f, new[] { "click", "click" })]
    public void A_second_click_inside_the_window_is_a_double_click(float gap, string[] calls)
    {
        var owner = new SceneObject("Owner").AddComponent<Owner>();
        var recorder = new Recorder();
        var manager = new DoubleClickManager(owner, recorder);
        var data = new PointerEventData(0);
        manager.Click(data);
        // Time passes in small frames, as in play; float rounding may add one 0.05 s step, which
        // both gaps leave room for.
        for (float t = 0f; t < gap; t += 0.05f)
            Frame(0.05f);
        manager.Click(data);
        Assert.Equal(calls, recorder.Calls);
    }

    [Fact]
    public void A_third_click_starts_a_new_pair()
    {
        var owner = new SceneObject("Owner").AddComponent<Owner>();
        var recorder = new Recorder();
        var manager = new DoubleClickManager(owner, recorder, 0.3f);
        var data = new PointerEventData(0);
        manager.Click(data);
        manager.Click(data);
        manager.Click(data);
        Assert.Equal(["click", "double", "click"], recorder.Calls);
        // The double click closes its pair, so the third click is a first click again and leaves
        // the manager waiting.
        Assert.True(manager.IsWaitingForSecondClick);
    }

    [Fact]
    public void The_finger_mark_glides_to_its_target_and_the_same_target_does_not_restart_it()
    {
        var mark = RectTransform.Create("Finger").SceneObject.AddComponent<FingerPrint>();
        mark.Init(Vector2.Zero);
        mark.SetPosition(new Vector2(0.5f, 0.5f));
        // SetPosition takes fractions of the screen while CurrentPosition is in pixels. Half the
        // way after 0.025 s means the glide lasts 0.05 s.
        var target = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        mark.Advance(0.025f);
        Assert.Equal(target * 0.5f, mark.CurrentPosition);
        mark.SetPosition(new Vector2(0.5f, 0.5f));
        // Elapsed time is kept when the target is unchanged. The next step brings it to 0.075 s,
        // past the end, and the mark must stop on the target without overshooting.
        Assert.Equal(0.025f, mark.AbsoluteDeltaT);
        mark.Advance(0.05f);
        Assert.Equal(target, mark.CurrentPosition);
    }
}
