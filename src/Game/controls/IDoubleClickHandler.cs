using Ostrelan.Platform.UI;

/// <summary>Receives the clicks of a double-click manager: a first click at once, a second within the window as a double click.</summary>
public interface IDoubleClickHandler
{
    void OnClick(PointerEventData eventData);

    void OnDoubleClick(PointerEventData eventData);
}
