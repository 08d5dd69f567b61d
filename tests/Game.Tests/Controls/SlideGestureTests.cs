using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

namespace Ostrelan.Game.Tests.Controls;

public sealed class SlideGestureTests : GameTest
{
    private readonly RectTransform _canvas;

    public SlideGestureTests()
    {
        _canvas = RectTransform.Create("Canvas");
        _canvas.SceneObject.AddComponent<Canvas>();
    }

    // A slider 120 units high whose handle travels over 100, its pivot at its top.
    private RectTransform SliderElement(string name, SliderDirection direction, float max, bool whole = false)
    {
        var element = RectTransform.Create(name, _canvas.Transform);
        element.AnchorMin = element.AnchorMax = Vector2.Zero;
        element.Pivot = new Vector2(0.5f, 1f);
        element.SizeDelta = new Vector2(40f, 120f);
        var area = RectTransform.Create(SlideGesture.HandleSlideAreaName, element.Transform);
        area.SizeDelta = new Vector2(40f, 100f);
        var slider = element.SceneObject.AddComponent<Slider>();
        slider.Direction = direction;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        return element;
    }

    private static Vector2 At(float y) => new(200f, y);

    [Theory]
    // direction, max, whole numbers, finger path after the start at y 300 → value
    [InlineData(SliderDirection.BottomToTop, 1f, false, "350", 0.5f)]
    [InlineData(SliderDirection.BottomToTop, 1f, false, "350 320", 0.2f)]
    [InlineData(SliderDirection.TopToBottom, 1f, false, "250", 0.5f)] // a downward move fills a top-to-bottom slider
    [InlineData(SliderDirection.BottomToTop, 4f, true, "310 320 330 340 350", 2f)] // steps under one unit add up
    [InlineData(SliderDirection.BottomToTop, 4f, true, "310 320 330 320", 1f)]
    public void The_value_follows_the_finger_s_travel_over_the_handle_s_height(SliderDirection direction, float max, bool whole, string path, float value)
    {
        var movable = new SceneObject("Button").AddComponent<MovableSlider>();
        movable.SliderElement = SliderElement("Slider", direction, max, whole);

        movable.StartSliding(At(300f));
        // The handle lands under the finger: the top 120 × (1 - 0) above it for an empty bottom-to-top slider.
        Assert.Equal(direction == SliderDirection.BottomToTop ? 420f : 300f, movable.SliderElement.Position.Y, 3);
        foreach (string y in path.Split(' '))
            movable.Slide(At(float.Parse(y, System.Globalization.CultureInfo.InvariantCulture)));

        Assert.Equal(value, movable.Slider!.Value, 3);
    }

    [Fact]
    public void A_slider_that_disappears_at_its_end_hides_when_full_and_a_top_to_bottom_one_when_the_slide_stops()
    {
        var up = new SceneObject("Up").AddComponent<MovableSlider>();
        up.SliderElement = SliderElement("Up Slider", SliderDirection.BottomToTop, 1f);
        up.DisapearIfReachEnd = true;
        up.StartSliding(At(300f));
        up.Slide(At(390f));
        Assert.True(up.SliderElement.SceneObject.ActiveSelf);
        up.Slide(At(420f));
        Assert.False(up.SliderElement.SceneObject.ActiveSelf);

        var down = new SceneObject("Down").AddComponent<MovableSlider>();
        down.SliderElement = SliderElement("Down Slider", SliderDirection.TopToBottom, 1f);
        down.StartAlwaysOnTop = true;
        down.StartSliding(At(300f));
        down.StopSliding();
        Assert.False(down.SliderElement.SceneObject.ActiveSelf);
    }

    [Theory]
    // finger path after the start at y 300 → trigger value, reload value, trigger shown, reload shown
    [InlineData("280", 0.2f, 0f, true, false)] // down picks the trigger
    [InlineData("280 250 270", 0.3f, 0f, true, false)] // a reversal moves it back, never to the reload
    [InlineData("330", 0f, 0.3f, false, true)] // up picks the reload
    [InlineData("330 400", 0f, 1f, false, false)] // the reload hides once full
    [InlineData("300 290", 0.1f, 0f, true, false)] // no move chooses nothing yet
    public void The_first_vertical_move_chooses_the_trigger_or_the_reload_slider(string path, float trigger, float reload, bool triggerShown, bool reloadShown)
    {
        var gesture = new SceneObject("Fire").AddComponent<MovableTriggerReloadDoubleSlider>();
        gesture.TriggerSliderElement = SliderElement("Trigger", SliderDirection.BottomToTop, 1f);
        gesture.ReloadSliderElement = SliderElement("Reload", SliderDirection.BottomToTop, 1f);

        gesture.StartSliding(At(300f));
        Assert.Equal(gesture.TriggerSliderElement.Position - new Vector2(5f, 5f), gesture.ReloadSliderElement.Position);
        foreach (string y in path.Split(' '))
            gesture.Slide(At(float.Parse(y, System.Globalization.CultureInfo.InvariantCulture)));

        Assert.Equal(trigger, gesture.TriggerSlider!.Value, 3);
        Assert.Equal(reload, gesture.ReloadSlider!.Value, 3);
        Assert.Equal((triggerShown, reloadShown), (gesture.TriggerSliderElement.SceneObject.ActiveSelf, gesture.ReloadSliderElement.SceneObject.ActiveSelf));
    }
}
