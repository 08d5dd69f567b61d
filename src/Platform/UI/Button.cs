namespace Ostrelan.Platform.UI;

/// <summary>A widget that reports a click (a press and release on it) while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>The click listeners; a copy of the button starts with none.</summary>
    public UIEvent OnClick { get; private set; } = new();

    protected internal override void OnCloned()
    {
        base.OnCloned();
        OnClick = new UIEvent();
    }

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
