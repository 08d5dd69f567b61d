using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ostrelan.Platform.Raylib.Audio;

/// <summary>
/// Runs a device probe with the native libraries' own messages held back: raylib's log is silenced and, on
/// Linux, the process's error stream points at /dev/null for the call (the sound libraries write there
/// directly), so a machine without a sound card prints one line of ours instead of dozens of theirs.
/// </summary>
internal static partial class QuietProbe
{
    private const int StandardError = 2;
    private const int WriteOnly = 1;

    public static bool Run(Func<bool> probe)
    {
        RL.SetTraceLogLevel(TraceLogLevel.None);
        int saved = -1;
        try
        {
            if (OperatingSystem.IsLinux())
            {
                Console.Error.Flush();
                saved = Dup(StandardError);
                int devNull = Open("/dev/null", WriteOnly);
                if (saved >= 0 && devNull >= 0)
                    Dup2(devNull, StandardError);
                if (devNull >= 0)
                    Close(devNull);
            }
            return probe();
        }
        finally
        {
            if (saved >= 0)
            {
                Dup2(saved, StandardError);
                Close(saved);
            }
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
