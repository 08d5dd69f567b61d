/*
 * Fetches raw OpenGL function pointers and uses some of them to fill SystemInfo with the driver's
 * names and limits. The first read of Gl runs Load, which opens the system library, resolves each
 * name by export or through the platform's loader function, and caches the result for the rest of
 * the process. A pointer that was not found stays null, so callers test it, or CanVolume or
 * CanMultisample for a whole group, before calling. The window's context must be current before
 * that first read, because the Windows loader resolves names against the current context.
 */
using System.Runtime.InteropServices;

namespace Ostrelan.Platform.Raylib.Rendering;

/// <summary>
/// The few OpenGL entry points raylib does not wrap: the driver's names, multisampled render buffers and volume
/// textures. They
/// are looked up in the system's OpenGL library once the window's context exists; what cannot be found is
/// null, and its users do without. Main thread.
/// </summary>
internal static unsafe class GlInfo
{
    private const int GlVendor = 0x1F00;
    private const int GlRenderer = 0x1F01;
    private const int GlVersion = 0x1F02;
    private const int GlMaxTextureSize = 0x0D33;
    private const int GlMaxCubeMapTextureSize = 0x851C;

    /// <summary>
    /// Load runs once, and its outcome is final: a first read made too early would keep its null
    /// pointers even after a context exists.
    /// </summary>
    private static readonly Lazy<Entries> Loaded = new(Load);

    /// <summary>The current context's entry points (null members where the library lacks them).</summary>
    public static Entries Gl => Loaded.Value;

    /// <summary>Tells the platform the driver's vendor and device names and the interface the window draws through.</summary>
    public static void Describe()
    {
        var gl = Gl;
        // Without the entry point the SystemInfo names keep whatever they held before; the limits
        // below are guarded separately in the same way.
        if (gl.GetString is not null)
        {
            SystemInfo.GraphicsDeviceVendor = Text(gl.GetString(GlVendor));
            SystemInfo.GraphicsDeviceName = Text(gl.GetString(GlRenderer));
            SystemInfo.GraphicsDeviceVersion = Text(gl.GetString(GlVersion));
        }

        if (gl.GetIntegerv is not null)
        {
            // Preset because glGetIntegerv leaves the target untouched when it fails; the reset
            // before the second query keeps the first limit from being reported as the cube map's.
            int size = 0;
            gl.GetIntegerv(GlMaxTextureSize, &size);
            SystemInfo.MaxTextureSize = size;
            size = 0;
            gl.GetIntegerv(GlMaxCubeMapTextureSize, &size);
            SystemInfo.MaxCubemapSize = size;
        }

        // What OpenGL 3.3, which the window asks for, guarantees; the driver's memory is not told by the core profile.
        SystemInfo.Features = new SystemInfo.GraphicsFeatures(
            NPOTSupport.Full, Supports2DArrayTextures: true, Supports3DTextures: true,
            CopyTextureSupport.Basic | CopyTextureSupport.Copy3D | CopyTextureSupport.TextureToRT | CopyTextureSupport.RTToTexture,
            SupportsInstancing: true, SupportsImageEffects: true, SupportsSparseTextures: false, SupportsRenderToCubemap: true,
            Supports3DRenderTextures: true);

        SystemInfo.GraphicsDeviceType = Raylib_cs.Rlgl.GetVersion() switch
        {
            Raylib_cs.GlVersion.OpenGlEs20 => GraphicsDeviceType.OpenGLES2,
            _ => GraphicsDeviceType.OpenGLCore,
        };
    }

    /// <summary>
    /// The driver owns the returned string, so it is copied into a managed one and never freed
    /// here. A null answer, which glGetString gives on an error, becomes an empty string.
    /// </summary>
    private static string Text(byte* text) => text is null ? string.Empty : Marshal.PtrToStringUTF8((nint)text) ?? string.Empty;

    /// <summary>
    /// Holds the resolved pointers. Calling one that is null crashes the process rather than
    /// throwing something useful, hence the group checks below.
    /// </summary>
    internal sealed class Entries
    {
        /// <summary>
        /// These signatures are the contract with the native side: Load casts bare addresses to
        /// them, and nothing checks that the parameter types or their order match the GL function.
        /// </summary>
        public delegate* unmanaged<int, byte*> GetString;
        public delegate* unmanaged<int, int*, void> GetIntegerv;
        public delegate* unmanaged<uint, void> Clear;
        public delegate* unmanaged<int, uint*, void> GenRenderbuffers;
        public delegate* unmanaged<int, uint*, void> DeleteRenderbuffers;
        public delegate* unmanaged<int, uint, void> BindRenderbuffer;
        public delegate* unmanaged<int, int, int, int, int, void> RenderbufferStorageMultisample;
        public delegate* unmanaged<int, int, int, uint, void> FramebufferRenderbuffer;
        public delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void> BlitFramebuffer;

