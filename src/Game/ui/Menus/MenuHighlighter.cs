/*
 * Repaints the listed texts in the normal colour and then the chosen one in the highlight colour,
 * starting with the first item on Awake.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>A row of menu texts with one highlighted: colour 0 marks it, colour 1 the others.</summary>
public sealed class MenuHighlighter : Behaviour
{
    public readonly List<Text> MenuItems = new();

    public readonly List<Color> MenuItemTextColour = [Color.FromBytes(255, 230, 0), Color.White];

    protected override void Awake()
    {
        if (MenuItems.Count > 0)
            HighlightItem(MenuItems[0]);
    }

    public void HighlightItem(Text textItem)
    {
        // Both colours are read by index below, so a shorter list only logs a warning.
        if (MenuItemTextColour.Count < 2)
        {
            PlatformLog.LogWarning($"The menu highlighter '{SceneObject.Name}' needs a highlighted and a normal colour");
            return;
        }

        foreach (var item in MenuItems)
            item.Color = MenuItemTextColour[1];
        // Painted last, because the loop above has just reset this text too if it is listed.
        textItem.Color = MenuItemTextColour[0];
    }
}
