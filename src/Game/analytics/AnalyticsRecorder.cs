using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;
using Ostrelan.Platform;

/// <summary>
/// The game's own analytics recorder: each event becomes one JSON line ({"name", "value", "parameters", "time"})
/// appended to a file in the user's data folder and, when the local services are set, posted to their
/// analytics endpoint with the player's session; nowhere else. Posts run in order on a worker task, so the
/// main thread never waits on the network. A file that cannot be written or services that do not answer are
/// each reported once, with their kind; the game goes on.
/// </summary>
public sealed class AnalyticsRecorder : IAnalyticsRecorder, IDataPrivacy, IDisposable
{
    public const string FileName = "events.jsonl";

    private readonly string _filePath;
    private readonly Uri? _endpoint;
    private readonly Func<string?> _sessionTicket;
    private readonly HttpClient? _http;
    private readonly bool _ownsHttp;
    private readonly Func<DateTimeOffset> _now;
    private readonly Channel<(string Line, string Ticket)>? _posts;
    private readonly Task? _worker;
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private int _pending;

    /// <param name="filePath">The events file; its folder is made when missing.</param>
    /// <param name="endpoint">The local services' analytics endpoint, or none to keep the file only.</param>
    /// <param name="sessionTicket">The player's live session; events sent before there is one stay in the file only.</param>
    /// <param name="handler">The HTTP handler (tests); the platform's otherwise.</param>
    public AnalyticsRecorder(string filePath, Uri? endpoint = null, Func<string?>? sessionTicket = null, HttpMessageHandler? handler = null,
        Func<DateTimeOffset>? now = null)
    {
        _filePath = filePath;
        _endpoint = endpoint;
        _sessionTicket = sessionTicket ?? (() => null);
        _now = now ?? (() => DateTimeOffset.UtcNow);
        if (endpoint is null)
            return;
        _http = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        _ownsHttp = true;
        _http.Timeout = TimeSpan.FromSeconds(10);
        _posts = Channel.CreateUnbounded<(string, string)>(new UnboundedChannelOptions { SingleReader = true });
        _worker = Task.Run(PostAll);
    }

    /// <summary>The default events file: "analytics/events.jsonl" in the user's data folder.</summary>
    public static string DefaultPath() => Path.Combine(Application.PersistentDataPath, Persistent.ANALYTICS_DIR, FileName);

    public bool IsInitialised => true;

    /// <summary>The local services' privacy page beside their analytics endpoint; without services, a failure.</summary>
    public void FetchPrivacyUrl(Action<string> onSuccess, Action<string> onFailure)
    {
        if (_endpoint is null)
            onFailure("no data-privacy service");
        else
            onSuccess(new Uri(_endpoint, Ostrelan.Contracts.AnalyticsCollection.PrivacyRoute).AbsoluteUri);
    }

    public string FilePath => _filePath;

    public void LogAppEvent(string name, float valueToSum, IReadOnlyDictionary<string, object> parameters) =>
        Record(name, valueToSum, parameters, null);

    public void LogPurchase(float amount, string currencyCode, IReadOnlyDictionary<string, object> parameters) =>
        Record("purchase", amount, parameters, currencyCode);

    /// <summary>One event as its JSON line.</summary>
    public string Line(string name, float valueToSum, IReadOnlyDictionary<string, object> parameters, string? currency = null)
    {
        using var stream = new MemoryStream();
        // The file is read by people and tools, not shown in a page: no need to escape '+' and the like.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("name", name);
            w.WriteNumber("value", float.IsFinite(valueToSum) ? valueToSum : 0f);
            if (currency is not null)
                w.WriteString("currency", currency);
            w.WriteStartObject("parameters");
            foreach (var (key, value) in parameters)
                WriteValue(w, key, value);
            w.WriteEndObject();
            w.WriteString("time", _now().ToString("O", CultureInfo.InvariantCulture));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void WriteValue(Utf8JsonWriter w, string key, object value)
    {
        switch (value)
        {
            case bool b: w.WriteBoolean(key, b); break;
            case int i: w.WriteNumber(key, i); break;
            case long l: w.WriteNumber(key, l); break;
            case float f when float.IsFinite(f): w.WriteNumber(key, f); break;
            case double d when double.IsFinite(d): w.WriteNumber(key, d); break;
            case Enum e: w.WriteString(key, e.ToString()); break;
            case null: w.WriteNull(key); break;
            default: w.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }

    private void Record(string name, float value, IReadOnlyDictionary<string, object> parameters, string? currency)
    {
        string line = Line(name, value, parameters, currency);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_filePath)!);
            File.AppendAllText(_filePath, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            WarnOnce("file", $"Analytics events cannot be written to {_filePath} ({e.GetType().Name}); they are kept nowhere on this device");
        }

        if (_posts is null)
            return;
        string? ticket = _sessionTicket();
        if (string.IsNullOrEmpty(ticket))
            return;
        Interlocked.Increment(ref _pending);
        _posts.Writer.TryWrite((line, ticket));
    }

    private async Task PostAll()
    {
        await foreach (var (line, ticket) in _posts!.Reader.ReadAllAsync())
        {
            try
            {
                using var request = new HttpRequestMessage(HttpMethod.Post, _endpoint) { Content = new StringContent(line + "\n", Encoding.UTF8, "application/json") };
                request.Headers.TryAddWithoutValidation(Ostrelan.Contracts.AnalyticsCollection.SessionHeader, ticket);
                using var answer = await _http!.SendAsync(request);
                if (!answer.IsSuccessStatusCode)
                    WarnOnce("status" + (int)answer.StatusCode, $"The services refused an analytics event with status {(int)answer.StatusCode}");
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                WarnOnce("unreachable", $"The services' analytics endpoint {_endpoint} cannot be reached ({e.GetType().Name}); events stay in the file");
            }
            finally
            {
                Interlocked.Decrement(ref _pending);
            }
        }
    }

    /// <summary>Waits until every event handed over has been posted or refused, up to the time limit.</summary>
    public bool Flush(TimeSpan limit)
    {
        var deadline = DateTime.UtcNow + limit;
        while (Volatile.Read(ref _pending) > 0)
        {
            if (DateTime.UtcNow > deadline)
                return false;
            Thread.Sleep(5);
        }
        return true;
    }

    private void WarnOnce(string kind, string message)
    {
        lock (_warned)
        {
            if (!_warned.Add(kind))
                return;
        }
        PlatformLog.LogWarning(message);
    }

    public void Dispose()
    {
        _posts?.Writer.TryComplete();
        try
        {
            _worker?.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }
        if (_ownsHttp)
            _http?.Dispose();
    }
}
