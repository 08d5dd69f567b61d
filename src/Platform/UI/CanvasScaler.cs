namespace Ostrelan.Platform.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.ScaleFactor"/> pixels whatever the screen.</summary>
    ConstantPixelSize,

    /// <summary>The canvas is laid out for <see cref="CanvasScaler.ReferenceResolution"/> and scaled to the screen.</summary>
    ScaleWithScreenSize,
}

public enum ScreenMatchMode
{
    /// <summary>Blend between fitting the width and fitting the height by <see cref="CanvasScaler.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,

    /// <summary>The whole reference area stays visible (the canvas grows on one axis).</summary>
    Expand,

    /// <summary>The reference area fills the screen (the canvas is cropped on one axis).</summary>
    Shrink,
}

/// <summary>Scales a root canvas so that layouts made for one resolution hold on every screen.</summary>
public sealed class CanvasScaler : Component
{
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    public System.Numerics.Vector2 ReferenceResolution { get; set; } = new(1920f, 1080f);

    public ScreenMatchMode ScreenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 fits the width, 1 fits the height; between them the scale is the geometric blend.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>The scale of <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>Screen pixels per canvas unit for the current screen size.</summary>
    public float ComputeScaleFactor()
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize)
            return ScaleFactor;
        var reference = ReferenceResolution;
        if (!(reference.X > 0f) || !(reference.Y > 0f))
            return 1f;
        float sx = Screen.Width / reference.X;
        float sy = Screen.Height / reference.Y;
        switch (ScreenMatchMode)
        {
            case ScreenMatchMode.Expand:
                return MathF.Min(sx, sy);
            case ScreenMatchMode.Shrink:
                return MathF.Max(sx, sy);
            default:
                // Blending in log space keeps the result the same whichever way the screen differs.
                float match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
                float log = MathF.Log2(sx) * (1f - match) + MathF.Log2(sy) * match;
                return MathF.Pow(2f, log);
        }
    }
}
