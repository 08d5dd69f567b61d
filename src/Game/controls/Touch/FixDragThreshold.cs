using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using Tavrin.Log;

/// <summary>
/// Scales the event system's drag threshold to the screen's density when it starts, so a tap with a slightly
/// moving finger on a dense screen is not taken for a drag.
/// </summary>
public sealed class FixDragThreshold : Behaviour
{
    public const int DefaultThreshold = 6;
    public const float BaseDPI = 160f;

    protected override void Start()
    {
        int threshold = Threshold(Screen.Dpi);
        EventSystem.Current.PixelDragThreshold = threshold;
        Log.Debug("Screen DPI: " + Screen.Dpi);
        Log.Debug("Drag threshold: " + EventSystem.Current.PixelDragThreshold);
    }

    /// <summary>The threshold in pixels for the density; an unknown density (zero or no number) keeps the base.</summary>
    public static int Threshold(float dpi) =>
        float.IsFinite(dpi) ? Math.Max(DefaultThreshold, (int)MathF.Min(dpi * DefaultThreshold / BaseDPI, int.MaxValue)) : DefaultThreshold;
}
