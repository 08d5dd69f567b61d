using System.Collections.Concurrent;
using System.Net;
using System.Text;

namespace Ostrelan.Platform.Web;

/// <summary>
/// One HTTP GET (or HEAD, or a POST of a body). Create and send it on the main thread; it runs on the thread pool and its outcome
/// becomes visible on the main thread at the start of a later frame, when <see cref="IsDone"/> turns
/// true and <see cref="Completed"/> is raised. A coroutine can yield the request to wait for it.
/// </summary>
public sealed class WebRequest : CustomYieldInstruction
{
    // One client per connect time-out: the handler owns that setting, and clients are meant to be shared.
    private static readonly ConcurrentDictionary<int, HttpClient> Clients = new();

    private readonly CancellationTokenSource _abort = new();
    private readonly byte[]? _body;
    private readonly string? _contentType;
    private Action<WebRequest>? _completed;
    private Outcome? _outcome;
    private bool _sent;

    public WebRequest(string url, float connectTimeoutSeconds = 10f, float timeoutSeconds = 10f)
        : this(url, "GET", connectTimeoutSeconds, timeoutSeconds)
    {
    }

    private WebRequest(string url, string method, float connectTimeoutSeconds, float timeoutSeconds, byte[]? body = null, string? contentType = null)
    {
        _body = body;
        _contentType = contentType;
        Method = method;
        Url = url ?? string.Empty;
        ConnectTimeoutSeconds = connectTimeoutSeconds;
        TimeoutSeconds = timeoutSeconds;
    }

    public string Url { get; }

    /// <summary>"GET", "HEAD" or "POST".</summary>
    public string Method { get; }

    public float ConnectTimeoutSeconds { get; }

    public float TimeoutSeconds { get; }

    public bool IsDone { get; private set; }

    public WebRequestResult Result { get; private set; } = WebRequestResult.InProgress;

    /// <summary>The answer's status was 2xx.</summary>
    public bool IsSuccess => Result == WebRequestResult.Finished && StatusCode is >= 200 and <= 299;

    public int StatusCode { get; private set; }

    /// <summary>The answer's status line, such as "404 Not Found"; empty without an answer.</summary>
    public string StatusMessage { get; private set; } = string.Empty;

    public byte[] Data { get; private set; } = [];

    /// <summary>The body as UTF-8 text.</summary>
    public string Text => Encoding.UTF8.GetString(Data);

    /// <summary>What made a failed request fail, when it was an exception.</summary>
    public Exception? Exception { get; private set; }

    public override bool KeepWaiting => !IsDone;

    /// <summary>Raised once on the main thread when the request ends; a handler added afterwards runs at once.</summary>
    public event Action<WebRequest>? Completed
    {
        add
        {
            if (IsDone)
                value?.Invoke(this);
            else
                _completed += value;
        }
        remove => _completed -= value;
    }

    public static WebRequest Get(string url, float connectTimeoutSeconds = 10f, float timeoutSeconds = 10f) =>
        new(url, connectTimeoutSeconds, timeoutSeconds);

    /// <summary>A HEAD request: the answer's status and headers, no body.</summary>
    public static WebRequest Head(string url, float connectTimeoutSeconds = 10f, float timeoutSeconds = 10f) =>
        new(url, "HEAD", connectTimeoutSeconds, timeoutSeconds);

    /// <summary>A POST of <paramref name="body"/> with its content type (such as "text/plain; charset=utf-8").</summary>
    public static WebRequest Post(string url, byte[] body, string contentType, float connectTimeoutSeconds = 10f, float timeoutSeconds = 30f) =>
        new(url, "POST", connectTimeoutSeconds, timeoutSeconds, body ?? [], contentType);

    /// <summary>The body a POST sends; empty for the others.</summary>
    public ReadOnlySpan<byte> Body => _body;

    /// <summary>Starts the request; a second call does nothing. Main thread, with a running engine loop.</summary>
    public WebRequest Send()
    {
        if (_sent)
            return this;
        _sent = true;
        var mainThread = MainThreadQueue.Current;
        _ = RunAsync(mainThread);
        return this;
    }

    /// <summary>Cancels a request in flight; it ends as <see cref="WebRequestResult.Aborted"/>.</summary>
    public void Abort()
    {
        try
        {
            _abort.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    /// <summary>Makes the outcome visible and raises <see cref="Completed"/>; run on the main thread at a frame start.</summary>
    internal void Publish()
    {
        if (IsDone || _outcome is not { } outcome)
            return;
        Result = outcome.Result;
        StatusCode = outcome.StatusCode;
        StatusMessage = outcome.StatusMessage;
        Data = outcome.Data;
        Exception = outcome.Exception;
        IsDone = true;
        _abort.Dispose();
        var handlers = _completed;
        _completed = null;
        try
        {
            handlers?.Invoke(this);
        }
        catch (Exception e)
        {
            PlatformLog.LogException(e);
        }
    }

    private async Task RunAsync(MainThreadQueue mainThread)
    {
        Outcome outcome;
        using var timeout = new CancellationTokenSource(ToTimeSpan(TimeoutSeconds));
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timeout.Token, _abort.Token);
        try
        {
            var client = Clients.GetOrAdd((int)(ConnectTimeoutSeconds * 1000f), CreateClient);
            var method = Method switch { "HEAD" => HttpMethod.Head, "POST" => HttpMethod.Post, _ => HttpMethod.Get };
            using var message = new HttpRequestMessage(method, new Uri(Url, UriKind.Absolute));
            if (_body is not null)
            {
                message.Content = new ByteArrayContent(_body);
                if (_contentType is not null)
                    message.Content.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse(_contentType);
            }

            using var response = await client.SendAsync(message, HttpCompletionOption.ResponseContentRead, linked.Token).ConfigureAwait(false);
            var data = await response.Content.ReadAsByteArrayAsync(linked.Token).ConfigureAwait(false);
            int code = (int)response.StatusCode;
            outcome = new Outcome(WebRequestResult.Finished, code, $"{code} {response.ReasonPhrase}".TrimEnd(), data, null);
        }
        catch (OperationCanceledException e)
        {
            var result = _abort.IsCancellationRequested ? WebRequestResult.Aborted
                : timeout.IsCancellationRequested ? WebRequestResult.TimedOut
                : WebRequestResult.ConnectTimedOut;
            outcome = new Outcome(result, 0, string.Empty, [], e);
        }
        catch (Exception e) when (e is HttpRequestException or UriFormatException or ArgumentException or InvalidOperationException or IOException or NotSupportedException or FormatException)
        {
            outcome = new Outcome(IsConnectTimeout(e) ? WebRequestResult.ConnectTimedOut : WebRequestResult.Failed, 0, string.Empty, [], e);
        }

        _outcome = outcome;
        mainThread.Post(Publish);
    }

    private static bool IsConnectTimeout(Exception e)
    {
        for (var inner = e; inner is not null; inner = inner.InnerException)
        {
            if (inner is TimeoutException)
                return true;
        }

        return false;
    }

    private static HttpClient CreateClient(int connectTimeoutMs)
    {
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = connectTimeoutMs > 0 ? TimeSpan.FromMilliseconds(connectTimeoutMs) : Timeout.InfiniteTimeSpan,
            AutomaticDecompression = DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        // Our own token carries the whole-request time-out.
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    private static TimeSpan ToTimeSpan(float seconds) =>
        seconds > 0f && float.IsFinite(seconds) ? TimeSpan.FromSeconds(seconds) : Timeout.InfiniteTimeSpan;

    private sealed record Outcome(WebRequestResult Result, int StatusCode, string StatusMessage, byte[] Data, Exception? Exception);
}
