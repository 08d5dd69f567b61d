using Ostrelan.Platform;
using Ostrelan.Platform.UI;

namespace VeskCo.Osk.UI.Views;

/// <summary>A unit's experience bar: a mask covers the part not yet earned; a full bar takes the complete colour.</summary>
public class UnitXPProgressBar : Behaviour
{
    public float CurrentXP;
    public float MaxXP;
    public Image? MainImage;
    public Image? MaskImage;
    public Color MainColour = Color.White;
    public Color MaskColour = Color.Black;
    public Color CompleteColour = Color.White;

    /// <summary>The last rendered fill in whole percent.</summary>
    public float Percentage { get; private set; }

    public void Render()
    {
        if (MainImage is not null)
            MainImage.Color = MainColour;
        // A bar with nothing to earn is complete; dividing by it would draw a NaN fill.
        float f = MaxXP > 0f ? CurrentXP / MaxXP : 1f;
        Percentage = MathF.Round(f * 100f, MidpointRounding.ToEven);
        if (MaskImage is not null)
            MaskImage.FillAmount = 1f - f;
        if (f >= 1f)
        {
            if (MainImage is not null)
                MainImage.Color = CompleteColour;
            return;
        }

        if (MainImage is not null)
            MainImage.Color = MainColour;
        if (MaskImage is not null)
            MaskImage.Color = MaskColour;
    }
}
