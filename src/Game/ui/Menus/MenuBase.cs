/*
 * Keeps four independent lists, and each highlight method first switches off its entire list and
 * then switches on the item it was given. Nothing links the lists, so a caller changing tab must
 * call the method for each kind it uses.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>
/// A tabbed menu: one highlighted item star, one shown screen (an object or a canvas) and one rendered button
/// at a time. Main thread.
/// </summary>
public class MenuBase : Behaviour
{
    public List<SceneObject> ItemStars { get; } = new();

    public List<SceneObject> Screens { get; } = new();

    public List<Canvas> ScreensCanvas { get; } = new();

    public List<MainMenuItem> MainMenuItems { get; } = new();

    public void HighlightItem(SceneObject topStarItem)
    {
        DisableItemStars();
        topStarItem.SetActive(true);
    }

    public void HighlightScreen(SceneObject screen)
    {
        // A screen already active returns early: no click sound, and the other screens stay as
        // they are.
        if (screen.ActiveSelf)
            return;
        DisableScreens();
        screen.SetActive(true);
        UISounds.Instance?.PlayClickSound();
    }

    /// <summary>
    /// Works on the canvas component's Enabled flag, so the screen's object stays active while
    /// hidden, unlike in HighlightScreen.
    /// </summary>
    public void HighlightScreenCanvas(Canvas screenCanvas)
    {
        if (screenCanvas.IsActiveAndEnabled)
            return;
        DisableScreensCanvas();
        screenCanvas.Enabled = true;
        UISounds.Instance?.PlayClickSound();
    }

    public void RenderButton(MainMenuItem activeItem)
    {
        DisableRenderButtons();
        activeItem.SceneObject.SetActive(true);
        activeItem.SetMenuItemActive();
    }

    public void DisableItemStars()
    {
        foreach (SceneObject star in ItemStars)
            star.SetActive(false);
    }

    public void DisableScreens()
    {
        foreach (SceneObject screen in Screens)
            screen.SetActive(false);
    }

    public void DisableScreensCanvas()
    {
        foreach (Canvas canvas in ScreensCanvas)
            canvas.Enabled = false;
    }

    public void DisableRenderButtons()
    {
        foreach (MainMenuItem item in MainMenuItems)
        {
            // Inactive colour and font are restored as well, so an item shown again by other means
            // doesn't still look selected.
            item.SceneObject.SetActive(false);
            item.SetMenuItemInactive();
        }
    }
}
