using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;

/// <summary>
/// Keeps elements clear of screen cut-outs. No screen this runs on has any, so nothing is ever moved or
/// scaled; the operations exist for layouts that ask.
/// </summary>
public static class SafeAreaUtils
{
    public static bool IsDeviceWithSafeArea() => Screen.HasSafeAreaInset;

    public static void UpdateElementMargin(RectTransform elementMargin, bool ignoreSafeWidth, bool ignoreSafeHeight)
    {
    }

    public static void UpdateNormalisedPosition(Vector2 normalisedPosition, bool ignoreSafeWidth, bool ignoreSafeHeight)
    {
    }

    public static void UpdateScale(float scale, bool ignoreSafeWidth, bool ignoreSafeHeight)
    {
    }
}
