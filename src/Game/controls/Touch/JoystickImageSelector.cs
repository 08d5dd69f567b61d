/*
 * Swaps the knob between two pictures by enabling one and disabling the other, and tints both so
 * the colour holds across a swap.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>The joystick knob's walking and running pictures.</summary>
public sealed class JoystickImageSelector : Behaviour
{
    public Image? WalkingImage;
    public Image? RunningImage;

    public bool Running
    {
        set
        {
            // Either picture may be unassigned; with only this one set, true leaves no picture
            // enabled.
            if (WalkingImage is not null)
                WalkingImage.Enabled = !value;
            if (RunningImage is not null)
                RunningImage.Enabled = value;
        }
    }

    public Color Color
    {
        set
        {
            if (WalkingImage is not null)
                WalkingImage.Color = value;
            if (RunningImage is not null)
                RunningImage.Color = value;
        }
    }
}
