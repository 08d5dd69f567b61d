/*
 * Switches the canvas of the UIScreen on its own object, then uses the inherited menu methods to
 * clear the tabs or open the first entry of each list that has one.
 */
using Ostrelan.Platform;

/// <summary>The settings screen's tab row: shows or hides the screen, and on showing opens its first tab.</summary>
public sealed class SettingsTopMenu : MenuBase
{
    private UIScreen? settingsUIScreen;

    protected override void Awake() => settingsUIScreen = GetComponent<UIScreen>();

    public void EnableSettingsMenu(bool enable)
    {
        // Covers a call that comes before Awake has run.
        settingsUIScreen ??= GetComponent<UIScreen>();
        if (settingsUIScreen is null)
            return;
        settingsUIScreen.EnableCanvas(enable);
        if (!enable)
        {
            // Clearing on hide lets the next opening work in full, since HighlightScreen returns
            // early for a screen still active.
            DisableItemStars();
            DisableScreens();
            DisableScreensCanvas();
            DisableRenderButtons();
            return;
        }
        if (ItemStars.Count > 0)
            HighlightItem(ItemStars[0]);
        if (Screens.Count > 0)
            HighlightScreen(Screens[0]);
        if (ScreensCanvas.Count > 0)
            HighlightScreenCanvas(ScreensCanvas[0]);
        if (MainMenuItems.Count > 0)
            RenderButton(MainMenuItems[0]);
    }
}
