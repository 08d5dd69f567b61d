using System.Collections;
using System.Runtime;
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
    // How often the compiler is looked at after a start, and how few methods it may compile between two looks (a
    // late first use, say) and still count as settled.
    private const float SettleCheckSeconds = 10f;
    private const long SettledMethods = 20;

    private static readonly WaitForSecondsRealtime SettleCheck = new(SettleCheckSeconds);

    public static void Now()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (OperatingSystem.IsLinux())
            TrimNativeHeap();
    }

    /// <summary>
    /// A coroutine for the start of play: the runtime's compiler raises the code play runs to its optimised tier over
    /// the first minute or so, and the working memory it frees stays with the C library (about 3 MiB of a dedicated
    /// server with ten players). Each time the compiler has settled (next to nothing compiled between two looks, ten
    /// seconds apart) after compiling more, the C library's free heap pages go back to the system, on a pool thread;
    /// the managed heap is left alone, so play is not paused. Runs as long as its owner.
    /// </summary>
    public static IEnumerator AsCompilingSettles()
    {
        long seen = JitInfo.GetCompiledMethodCount();
        long released = -1;
        while (true)
        {
            yield return SettleCheck;
            long compiled = JitInfo.GetCompiledMethodCount();
            if (compiled - seen < SettledMethods && (released < 0 || compiled - released >= SettledMethods))
            {
                released = compiled;
                if (OperatingSystem.IsLinux())
                    ThreadPool.UnsafeQueueUserWorkItem(static _ => TrimNativeHeap(), null);
            }
            seen = compiled;
        }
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
