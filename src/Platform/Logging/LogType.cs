namespace Ostrelan.Platform;

/// <summary>Severity of a platform log line.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}
