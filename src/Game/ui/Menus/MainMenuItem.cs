using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>An item of a menu's button row: its text, lines and images take the active colour and font when it is the shown one.</summary>
public sealed class MainMenuItem : Behaviour
{
    public Text? MenuText;

    public readonly List<Image> Lines = new();

    public readonly List<Image> additionalImages = new();

    public Font? InactiveFont;

    public Font? ActiveFont;

    public Color ActiveColour = Color.FromBytes(118, 196, 18);

    public void SetMenuItemActive() => Paint(ActiveColour, ActiveFont);

    public void SetMenuItemInactive() => Paint(Color.White, InactiveFont);

    private void Paint(Color colour, Font? font)
    {
        if (MenuText is not null)
        {
            MenuText.Color = colour;
            if (font is not null)
                MenuText.Font = font;
        }

        foreach (var image in additionalImages.Concat(Lines))
            image.Color = colour;
    }
}
