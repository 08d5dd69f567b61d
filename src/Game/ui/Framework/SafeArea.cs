using System.Numerics;
using Ostrelan.Platform.Views;

namespace VeskCo.Osk.UI.Views;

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
