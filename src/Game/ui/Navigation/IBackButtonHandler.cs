namespace VeskCo.Osk.UI.Interfaces;

/// <summary>What the back key (Escape, the Android back button) asks of the view on top of the view stack.</summary>
public interface IBackButtonHandler
{
    void HandleBackEvent();
}
