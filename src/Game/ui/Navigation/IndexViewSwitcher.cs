using Ostrelan.Platform.Views;

namespace VeskCo.Osk.UI.Views;

/// <summary>A view switcher that markup points at a child by index; an index outside its children is ignored.</summary>
public class IndexViewSwitcher : ViewSwitcher
{
    [ChangeHandler(nameof(StartViewIndexUpdated))]
    public readonly ViewField<int> StartViewIndex = new(0);

    public void StartViewIndexUpdated()
    {
        int index = StartViewIndex.Value;
        if (index >= 0 && index < LayoutChildren.Count)
            SwitchTo(index);
    }
}
