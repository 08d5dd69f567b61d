using System.Globalization;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>The running total that <see cref="ScoreContainer"/> rows count into; it starts at 0 each time it shows.</summary>
public sealed class ScoreContainerTotal : Behaviour
{
    public Text? ValueText;
    public int CurrentValue;
    public Color posColor = Color.FromBytes(60, 165, 75);
    public Color negColor = Color.FromBytes(210, 60, 60);

    protected override void OnEnable()
    {
        CurrentValue = 0;
        if (ValueText is not null)
            ValueText.Content = "0";
    }

    public void SkipAnimation(int value)
    {
        if (ValueText is not null)
            ValueText.Content = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The running value with its sign.</summary>
    internal void Show(int value)
    {
        CurrentValue = value;
        if (ValueText is not null)
            ValueText.Content = (value >= 1 ? "+" : string.Empty) + value.ToString(CultureInfo.InvariantCulture);
    }
}
