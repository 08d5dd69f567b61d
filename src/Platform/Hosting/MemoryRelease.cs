using System.Runtime.InteropServices;

namespace Ostrelan.Platform;

/// <summary>
/// Hands back to the system the memory a finished load no longer uses. Loading a match leaves the collector
/// holding regions of garbage already collected (it returns them only gradually, and only while it keeps
/// collecting, which a match that allocates next to nothing does not) and the C library holding freed blocks of
/// the runtime's compiler and loaders; together about a fifth of a dedicated server's resident memory.
/// </summary>
/// <remarks>
/// Any thread. It pauses every managed thread for a full compacting collection (a few milliseconds at a
/// match's heap), so it belongs at a moment that has just loaded, not in a frame of play.
/// </remarks>
public static partial class MemoryRelease
{
    public static void Now()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (OperatingSystem.IsLinux())
            TrimNativeHeap();
    }

    private static void TrimNativeHeap()
    {
        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // A C library without malloc_trim (musl): its heap stays as it is.
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
