using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>A two-sided switch label: the chosen side takes the active colour, the other the muted one.</summary>
public sealed class MenuSwitch : Behaviour
{
    public Text? Right;

    public Text? Left;

    public Color ActiveColor = Color.FromBytes(255, 230, 0);

    public Color DeactivateColor = Color.FromBytes(161, 162, 172);

    public void ActivateRight() => Paint(Right, Left);

    public void ActivateLeft() => Paint(Left, Right);

    private void Paint(Text? active, Text? other)
    {
        if (active is not null)
            active.Color = ActiveColor;
        if (other is not null)
            other.Color = DeactivateColor;
    }
}
