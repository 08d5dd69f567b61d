using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>A slider that springs back to 0 when the finger lets it go.</summary>
public sealed class SpringSlider : Behaviour, IEndDragHandler
{
    private Slider? _slider;

    protected override void Awake() => _slider = GetComponent<Slider>();

    public void OnEndDrag(PointerEventData eventData)
    {
        if (_slider is not null)
            _slider.Value = 0f;
    }
}
