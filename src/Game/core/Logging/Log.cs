using VeskCo.Utils;

namespace Tavrin.Log;

/// <summary>
/// The game's log facade. Only errors and exceptions are written; trace, debug, info and warning
/// accept their text and discard it. Every line carries the process's game context (game id, server
/// address, port). One per game session. Called from the main thread and the network thread: the context is set once during
/// start-up, before the network thread runs, and only read afterwards; the logger array is swapped whole.
/// </summary>
public sealed class Log : IStandardUpdater, IApplicationPauser, IApplicationQuiter, IDisposable
{
    // The facade of this session; kept across a restart, like the loggers' connections.
    private sealed class Holder : VeskCo.Core.GameSession.IOutlivesRestart
    {
        public readonly object Lock = new();
        public Log? Instance;
    }

    private readonly object _loggersLock = new();
    private ILogger[] _loggers;
    private LogglyLogger? _logglyLogger;
    private string _gameIp = string.Empty;
    private int _gamePort;

    private Log() => _loggers = [new ConsoleLogger(this)];

    public static Log Instance
    {
        get
        {
            var holder = VeskCo.Core.GameSession.Of<Holder>();
            var instance = Volatile.Read(ref holder.Instance);
            if (instance is not null)
                return instance;
            lock (holder.Lock)
            {
                if (holder.Instance is null)
                {
                    var created = new Log();
                    Volatile.Write(ref holder.Instance, created);
                    RegisterWithUpdates(created);
                }

                return holder.Instance;
            }
        }
    }

    public string GameId { get; set; } = string.Empty;

    public string GameIp => _gameIp;

    public int GamePort => _gamePort;

    internal IReadOnlyList<ILogger> Loggers => _loggers;

    public static void Trace(string text)
    {
    }

    public static void Debug(string text)
    {
    }

    public static void Info(string text)
    {
    }

    public static void Warning(string text)
    {
    }

    public static void Error(string text)
    {
        foreach (var logger in Instance._loggers)
            logger.WriteError(text ?? string.Empty);
    }

    public static void Exception(System.Exception exception)
    {
        var message = exception?.Message ?? string.Empty;
        var stackTrace = exception?.StackTrace ?? string.Empty;
        foreach (var logger in Instance._loggers)
            logger.WriteException(message, stackTrace);
    }

    public static void Flush()
    {
        foreach (var logger in Instance._loggers)
            logger.Flush();
    }

    public static void SetGameId(string gameId) => Instance.GameId = gameId ?? string.Empty;

    public static void SetGameIp(string gameIp) => Instance._gameIp = gameIp ?? string.Empty;

    public static void SetGamePort(int gamePort) => Instance._gamePort = gamePort;

    /// <summary>Attaches the remote logger after the console logger; a second call does nothing.</summary>
    public static void EnableGameServerLogging()
    {
        var log = Instance;
        lock (log._loggersLock)
        {
            if (log._logglyLogger is not null)
                return;
            var loggly = new LogglyLogger(log);
            var grown = new ILogger[log._loggers.Length + 1];
            log._loggers.CopyTo(grown, 0);
            grown[^1] = loggly;
            log._logglyLogger = loggly;
            Volatile.Write(ref log._loggers, grown);
        }
    }

    public void UpdateStandard()
    {
        foreach (var logger in _loggers)
            logger.Update();
    }

    public void ApplicationPause(bool paused)
    {
        foreach (var logger in _loggers)
            logger.Flush();
    }

    public void ApplicationQuit()
    {
        foreach (var logger in _loggers)
            logger.Flush();
        UpdateManager.Unregister((object)this);
    }

    public void Dispose()
    {
    }

    private static void RegisterWithUpdates(Log log)
    {
        // The update manager lives on the main thread; a first use from another thread skips the
        // per-frame hooks rather than touching the main thread's lists.
        if (Ostrelan.Platform.MainThread.IsCurrent)
            UpdateManager.Register((object)log);
    }
}
