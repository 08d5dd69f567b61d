namespace Ostrelan.Platform;

/// <summary>
/// Pictures of the screen as readable textures (for a blurred backdrop behind a popup). Call it at the end of
/// a frame (an end-of-frame coroutine wait): the frame is then fully drawn and not yet shown.
/// </summary>
public static class ScreenCapture
{
    /// <summary>
    /// Reads the frame being drawn; set by the window host (process-wide: there is one window). Headless
    /// there is none and captures are black.
    /// </summary>
    public static Func<Texture2D?>? Provider { get; set; }

    /// <summary>The screen as a readable texture of its size; black when there is no window.</summary>
    public static Texture2D CaptureScreenshotAsTexture()
    {
        Texture2D? shot = null;
        try
        {
            shot = Provider?.Invoke();
        }
        catch (Exception e)
        {
            PlatformLog.LogException(e);
        }

        if (shot is not null)
            return shot;
        var black = new Texture2D(Screen.Width, Screen.Height);
        black.Fill(Color.Black);
        black.Apply();
        return black;
    }

    /// <summary>Writes the screen as a PNG file (black without a window); false, logged, when it cannot be written.</summary>
    public static bool CaptureScreenshot(string path)
    {
        Texture2D shot = CaptureScreenshotAsTexture();
        try
        {
            File.WriteAllBytes(path, ImageConversion.EncodeToPNG(shot));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlatformLog.LogError("The screenshot could not be written: " + e.Message);
            return false;
        }
    }
}
