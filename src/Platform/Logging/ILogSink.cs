namespace Ostrelan.Platform;

/// <summary>Destination of log lines. Calls are serialised by <see cref="PlatformLog"/>.</summary>
public interface ILogSink
{
    void Write(string message, string stackTrace, LogType type);
}

/// <summary>Information on standard output, warnings and errors on standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>Whether the stack traces of errors and exceptions are written too.</summary>
    public bool WriteStackTraces { get; set; }

    public void Write(string message, string stackTrace, LogType type)
    {
        var writer = type == LogType.Log ? Console.Out : Console.Error;
        writer.WriteLine(message);
        if (WriteStackTraces && stackTrace.Length > 0 && type is LogType.Error or LogType.Exception or LogType.Assert)
            writer.WriteLine(stackTrace);
    }
}

/// <summary>Discards every line (listeners still receive them).</summary>
public sealed class NullLogSink : ILogSink
{
    public void Write(string message, string stackTrace, LogType type)
    {
    }
}

/// <summary>Keeps lines in memory; for tests and diagnostics overlays.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(string Message, string StackTrace, LogType Type)> _lines = new();

    public IReadOnlyList<(string Message, string StackTrace, LogType Type)> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    public void Write(string message, string stackTrace, LogType type)
    {
        lock (_lines) _lines.Add((message, stackTrace, type));
    }

    public void Clear()
    {
        lock (_lines) _lines.Clear();
    }
}
