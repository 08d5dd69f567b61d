/*
 * Puts a tab into its standard or selected look; Reset and Selected both go through Show, which
 * keeps no state and leaves neighbouring tabs as they are.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>One button of a row of tabs: standard, or selected (and then not clickable).</summary>
public sealed class UIToggleButton : Behaviour
{
    public Image? Background;
    public Image? SelectedBackground;
    public Image? TopLine;
    public Image? BaseLine;
    public Text? UIText;
    public Color StandardColour = Color.White;
    public Color SelectedColour = Color.White;
    public Image? ButtonImage;

    public void Reset() => Show(selected: false);

    public void Selected() => Show(selected: true);

    private void Show(bool selected)
    {
        Color colour = selected ? SelectedColour : StandardColour;
        // The backgrounds are swapped as whole objects, whereas the text, lines and button image
        // are only recoloured.
        Background?.SceneObject.SetActive(!selected);
        SelectedBackground?.SceneObject.SetActive(selected);
        if (UIText is not null)
            UIText.Color = colour;
        if (TopLine is not null)
            TopLine.Color = colour;
        if (BaseLine is not null)
            BaseLine.Color = colour;
        // A selected tab ignores clicks until Reset makes it interactable again; an object without
        // a button skips this step.
        if (GetComponent<Button>() is { } button)
            button.Interactable = !selected;
        if (!selected && ButtonImage is not null)
            ButtonImage.Color = StandardColour;
        else if (selected && ButtonImage is not null)
            ButtonImage.Color = SelectedColour;
    }
}
