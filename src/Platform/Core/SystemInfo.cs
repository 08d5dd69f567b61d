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

/// <summary>How far textures whose sides are not powers of two are supported.</summary>
public enum NPOTSupport
{
    None = 0,
    Restricted = 1,
    Full = 2,
}

/// <summary>Which texture copies the device can make.</summary>
[Flags]
public enum CopyTextureSupport
{
    None = 0,
    Basic = 1,
    Copy3D = 2,
    DifferentTypes = 4,
    TextureToRT = 8,
    RTToTexture = 16,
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
        public string Version = string.Empty;
        public int MaxTextureSize;
        public int MaxCubemapSize;
        public GraphicsFeatures? Features;
    }

    /// <summary>The drawing features of a window's device; headless there are none.</summary>
    public sealed record GraphicsFeatures(
        NPOTSupport NpotSupport, bool Supports2DArrayTextures, bool Supports3DTextures, CopyTextureSupport CopyTextureSupport,
        bool SupportsInstancing, bool SupportsImageEffects, bool SupportsSparseTextures, bool SupportsRenderToCubemap,
        bool Supports3DRenderTextures, bool GraphicsMultiThreaded = false, int GraphicsMemorySize = 0);

    private static readonly GraphicsFeatures NoFeatures = new(NPOTSupport.None, false, false, CopyTextureSupport.None, false, false, false, false, false);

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

    /// <summary>The graphics interface's and driver's version text (OpenGL's GL_VERSION); empty when unknown.</summary>
    public static string GraphicsDeviceVersion
    {
        get => Current.Version;
        set => Current.Version = value ?? string.Empty;
    }

    /// <summary>The largest texture side the device takes; 0 headless.</summary>
    public static int MaxTextureSize
    {
        get => Current.MaxTextureSize;
        set => Current.MaxTextureSize = Math.Max(0, value);
    }

    /// <summary>The largest cube-map side the device takes; 0 headless.</summary>
    public static int MaxCubemapSize
    {
        get => Current.MaxCubemapSize;
        set => Current.MaxCubemapSize = Math.Max(0, value);
    }

    /// <summary>What the window's device can draw; none headless.</summary>
    public static GraphicsFeatures Features
    {
        get => Current.Features ?? NoFeatures;
        set => Current.Features = value;
    }

    /// <summary>The operating system's name and version.</summary>
    public static string OperatingSystem => System.Runtime.InteropServices.RuntimeInformation.OSDescription;

    /// <summary>The processor's name, from the system where it tells; else the architecture.</summary>
    public static string ProcessorType => CpuInfo("model name") ?? Environment.GetEnvironmentVariable("PROCESSOR_IDENTIFIER")
        ?? System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture.ToString();

    public static int ProcessorCount => Environment.ProcessorCount;

    /// <summary>The processor's clock in MHz where the system tells; 0 otherwise.</summary>
    public static int ProcessorFrequency =>
        CpuInfo("cpu MHz") is { } mhz && double.TryParse(mhz, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double f)
            ? (int)Math.Round(f)
            : 0;

    /// <summary>The memory the process may use, in MB.</summary>
    public static int SystemMemorySize => (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    // The first value of a "/proc/cpuinfo" field on Linux; none elsewhere or when unreadable.
    private static string? CpuInfo(string field)
    {
        try
        {
            if (!File.Exists("/proc/cpuinfo"))
                return null;
            foreach (string line in File.ReadLines("/proc/cpuinfo"))
            {
                int colon = line.IndexOf(':');
                if (colon > 0 && line[..colon].Trim() == field)
                    return line[(colon + 1)..].Trim();
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return null;
    }
}
