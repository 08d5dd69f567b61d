using Ostrelan.Platform;

namespace Ostrelan.Game.Tests.Net;

/// <summary>Collects the log lines written on the creating thread (tests run in parallel on other threads).</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private readonly List<(string Message, LogType Type)> _lines = new();

    public LogCapture() => PlatformLog.MessageReceived += OnLine;

    public IReadOnlyList<(string Message, LogType Type)> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    /// <summary>Errors and exceptions.</summary>
    public IReadOnlyList<string> Errors =>
        Lines.Where(l => l.Type is LogType.Error or LogType.Exception).Select(l => l.Message).ToArray();

    /// <summary>Warnings: among them the summaries of dropped input, which carry no stack trace.</summary>
    public IReadOnlyList<string> Warnings =>
        Lines.Where(l => l.Type is LogType.Warning).Select(l => l.Message).ToArray();

    public void Clear()
    {
        lock (_lines) _lines.Clear();
    }

    public void Dispose() => PlatformLog.MessageReceived -= OnLine;

    private void OnLine(string message, string stackTrace, LogType type)
    {
        if (Environment.CurrentManagedThreadId != _thread)
            return;
        lock (_lines) _lines.Add((message, type));
    }
}
