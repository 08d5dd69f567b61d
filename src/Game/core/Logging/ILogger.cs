namespace Tavrin.Log;

/// <summary>A destination of the log facade. Every level is offered; the facade writes only errors and exceptions.</summary>
public interface ILogger
{
    void WriteTrace(string text);

    void WriteDebug(string text);

    void WriteInfo(string text);

    void WriteWarning(string text);

    void WriteError(string text);

    void WriteException(string text, string stackTrace);

    void Update();

    void Flush();
}
