using Ostrelan.Platform;
using Ostrelan.Platform.UI;

namespace VeskCo.Osk.UI.Views;

/// <summary>A rating from 0 to 1 as a row of stars filled in turn.</summary>
public sealed class StarRatingView : Behaviour
{
    public Image[] _stars = [];

    public void UpdateRating(float rating)
    {
        float r = Math.Clamp(rating, 0f, 1f);
        int n = _stars.Length;
        for (int i = 0; i < n; i++)
            _stars[i].FillAmount = Math.Clamp(n * r - i, 0f, 1f);
    }
}
