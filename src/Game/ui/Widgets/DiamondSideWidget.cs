using Ostrelan.Platform.Views;

namespace VeskCo.Osk.Modern.Views;

/// <summary>A labelled side widget of the menu layouts: its <see cref="Label"/> is shown by the text view the layout binds to it.</summary>
public class DiamondSideWidget : View
{
    [ChangeHandler(nameof(LabelChanged))]
    public readonly ViewField<string> Label = new(string.Empty);

    /// <summary>The layout's text that shows <see cref="Label"/>.</summary>
    public VeskCo.Osk.UI.Views.Label? LabelText;

    public override void Initialize()
    {
        base.Initialize();
        LabelChanged();
    }

    public void LabelChanged()
    {
        if (LabelText is not null)
            LabelText.Text.Value = Label.Value ?? string.Empty;
    }
}
