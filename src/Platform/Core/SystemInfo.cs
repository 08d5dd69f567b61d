namespace Ostrelan.Platform;

/// <summary>Kinds of graphics interface a device draws through.</summary>
public enum GraphicsDeviceType
{
    /// <summary>Nothing is drawn (headless).</summary>
    Null = 0,
    OpenGLCore = 1,
    OpenGLES2 = 2,
    OpenGLES3 = 3,
}

/// <summary>
/// What the graphics device is and can do, as effects choose by it. The window's host fills in the device's
/// names and interface when it opens; headless they stay empty. Kept by the world.
/// </summary>
public static class SystemInfo
{
    private sealed class State
    {
        public string Vendor = string.Empty;
        public string Name = string.Empty;
        public GraphicsDeviceType? Type;
    }

    private static State Current => Engine.State<State>();

    /// <summary>
    /// The shader feature level in the scale where 35 is OpenGL ES 3.0 and 45 desktop OpenGL 3.3 to 4.x: the
    /// window draws with OpenGL 3.3 shaders, and without a window nothing is drawn (0).
    /// </summary>
    public static int GraphicsShaderLevel => Application.IsHeadless ? 0 : 45;

    /// <summary>The graphics driver's vendor name (OpenGL's GL_VENDOR); empty when unknown.</summary>
    public static string GraphicsDeviceVendor
    {
        get => Current.Vendor;
        set => Current.Vendor = value ?? string.Empty;
    }

    /// <summary>The graphics device's name (OpenGL's GL_RENDERER); empty when unknown.</summary>
    public static string GraphicsDeviceName
    {
        get => Current.Name;
        set => Current.Name = value ?? string.Empty;
    }

    /// <summary>The interface the device draws through: desktop OpenGL with a window, none headless, unless set.</summary>
    public static GraphicsDeviceType GraphicsDeviceType
    {
        get => Current.Type ?? (Application.IsHeadless ? GraphicsDeviceType.Null : GraphicsDeviceType.OpenGLCore);
        set => Current.Type = value;
    }
}
