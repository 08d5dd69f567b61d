/*
 * Each write builds a new dictionary from the text and the game fields of the held Log, then hands
 * it to the static client's method for that severity.
 */
namespace Tavrin.Log;

/// <summary>Turns the facade's writes into events of the remote log client, with the game context; dropped while no client is active.</summary>
public sealed class LogglyLogger : ILogger
{
    private readonly Log _logInstance;

    public LogglyLogger(Log logInstance) => _logInstance = logInstance;

    /// <summary>
    /// With a null client the argument is not evaluated either, so no dictionary is built.
    /// </summary>
    public void WriteTrace(string text) => Loggly.instance?.AddEventTrace(Event(text));

    public void WriteDebug(string text) => Loggly.instance?.AddEventDebug(Event(text));

    public void WriteInfo(string text) => Loggly.instance?.AddEventInfo(Event(text));

    public void WriteWarning(string text) => Loggly.instance?.AddEventWarn(Event(text));

    public void WriteError(string text) => Loggly.instance?.AddEventError(Event(text));

    public void WriteException(string text, string stackTrace)
    {
        // Read once into a local, so the null check and the send use the same client.
        if (Loggly.instance is not { } client)
            return;
        var e = Event(text);
        e["stack_trace"] = stackTrace ?? string.Empty;
        client.AddEventException(e);
    }

    /// <summary>
    /// Events are handed over within each write, so this class holds none to process here or in
    /// Flush.
    /// </summary>
    public void Update()
    {
    }

    public void Flush()
    {
    }

    /// <summary>
    /// Reads the game fields on every call, so an event carries their values at the time of
    /// writing.
    /// </summary>
    private Dictionary<string, object> Event(string text) => new()
    {
        ["game_id"] = _logInstance.GameId,
        ["game_ip"] = _logInstance.GameIp,
        ["game_port"] = _logInstance.GamePort,
        ["content"] = text ?? string.Empty,
    };
}
