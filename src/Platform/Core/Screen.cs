namespace Ostrelan.Platform;

/// <summary>The drawing surface's size in pixels; set by the host (1280×720 headless).</summary>
public static class Screen
{
    public static int Width { get; private set; } = 1280;

    public static int Height { get; private set; } = 720;

    /// <summary>Dots per inch; 0 when unknown.</summary>
    public static float Dpi { get; set; } = 96f;

    /// <summary>The density assumed when the device reports none: a common desktop monitor's.</summary>
    public const float FallbackDpi = 96f;

    /// <summary>Dots per inch to divide by: <see cref="Dpi"/>, or <see cref="FallbackDpi"/> when it is unknown.</summary>
    public static float PixelDensity => Dpi > 0f && float.IsFinite(Dpi) ? Dpi : FallbackDpi;

    public static event Action? Resized;

    /// <summary>
    /// The part of the screen clear of notches and rounded corners, in pixels from the bottom left: the whole
    /// screen, since no screen this runs on has cut-outs.
    /// </summary>
    public static UI.Rect SafeArea => new(0, 0, Width, Height);

    /// <summary>Whether part of the screen is out of the safe area; never here.</summary>
    public static bool HasSafeAreaInset => false;

    public static void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height)
            return;
        Width = width;
        Height = height;
        Resized?.Invoke();
    }

    internal static void Reset()
    {
        Width = 1280;
        Height = 720;
        Dpi = 96f;
        Resized = null;
    }
}
