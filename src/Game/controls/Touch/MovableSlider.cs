using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>
/// A vertical slider that appears under the finger when a slide starts on its button and follows the finger's
/// vertical travel; what its value drives is bound to it in the scene.
/// </summary>
/// <remarks>Main thread: its handlers are bound to pointer events in the scene. The slider element's pivot is at its top.</remarks>
public sealed class MovableSlider : Behaviour
{
    public RectTransform? SliderElement;

    /// <summary>Hide the slider once it reaches its end.</summary>
    public bool DisapearIfReachEnd;

    /// <summary>Every slide starts at the slider's top.</summary>
    public bool StartAlwaysOnTop;

    private Slider? _slider;
    private float _dY;
    private float _lastPositionY;
    private float _handleSlideHeight;
    private float _startValue;

    public Slider? Slider => _slider;

    public void StartSliding(PointerEventData eventData) => StartSliding(eventData.Position);

    public void StartSliding(Vector2 pointer)
    {
        if (SliderElement is null || SliderElement.SceneObject.GetComponent<Slider>() is not { } slider)
            return;
        SliderElement.SceneObject.SetActive(true);
        _slider = slider;
        _handleSlideHeight = SlideGesture.HandleSlideHeight(SliderElement);
        _dY = 0f;
        if (StartAlwaysOnTop)
            slider.Value = slider.Direction == SliderDirection.BottomToTop ? slider.MaxValue : slider.MinValue;
        _startValue = slider.Value;
        SliderElement.Position = SlideGesture.InitialPosition(slider, SliderElement, pointer);
        _lastPositionY = pointer.Y;
    }

    public void Slide(PointerEventData eventData) => Slide(eventData.Position);

    public void Slide(Vector2 pointer)
    {
        if (_slider is not { } slider || SliderElement is null)
            return;
        // The sliding finger's own position: another finger may be the primary one.
        float dy = pointer.Y - _lastPositionY;
        _dY += dy;
        SlideGesture.Apply(slider, dy, _dY, _startValue, _handleSlideHeight, SlideGesture.UpSign(slider));
        _lastPositionY = pointer.Y;
        if (DisapearIfReachEnd && slider.NormalizedValue == 1f)
            SliderElement.SceneObject.SetActive(false);
    }

    public void StopSliding()
    {
        if (SliderElement is not null && _slider is { Direction: SliderDirection.TopToBottom })
            SliderElement.SceneObject.SetActive(false);
    }
}
