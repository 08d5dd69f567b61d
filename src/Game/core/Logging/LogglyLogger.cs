namespace Tavrin.Log;

/// <summary>
/// Forwards the facade's lines to the remote log service. Until the remote log client exists in this
/// process the lines are dropped here; the platform log's own listener ships game-server errors.
/// </summary>
public sealed class LogglyLogger : ILogger
{
    private readonly Log _logInstance;

    public LogglyLogger(Log logInstance) => _logInstance = logInstance;

    public void WriteTrace(string text)
    {
    }

    public void WriteDebug(string text)
    {
    }

    public void WriteInfo(string text)
    {
    }

    public void WriteWarning(string text)
    {
    }

    public void WriteError(string text)
    {
    }

    public void WriteException(string text, string stackTrace)
    {
    }

    public void Update()
    {
    }

    public void Flush()
    {
    }
}
