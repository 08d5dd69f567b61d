namespace Ostrelan.Platform.UI;

/// <summary>A widget that reports a click (a press and release on it) while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable())
            return;
        OnClick.Invoke();
    }

    /// <summary>Clicks it from code, as a player would (nothing when not interactable).</summary>
    public void Press()
    {
        if (IsActiveAndEnabled && IsInteractable())
            OnClick.Invoke();
    }
}
