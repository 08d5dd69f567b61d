using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// A small picture chosen by the view's state: each state paints the badge's stripes in its colours and sets its
/// caption (a nation's flag, a role's icon). An unknown state leaves the badge as it was.
/// </summary>
public class StateBadge : View
{
    public Image[] Stripes = [];
    public Label? Caption;

    private readonly Dictionary<string, (Color[] Colours, string Caption)> _looks = new(StringComparer.Ordinal);

    /// <summary>The look of a state: stripe colours from the top, and the caption.</summary>
    public void DefineLook(string state, string caption, params Color[] colours)
    {
        _looks[state] = (colours, caption);
        DefineState(state, () => Apply(state));
    }

    private void Apply(string state)
    {
        if (!_looks.TryGetValue(state, out var look))
            return;
        for (int i = 0; i < Stripes.Length; i++)
            Stripes[i].Color = look.Colours.Length == 0 ? Color.White : look.Colours[Math.Min(i, look.Colours.Length - 1)];
        if (Caption is not null)
            Caption.Text.Value = look.Caption;
    }
}
