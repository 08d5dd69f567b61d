using Ostrelan.Platform;

namespace VeskCo.Osk.Setting;

/// <summary>
/// The current preset's render scale (0.5, 0.75 or 1) and its inverse, cached so that the far camera's image can
/// be sized and the HUD can turn positions between the scaled image and the screen every frame without reading
/// the settings store. It also puts the screen back to the display's own size at boot; the world's scaled render
/// is the far camera's, not a lowered screen resolution. The cache lives in the game session.
/// </summary>
public static class ScreenResolutionScaler
{
    private sealed class State
    {
        public float Scaler;
        public float InverseScaler;
    }

    private static State S => VeskCo.Core.GameSession.Of<State>();

    public static void CacheScalers()
    {
        var s = S;
        s.Scaler = GraphicsSettings.GetDeviceScaler();
        s.InverseScaler = 1f / s.Scaler;
    }

    public static float GetCachedDeviceScaler()
    {
        if (S.Scaler == 0f)
            CacheScalers();
        return S.Scaler;
    }

    public static float GetCachedInverseDeviceScaler()
    {
        if (S.Scaler == 0f)
            CacheScalers();
        return S.InverseScaler;
    }

    /// <summary>Asks for the display's own size times <paramref name="scale"/>, full screen.</summary>
    public static void ScaleResolution(float scale)
    {
        var (nativeWidth, nativeHeight) = Screen.NativeResolution;
        int width = (int)MathF.Floor(nativeWidth * scale);
        int height = (int)MathF.Floor(nativeHeight * scale);
        Screen.SetResolution(width, height, fullScreen: true);
        PlatformLog.Log("Setting screen resolution to " + width + "x" + height + " Scale[" + scale.ToString(System.Globalization.CultureInfo.InvariantCulture) + "]");
    }

    /// <summary>Boot: the display's own size.</summary>
    public static void Reset() => ScaleResolution(1f);

    /// <summary>Not used by the game: the render-resolution setting acts through the far camera.</summary>
    public static void UpdateResolution()
    {
        CacheScalers();
        ScaleResolution(S.Scaler);
    }
}
