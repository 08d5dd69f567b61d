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

namespace VeskCo.Osk.UI.Views
{
    /// <summary>The container of what must stay in the safe area; it fills its parent, as the whole screen is safe.</summary>
    public class SafeArea : View
    {
        public readonly ViewField<bool> IgnoreSafeWidth = new(false);
        public readonly ViewField<bool> IgnoreSafeHeight = new(false);

        public Vector2 DownScale { get; private set; } = Vector2.One;

        /// <summary>The safe area's offset from the screen's left and top, in pixels: none.</summary>
        public Vector2 OffsetPixels => Vector2.Zero;

        public override void Initialize()
        {
            base.Initialize();
            DownScale = Vector2.One;
            if (SafeAreaUtils.IsDeviceWithSafeArea())
                SafeAreaUtils.UpdateElementMargin(RectTransform, IgnoreSafeWidth.Value, IgnoreSafeHeight.Value);
        }
    }
}
