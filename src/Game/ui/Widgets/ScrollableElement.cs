using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>
/// An element of the snapping scroll list: follows its toggle's state and, clicked, asks its list to scroll
/// to it. Kinds of element override <see cref="OnSelected"/> for their selected look.
/// </summary>
public class ScrollableElement : Behaviour, IPointerClickHandler
{
    public Toggle? Toggle { get; set; }

    public int Index { get; set; }

    /// <summary>The owning list; it scrolls to <see cref="Index"/> on a click.</summary>
    public IScrollTarget? Scroll { get; set; }

    public bool Selected { get; set; }

    protected override void Awake()
    {
        Toggle = GetComponent<Toggle>();
        if (Toggle is null)
            return;
        Toggle.OnValueChanged.AddListener(OnToggle);
        Selected = Toggle.IsOn;
    }

    public void SetScroll(IScrollTarget scroll) => Scroll = scroll;

    public void OnPointerClick(PointerEventData eventData) => Scroll?.ScrollTo(Index);

    public void OnToggle(bool value)
    {
        if (value == Selected)
            return;
        Selected = value;
        OnSelected(value);
    }

    protected virtual void OnSelected(bool selected)
    {
    }
}
