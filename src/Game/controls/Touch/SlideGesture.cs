using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>
/// The vertical finger travel shared by the slider gestures: a slider's value moves by the finger's travel over
/// the height of its "Handle Slide Area", in screen pixels. A whole-number slider takes the travel since the
/// slide began from its value then, so steps smaller than one unit are not rounded away event by event.
/// </summary>
public static class SlideGesture
{
    public const string HandleSlideAreaName = "Handle Slide Area";

    /// <summary>The height in screen pixels of the slider's handle travel (its own height when it has no such child).</summary>
    public static float HandleSlideHeight(RectTransform sliderElement)
    {
        foreach (Transform child in sliderElement.Transform.Children)
        {
            if (child.SceneObject.Name == HandleSlideAreaName && child.SceneObject.GetComponent<RectTransform>() is { } area)
                return area.ScreenBounds.Height;
        }
        return sliderElement.ScreenBounds.Height;
    }

    /// <summary>
    /// Where the slider element's pivot (at its top) goes so that the handle lands under the finger: above the
    /// finger by the part of the height the value leaves below (bottom-to-top) or above (top-to-bottom) it.
    /// </summary>
    public static Vector2 InitialPosition(Slider slider, RectTransform sliderElement, Vector2 pointer)
    {
        float h = sliderElement.ScreenBounds.Height;
        float n = slider.NormalizedValue;
        return pointer + new Vector2(0f, slider.Direction == SliderDirection.BottomToTop ? h * (1f - n) : h * n);
    }

    /// <summary>
    /// Moves the value by the finger's travel: <paramref name="dy"/> since the last event, or for a whole-number
    /// slider <paramref name="sinceStart"/> from <paramref name="startValue"/>. <paramref name="sign"/> 1 raises it
    /// for an upward move, -1 for a downward one.
    /// </summary>
    public static void Apply(Slider slider, float dy, float sinceStart, float startValue, float height, float sign)
    {
        if (!(height > 0f))
            return;
        float range = slider.MaxValue - slider.MinValue;
        if (slider.WholeNumbers)
            slider.Value = startValue + sign * sinceStart / height * range;
        else
            slider.Value += sign * dy / height * range;
    }

    public static float UpSign(Slider slider) => slider.Direction == SliderDirection.BottomToTop ? 1f : -1f;
}
