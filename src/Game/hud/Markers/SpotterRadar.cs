using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>A fillable radar picture; nothing in the match fills it yet.</summary>
public sealed class SpotterRadar : Behaviour
{
    public Image? Image;

    public void SetFillAmount(float amount)
    {
        if (Image is not null)
            Image.FillAmount = amount;
    }
}
