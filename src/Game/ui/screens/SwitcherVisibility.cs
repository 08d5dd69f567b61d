using Ostrelan.Platform;
using Ostrelan.Platform.Views;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// Whether a tab's part is really shown: every view switcher above it shows the branch it is in. A switcher's
/// children are enabled for a moment while the screen is built, before the switcher picks the one to show; a
/// tab's "shown" work (marking news read, loading invites) must not run then.
/// </summary>
public static class SwitcherVisibility
{
    public static bool IsShown(Transform transform)
    {
        for (Transform? t = transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<View>() is { } view && view.LayoutParent is ViewSwitcher switcher && !ReferenceEquals(switcher.ActiveView, view))
                return false;
        }

        return true;
    }
}
