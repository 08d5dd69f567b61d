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

    private sealed class DisplayState
    {
        public int NativeWidth, NativeHeight;
        public bool FullScreen;
        public int SleepTimeout = SleepTimeouts.SystemSetting;
    }

    /// <summary>
    /// When the device may dim and sleep: <see cref="SleepTimeouts.NeverSleep"/>, <see cref="SleepTimeouts.SystemSetting"/>
    /// or seconds. A desktop keeps the value and leaves its screen to the system.
    /// </summary>
    public static int SleepTimeout
    {
        get => Engine.State<DisplayState>().SleepTimeout;
        set => Engine.State<DisplayState>().SleepTimeout = value;
    }

    private static DisplayState Display => Engine.State<DisplayState>();

    /// <summary>The display's own size in pixels (the host reports it; headless the screen's size until set).</summary>
    public static (int Width, int Height) NativeResolution
    {
        get
        {
            var d = Display;
            return d.NativeWidth > 0 && d.NativeHeight > 0 ? (d.NativeWidth, d.NativeHeight) : (Width, Height);
        }
    }

    /// <summary>Whether the last resolution asked for was full screen.</summary>
    public static bool FullScreen => Display.FullScreen;

    /// <summary>Host or test: the display's own size.</summary>
    public static void SetNativeResolution(int width, int height)
    {
        var d = Display;
        d.NativeWidth = Math.Max(0, width);
        d.NativeHeight = Math.Max(0, height);
    }

    /// <summary>
    /// Asks for a screen resolution. Headless (a phone's screen as tests model it) the screen takes it at once;
    /// a desktop window keeps the size its player gave it, since the world's render scale is the far camera's.
    /// </summary>
    public static void SetResolution(int width, int height, bool fullScreen)
    {
        Display.FullScreen = fullScreen;
        if (Application.IsHeadless)
            SetSize(width, height);
    }

    internal static void Reset()
    {
        Width = 1280;
        Height = 720;
        Dpi = 96f;
        Resized = null;
    }
}

/// <summary>The special values of <see cref="Screen.SleepTimeout"/>.</summary>
public static class SleepTimeouts
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}
