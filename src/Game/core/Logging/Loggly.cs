using System.Collections;
using System.Globalization;
using System.Net.Http;
using System.Text;
using System.Text.Json;
using Ostrelan.Contracts;
using Ostrelan.Platform;
using Ostrelan.Platform.Web;
using VeskCo.Core;

namespace Tavrin.Log;

/// <summary>
/// The client of the remote log collection: events are cached and, every <see cref="Delay"/> seconds,
/// the whole cache is posted in one bulk request (one JSON object per line). Failed posts are not
/// retried. The token is a credential: it comes from the OSTRELAN_LOG_TOKEN setting and no line this
/// client writes carries it or the address it is part of.
/// </summary>
public sealed class Loggly : Behaviour
{
    /// <summary>Address template: the collection's endpoint and the bulk path.</summary>
    public const string LogglyURL = "$ENDPOINT/bulk/$TOKEN/tag/$TAG/";

    private readonly object _cacheLock = new();
    private List<Dictionary<string, object>> _cache = [];
    private bool _inert;

    private static Loggly? Stored
    {
        get => GameSession.Of<KeptSlot<Loggly>>().Value;
        set => GameSession.Of<KeptSlot<Loggly>>().Value = value;
    }

    /// <summary>The one active client, or null (a destroyed one no longer counts).</summary>
    public static Loggly? instance => Stored is { IsDestroyed: false } ? Stored : null;

    /// <summary>Seconds between two sends.</summary>
    public float Delay = 10f;

    /// <summary>The collection's token; read from the setting when the client becomes active.</summary>
    public string TOKEN = string.Empty;

    /// <summary>Scheme, host and port of the collection; read from the setting, the local services by default.</summary>
    public string Endpoint = LogCollection.DefaultEndpoint;

    /// <summary>The tag list of every request (the component already has a &lt;c&gt;Tag&lt;/c&gt;).</summary>
    /// <summary>The tag list of every request (named apart from the component's own tag).</summary>
    public string Tags { get; private set; } = string.Empty;

    /// <summary>The post of the last send pass that had events (completed once its result line is written).</summary>
    internal Task LastPost { get; private set; } = Task.CompletedTask;

    internal int CachedCount
    {
        get { lock (_cacheLock) return _cache.Count; }
    }

    public enum Levels
    {
        TRACE = 10,
        DEBUG = 20,
        INFO = 30,
        WARN = 40,
        ERROR = 50,
        FATAL = 60,
        EXCEPTION = 70,
    }

    public void AddEventException(Dictionary<string, object> e) => InternalAddEvent(e, Levels.EXCEPTION);

    public void AddEventFatal(Dictionary<string, object> e) => InternalAddEvent(e, Levels.FATAL);

    public void AddEventError(Dictionary<string, object> e) => InternalAddEvent(e, Levels.ERROR);

    public void AddEventWarn(Dictionary<string, object> e) => InternalAddEvent(e, Levels.WARN);

    public void AddEventInfo(Dictionary<string, object> e) => InternalAddEvent(e, Levels.INFO);

    public void AddEventDebug(Dictionary<string, object> e) => InternalAddEvent(e, Levels.DEBUG);

    public void AddEventTrace(Dictionary<string, object> e) => InternalAddEvent(e, Levels.TRACE);

    protected override void Awake()
    {
        if (instance is not null)
        {
            _inert = true;
            return;
        }

        Stored = this;
        TOKEN = Environment.GetEnvironmentVariable(LogCollection.TokenVariable) ?? string.Empty;
        var endpoint = Environment.GetEnvironmentVariable(LogCollection.EndpointVariable);
        if (!string.IsNullOrWhiteSpace(endpoint))
            Endpoint = endpoint;
        Tags = "game_server," + Config.SERVER_ENV;
        DontDestroyOnLoad(SceneObject);
    }

    protected override void Start()
    {
        if (!_inert)
            StartCoroutine(SendLoop());
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Stored, this))
            Stored = null;
    }

    /// <summary>Posts the cache as one body and empties it; nothing is sent when it is empty. Does not wait for the post.</summary>
    internal void SendAndClearCache()
    {
        if (_inert)
            return;
        List<Dictionary<string, object>> events;
        lock (_cacheLock)
        {
            events = _cache;
            _cache = [];
        }

        if (events.Count == 0)
            return;
        LastPost = PostAsync(BuildBody(events), TOKEN, Address());
    }

    /// <summary>The body: each event as one JSON object followed by a line feed, the last one included.</summary>
    internal static byte[] BuildBody(IEnumerable<Dictionary<string, object>> events)
    {
        using var stream = new MemoryStream();
        foreach (var e in events)
        {
            using (var writer = new Utf8JsonWriter(stream))
            {
                writer.WriteStartObject();
                foreach (var (key, value) in e)
                {
                    if (value is int number)
                        writer.WriteNumber(key, number);
                    else
                        writer.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty);
                }

                writer.WriteEndObject();
            }

            stream.WriteByte((byte)'\n');
        }

        return stream.ToArray();
    }

    private string Address() => LogglyURL
        .Replace("$ENDPOINT", Endpoint.TrimEnd('/'), StringComparison.Ordinal)
        .Replace("$TAG", Uri.EscapeDataString(Tags), StringComparison.Ordinal)
        .Replace("$TOKEN", Uri.EscapeDataString(TOKEN), StringComparison.Ordinal);

    private void InternalAddEvent(Dictionary<string, object> e, Levels level)
    {
        if (_inert)
            return;
        e["timestamp"] = DateTime.Now.ToString("G", CultureInfo.CurrentCulture);
        e["timezone"] = TimeZoneInfo.Local.StandardName;
        e["level"] = (int)level;
        lock (_cacheLock)
            _cache.Add(e);
    }

    private IEnumerator SendLoop()
    {
        while (true)
        {
            SendAndClearCache();
            yield return Yield.Seconds(Delay);
        }
    }

    // The post goes out through the older REST client's text post, the one of its operations that still reaches
    // an address. The result lines are plain information lines, so the capture never ships them again. Neither
    // the address nor the token goes into them: a failure is told by its kind or status, and an answer body that
    // echoes the token has it masked.
    private static Task PostAsync(byte[] body, string token, string address)
    {
        var ended = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Tavrin.API.API.PostStringUTF8(address, Encoding.UTF8.GetString(body), request => request.Completed += done =>
        {
            PlatformLog.Write(Mask(ResultLine(done), token), string.Empty, LogType.Log);
            ended.TrySetResult();
        });
        return ended.Task;
    }

    private static string ResultLine(WebRequest request)
    {
        if (request.Result == WebRequestResult.Finished)
        {
            return request.IsSuccess
                ? "Loggly post success " + request.Text
                : "Loggly post error " + request.StatusMessage;
        }

        return "Loggly post error " + request.Exception switch
        {
            _ when request.Result is WebRequestResult.TimedOut or WebRequestResult.ConnectTimedOut => "timed out",
            HttpRequestException e => e.HttpRequestError == HttpRequestError.Unknown ? "request failed" : e.HttpRequestError.ToString(),
            UriFormatException => "the log endpoint setting is not an address",
            InvalidOperationException or ArgumentException => "the log endpoint setting is not an absolute address",
            _ => "request failed",
        };
    }

    private static string Mask(string text, string token) =>
        token.Length == 0 ? text : text.Replace(token, "***", StringComparison.Ordinal).Replace(Uri.EscapeDataString(token), "***", StringComparison.Ordinal);
}
