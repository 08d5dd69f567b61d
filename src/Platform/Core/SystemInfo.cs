namespace Ostrelan.Platform;

/// <summary>What the graphics device can do, as effects choose by it.</summary>
public static class SystemInfo
{
    /// <summary>
    /// The shader feature level in the scale where 35 is OpenGL ES 3.0 and 45 desktop OpenGL 3.3 to 4.x: the
    /// window draws with OpenGL 3.3 shaders, and without a window nothing is drawn (0).
    /// </summary>
    public static int GraphicsShaderLevel => Application.IsHeadless ? 0 : 45;
}
