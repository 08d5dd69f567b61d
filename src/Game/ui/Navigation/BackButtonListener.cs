using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using VeskCo.Osk.UI.Interfaces;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// The back key's dispatcher: when the key goes down it hands the event to exactly one handler near the top
/// of the view stack, and quits the application when the stack is empty or no handler is found. While it is
/// active the older screen path (<see cref="AndroidButtonHandler"/>) is off.
/// </summary>
public class BackButtonListener : View
{
    public override void IsActiveChanged()
    {
        base.IsActiveChanged();
        if (AndroidButtonHandler.Instance is { } legacy)
            legacy.SceneObject.SetActive(!IsActive.Value);
    }

    protected override void LateUpdate()
    {
        if (!Input.GetKeyDown(KeyCode.Escape) || EventSystem.Current.IsEditingText)
            return;
        Dispatch();
    }

    /// <summary>The one handler the back key reaches now; null means the application quits.</summary>
    public static IBackButtonHandler? FindHandler()
    {
        var top = ViewStackManager.Peek();
        if (top is null)
            return null;
        View search = top is Window window ? window.Content : top;
        foreach (var child in search.LayoutChildren)
        {
            if (Handler(child) is { } h)
                return h;
        }

        if (Handler(top) is { } own)
            return own;
        for (var v = top.LayoutParent; v is not null; v = v.LayoutParent)
        {
            if (Handler(v) is { } ancestor)
                return ancestor;
        }

        return null;
    }

    /// <summary>Sends one back event: to the handler found, or quits.</summary>
    public static void Dispatch()
    {
        var handler = FindHandler();
        if (handler is null)
        {
            Application.Quit();
            return;
        }

        try
        {
            handler.HandleBackEvent();
        }
        catch (Exception e)
        {
            PlatformLog.LogException(e);
        }
    }

    private static IBackButtonHandler? Handler(View view) =>
        view as IBackButtonHandler ?? view.SceneObject.GetComponent<IBackButtonHandler>();
}
