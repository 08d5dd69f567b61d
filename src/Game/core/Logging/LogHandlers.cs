using Ostrelan.Platform;
using VeskCo.Core;

namespace Tavrin.Log;

/// <summary>
/// Captures the platform log's error and exception lines as events of the remote log client; warnings,
/// asserts and information lines are dropped. Every enabled capture component captures.
/// </summary>
public sealed class LogHandlers : Behaviour
{
    /// <summary>The "name" of events captured from the platform log.</summary>
    public const string SourceName = "platform_log";

    private static LogHandlers? Stored
    {
        get => GameSession.Of<KeptSlot<LogHandlers>>().Value;
        set => GameSession.Of<KeptSlot<LogHandlers>>().Value = value;
    }

    public static LogHandlers? instance => Stored is { IsDestroyed: false } ? Stored : null;

    public void HandleLog(string message, string stackTrace, LogType type)
    {
        // A component whose world was torn down never saw its disable; it stops listening here.
        if (IsDestroyed)
        {
            PlatformLog.MessageReceived -= HandleLog;
            return;
        }

        if (type is not (LogType.Exception or LogType.Error))
            return;
        var client = Loggly.instance;
        if (client is null)
            return;
        var e = new Dictionary<string, object>
        {
            ["name"] = SourceName,
            ["content"] = message ?? string.Empty,
            ["stack_trace"] = stackTrace ?? string.Empty,
        };
        if (type == LogType.Exception)
            client.AddEventException(e);
        else
            client.AddEventError(e);
    }

    protected override void Awake()
    {
        if (instance is not null)
            return;
        Stored = this;
        DontDestroyOnLoad(SceneObject);
    }

    protected override void OnEnable() => PlatformLog.MessageReceived += HandleLog;

    protected override void OnDisable() => PlatformLog.MessageReceived -= HandleLog;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Stored, this))
            Stored = null;
    }
}
