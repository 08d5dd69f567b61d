using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>
/// One finger on one button chooses between two sliders by the first direction it moves: down fills the
/// trigger slider, up fills the reload slider (which hides once full); what they drive is bound in the scene.
/// </summary>
/// <remarks>Main thread: its handlers are bound to pointer events in the scene. The slider elements' pivots are at their tops.</remarks>
public sealed class MovableTriggerReloadDoubleSlider : Behaviour
{
    public RectTransform? TriggerSliderElement;
    public RectTransform? ReloadSliderElement;

    private Slider? _triggerSlider;
    private Slider? _reloadSlider;
    private float _dY;
    private float _lastPositionY;
    private float _triggerHandleSlideHeight;
    private float _reloadHandleSlideHeight;
    private float _triggerStart;
    private float _reloadStart;

    public Slider? TriggerSlider => _triggerSlider;

    public Slider? ReloadSlider => _reloadSlider;

    public void StartSliding(PointerEventData eventData) => StartSliding(eventData.Position);

    public void StartSliding(Vector2 pointer)
    {
        if (TriggerSliderElement?.SceneObject.GetComponent<Slider>() is not { } trigger
            || ReloadSliderElement?.SceneObject.GetComponent<Slider>() is not { } reload)
            return;
        _triggerSlider = trigger;
        _reloadSlider = reload;
        _triggerHandleSlideHeight = SlideGesture.HandleSlideHeight(TriggerSliderElement);
        _reloadHandleSlideHeight = SlideGesture.HandleSlideHeight(ReloadSliderElement);
        PlatformLog.Log("Trigger slide height " + _triggerHandleSlideHeight);
        _dY = 0f;
        trigger.Value = trigger.MinValue;
        reload.Value = reload.MinValue;
        _triggerStart = trigger.Value;
        _reloadStart = reload.Value;
        Vector2 position = SlideGesture.InitialPosition(trigger, TriggerSliderElement, pointer);
        TriggerSliderElement.Position = position;
        ReloadSliderElement.Position = position - new Vector2(5f, 5f);
        _lastPositionY = pointer.Y;
    }

    public void Slide(PointerEventData eventData) => Slide(eventData.Position);

    public void Slide(Vector2 pointer)
    {
        if (_triggerSlider is not { } trigger || _reloadSlider is not { } reload)
            return;
        float dy = pointer.Y - _lastPositionY;
        _dY += dy;
        bool triggerAtMin = trigger.Value == trigger.MinValue;
        bool reloadAtMin = reload.Value == reload.MinValue;
        if (!triggerAtMin || !reloadAtMin)
        {
            if (triggerAtMin)
                RaiseReload(dy);
            else if (reloadAtMin)
                SlideTrigger(dy);
        }
        else if (dy > 0f)
        {
            TriggerSliderElement!.SceneObject.SetActive(false);
            ReloadSliderElement!.SceneObject.SetActive(true);
            RaiseReload(dy);
        }
        else if (dy < 0f)
        {
            ReloadSliderElement!.SceneObject.SetActive(false);
            TriggerSliderElement!.SceneObject.SetActive(true);
            SlideTrigger(dy);
        }
        _lastPositionY = pointer.Y;
    }

    // An upward move raises the reload slider; it hides once full.
    private void RaiseReload(float dy)
    {
        SlideGesture.Apply(_reloadSlider!, dy, _dY, _reloadStart, _reloadHandleSlideHeight, 1f);
        if (_reloadSlider!.NormalizedValue == 1f)
            ReloadSliderElement!.SceneObject.SetActive(false);
    }

    // A downward move raises the trigger slider.
    private void SlideTrigger(float dy) =>
        SlideGesture.Apply(_triggerSlider!, dy, _dY, _triggerStart, _triggerHandleSlideHeight, -1f);

    public void StopSliding()
    {
        TriggerSliderElement?.SceneObject.SetActive(false);
        ReloadSliderElement?.SceneObject.SetActive(false);
    }
}