        public delegate* unmanaged<int, uint*, void> GenTextures;
        public delegate* unmanaged<int, uint*, void> DeleteTextures;
        public delegate* unmanaged<int, uint, void> BindTexture;
        public delegate* unmanaged<int, void> ActiveTexture;
        public delegate* unmanaged<int, int, int, void> TexParameteri;
        public delegate* unmanaged<int, int, int, int, int, int, int, int, int, void*, void> TexImage3D;

        /// <summary>
        /// True only when the whole group was found, so a volume texture is not begun with calls
        /// that cannot be finished. A newly used entry point belongs in its group's check.
        /// </summary>
        public bool CanVolume => GenTextures is not null && DeleteTextures is not null && BindTexture is not null
                                 && ActiveTexture is not null && TexParameteri is not null && TexImage3D is not null;

        /// <summary>
        /// RenderTargets asks this before it creates any buffer and draws without multisampling
        /// when it is false.
        /// </summary>
        public bool CanMultisample => GenRenderbuffers is not null && DeleteRenderbuffers is not null && BindRenderbuffer is not null
                                      && RenderbufferStorageMultisample is not null && FramebufferRenderbuffer is not null
                                      && BlitFramebuffer is not null;
    }

    private static Entries Load()
    {
        var entries = new Entries();
        nint library = 0;
        foreach (var name in LibraryNames())
        {
            // The first name that loads wins. The handle is never freed, since the pointers handed
            // out lead into that library.
            if (NativeLibrary.TryLoad(name, out library))
                break;
        }

        // No library gives an object whose pointers are all null, not an exception, so callers
        // need no separate failure path.
        if (library == 0)
            return entries;
        // Stays 0 on other systems, macOS among them, where Find then relies on the library's
        // exports alone.
        nint loader = 0;
        if (OperatingSystem.IsWindows())
            NativeLibrary.TryGetExport(library, "wglGetProcAddress", out loader);
        else if (OperatingSystem.IsLinux())
            NativeLibrary.TryGetExport(library, "glXGetProcAddress", out loader);

        // Both routes are needed: on Windows opengl32.dll exports only the old functions such as
        // glBindTexture, while wglGetProcAddress serves the newer ones such as glGenRenderbuffers
        // and returns null for the old.
        nint Find(string name)
        {
            if (NativeLibrary.TryGetExport(library, name, out var address) && address != 0)
                return address;
            if (loader == 0)
                return 0;
            // The loader expects a C string, so the terminating zero is added by hand; the array
            // is pinned for the duration of the call.
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* p = bytes)
            {
                // The filter below turns -1, 1, 2 and 3 into 0, the same as not found. Other
                // negative values pass, because a high address read as a signed nint is negative.
                nint found = ((delegate* unmanaged<byte*, nint>)loader)(p);
                // wglGetProcAddress answers small numbers instead of null for some failures.
                return found is > 3 or < -1 ? found : 0;
            }
        }

        entries.GetString = (delegate* unmanaged<int, byte*>)Find("glGetString");
        entries.GetIntegerv = (delegate* unmanaged<int, int*, void>)Find("glGetIntegerv");
        entries.Clear = (delegate* unmanaged<uint, void>)Find("glClear");
        entries.GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find("glGenRenderbuffers");
        entries.DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find("glDeleteRenderbuffers");
        entries.BindRenderbuffer = (delegate* unmanaged<int, uint, void>)Find("glBindRenderbuffer");
        entries.RenderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)Find("glRenderbufferStorageMultisample");
        entries.FramebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)Find("glFramebufferRenderbuffer");
        entries.BlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void>)Find("glBlitFramebuffer");
        entries.GenTextures = (delegate* unmanaged<int, uint*, void>)Find("glGenTextures");
        entries.DeleteTextures = (delegate* unmanaged<int, uint*, void>)Find("glDeleteTextures");
        entries.BindTexture = (delegate* unmanaged<int, uint, void>)Find("glBindTexture");
        entries.ActiveTexture = (delegate* unmanaged<int, void>)Find("glActiveTexture");
        entries.TexParameteri = (delegate* unmanaged<int, int, int, void>)Find("glTexParameteri");
        entries.TexImage3D = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, void*, void>)Find("glTexImage3D");
        return entries;
    }

    private static IEnumerable<string> LibraryNames()
    {
        if (OperatingSystem.IsWindows())
            return ["opengl32.dll"];
        if (OperatingSystem.IsMacOS())
            return ["/System/Library/Frameworks/OpenGL.framework/OpenGL"];
        // The versioned name comes first because the bare libGL.so is usually installed only with
        // development packages.
        return ["libGL.so.1", "libGL.so"];
    }
}
