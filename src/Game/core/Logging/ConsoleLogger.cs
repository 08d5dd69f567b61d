/*
 * Turns log calls into formatted lines and hands them to the platform log within the call, so
 * nothing is buffered here. Log creates this logger in its constructor and passes itself in; game
 * id, address and port are read from it at each write, so a line shows the values set by then. The
 * clock and culture overrides live in session state, shared by all instances.
 */
using System.Globalization;
using Ostrelan.Platform;
using VeskCo.Core;

namespace Tavrin.Log;

/// <summary>Writes each line into the platform log at once, with the time and the game context of the process.</summary>
public sealed class ConsoleLogger : ILogger
{
    internal const string Dashes = "----------------------------------------";

    private readonly Log _logInstance;

    public ConsoleLogger(Log logInstance) => _logInstance = logInstance;

    private sealed class State
    {
        public CultureInfo? Culture;
        public Func<DateTime>? Clock;
    }

    private static State S => GameSession.Of<State>();

    /// <summary>Culture of the time stamp; the current culture unless set (tests pin it).</summary>
    internal static CultureInfo? Culture
    {
        get => S.Culture;
        set => S.Culture = value;
    }

    /// <summary>The clock of the time stamp; the local time unless set (tests pin it).</summary>
    internal static Func<DateTime>? Clock
    {
        get => S.Clock;
        set => S.Clock = value;
    }

    public void WriteTrace(string text) => PlatformLog.Write(Format("TRACE: " + text), string.Empty, LogType.Log);

    public void WriteDebug(string text) => PlatformLog.Write(Format("DEBUG: " + text), string.Empty, LogType.Log);

    public void WriteInfo(string text) => PlatformLog.Write(Format(text), string.Empty, LogType.Log);

    public void WriteWarning(string text) => PlatformLog.Write(Format(text), string.Empty, LogType.Warning);

    public void WriteError(string text) => PlatformLog.Write(Format(text), string.Empty, LogType.Error);

    public void WriteException(string text, string stackTrace)
    {
        // The trace goes into the text below the dashes and is also passed separately; the other
        // levels pass an empty one.
        var line = string.Format(
            CultureInfo.InvariantCulture,
            "[{0}] {1}\n" + Dashes + "\n{2}\n(GameId:{3}; GameIp:{4}; GamePort:{5})",
            Now(), text ?? string.Empty, stackTrace ?? string.Empty, _logInstance.GameId, _logInstance.GameIp,
            _logInstance.GamePort.ToString(CultureInfo.InvariantCulture));
        PlatformLog.Write(line, stackTrace ?? string.Empty, LogType.Error);
    }

    public void Update()
    {
    }

    public void Flush()
    {
    }

    /// <summary>
    /// The text is an argument, not part of the format string, so braces in it print unchanged.
    /// "boom" with port 7777 gives "[time] boom", then a second line ending in "GamePort:7777)".
    /// </summary>
    private string Format(string text) => string.Format(
        CultureInfo.InvariantCulture,
        "[{0}] {1}\n(GameId:{2}; GameIp:{3}; GamePort:{4})",
        Now(), text ?? string.Empty, _logInstance.GameId, _logInstance.GameIp,
        _logInstance.GamePort.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Unset overrides are resolved on each call, so a later change of the current culture shows in
    /// the next line.
    /// </summary>
    private static string Now() => (Clock?.Invoke() ?? DateTime.Now).ToString("G", Culture ?? CultureInfo.CurrentCulture);
}
