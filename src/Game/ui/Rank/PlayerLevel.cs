/*
 * Writes the player's level into a label, once on initialisation and again whenever the Level
 * field changes.
 */
using System.Globalization;
using Ostrelan.Platform.Views;

namespace VeskCo.Osk.UI.Views;

/// <summary>The player's level as a number on a badge.</summary>
public class PlayerLevel : View
{
    [ChangeHandler(nameof(LevelChanged))]
    public readonly ViewField<int> Level = new(1);

    public readonly ViewField<bool> DropShadowEnabled = new(false);

    public Label? LevelLabel;
    public View? GreenBadge;
    public View? GrayBadge;

    public override void Initialize()
    {
        base.Initialize();
        // The change handler alone wouldn't fill the label for a level that stays at its default
        // of 1.
        LevelChanged();
    }

    public void LevelChanged()
    {
        if (LevelLabel is not null)
            LevelLabel.Text.Value = Level.Value.ToString(CultureInfo.InvariantCulture);
    }
}
