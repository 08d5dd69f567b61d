using System.Diagnostics;

namespace Ostrelan.Platform;

/// <summary>
/// The process log: every line goes to the sink (the console by default) and to every listener.
/// Safe to call from any thread; listeners run on the thread that wrote the line, so they must be
/// thread-safe themselves. A listener that throws is reported on standard error and otherwise ignored,
/// so a faulty listener can never break the caller or recurse into the log.
/// </summary>
public static class PlatformLog
{
    public delegate void LogHandler(string message, string stackTrace, LogType type);

    private static readonly object SinkLock = new();
    private static ILogSink _sink = new ConsoleLogSink();

    [ThreadStatic] private static bool _inListener;

    /// <summary>Raised for every line, on the writing thread.</summary>
    public static event LogHandler? MessageReceived;

    /// <summary>Where lines are written; replaced by hosts and tests. Writes are serialised.</summary>
    public static ILogSink Sink
    {
        get { lock (SinkLock) return _sink; }
        set { lock (SinkLock) _sink = value ?? new NullLogSink(); }
    }

    public static void Log(string message, object? context = null) => Write(message, string.Empty, LogType.Log);

    public static void LogWarning(string message, object? context = null) => Write(message, string.Empty, LogType.Warning);

    /// <summary>Writes an error line with the caller's stack trace.</summary>
    public static void LogError(string message, object? context = null) =>
        Write(message, new StackTrace(1, false).ToString(), LogType.Error);

    public static void LogException(Exception exception, object? context = null) =>
        Write($"{exception.GetType().Name}: {exception.Message}", exception.StackTrace ?? string.Empty, LogType.Exception);

    /// <summary>Writes a line of the given type with an explicit stack trace (empty for none).</summary>
    public static void Write(string message, string stackTrace, LogType type)
    {
        message ??= string.Empty;
        stackTrace ??= string.Empty;
        lock (SinkLock)
        {
            try
            {
                _sink.Write(message, stackTrace, type);
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"log sink failed: {e.Message}");
            }
        }

        var handlers = MessageReceived;
        if (handlers is null || _inListener)
            return;
        _inListener = true;
        try
        {
            foreach (LogHandler handler in handlers.GetInvocationList())
            {
                try
                {
                    handler(message, stackTrace, type);
                }
                catch (Exception e)
                {
                    Console.Error.WriteLine($"log listener failed: {e.Message}");
                }
            }
        }
        finally
        {
            _inListener = false;
        }
    }
}
