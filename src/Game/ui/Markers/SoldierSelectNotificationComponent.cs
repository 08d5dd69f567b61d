using Enums;

namespace VeskCo.Osk;

/// <summary>A marker on the soldier screen's select button, decided again whenever another nation is chosen.</summary>
public sealed class SoldierSelectNotificationComponent : ButtonNotificationComponent
{
    private bool _clicked;

    public void NationChanged(Nation nation)
    {
        if (!_clicked)
            DisplayNotification();
    }

    public override void UserClickedButton()
    {
        base.UserClickedButton();
        _clicked = true;
    }
}
