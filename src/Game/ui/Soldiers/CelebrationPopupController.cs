using Ostrelan.Platform.Views;
using VeskCo.DI;

namespace VeskCo.Osk.UI.Controllers;

/// <summary>The soldier-unlocked celebration's controller: closing hides the popup and tells the main screen, which opens the soldiers tab.</summary>
public sealed class CelebrationPopupController : Controller
{
    private readonly CloseSoldierUnlockedCelebrationSignal? _closeSoldierUnlockedCelebrationSignal;

    public CelebrationPopupController(View? popup, CloseSoldierUnlockedCelebrationSignal? closeSoldierUnlockedCelebrationSignal, UISounds? sounds = null)
    {
        Popup = popup;
        _closeSoldierUnlockedCelebrationSignal = closeSoldierUnlockedCelebrationSignal;
        _sounds = sounds;
    }

    /// <summary>The root's celebration popup view.</summary>
    public View? Popup { get; set; }

    public void CloseCelebration()
    {
        if (Popup is not null)
            Popup.IsActive.Value = false;
        _closeSoldierUnlockedCelebrationSignal?.Fire();
    }

    /// <summary>Hides the popup without telling anyone: there was nothing to celebrate.</summary>
    public void Dismiss()
    {
        if (Popup is not null)
            Popup.IsActive.Value = false;
    }
}
