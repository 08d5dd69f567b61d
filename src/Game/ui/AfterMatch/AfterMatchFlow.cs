using VeskCo.Core;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// What the match scenes need to know of the after-match screens: that they opened (the match's own screen then
/// hides and the client stays for them) and that the player continued from the last one.
/// </summary>
public sealed class AfterMatchFlow
{
    public bool IsOpen { get; private set; }

    public event Action? Opened;

    public event Action? Continued;

    public static AfterMatchFlow Current => GameSession.Of<AfterMatchFlow>();

    public void Open()
    {
        IsOpen = true;
        Opened?.Invoke();
    }

    public void Continue()
    {
        IsOpen = false;
        Continued?.Invoke();
    }
}
