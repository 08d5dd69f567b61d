/*
 * Sends each request through one shared HttpClient and reports its end as an HttpAnswer rather
 * than an exception for the failures it expects. Send picks the dispatcher's queue and starts
 * RunAsync, which builds the message, awaits the whole body and passes the answer to that queue,
 * where the caller's callback runs. The client lives until Dispose, so calls must come before it.
 */
using System.Net;
using System.Text;
using Ostrelan.Platform;

namespace VeskCo.Web;

/// <summary>
/// The transport over <see cref="HttpClient"/>: no cookies, no cache, no keep-alive, gzip bodies inflated,
/// certificates checked the standard way. The network work runs on the thread pool; the answer is handed
/// back through the dispatcher (the engine's main-thread queue unless one is given).
/// </summary>
public sealed class HttpClientTransport : IHttpTransport, IDisposable
{
    private readonly HttpClient _client;
    private readonly Func<Action<Action>> _dispatcher;

    public HttpClientTransport(Func<Action<Action>>? dispatcher = null)
    {
        var handler = new SocketsHttpHandler
        {
            UseCookies = false,
            AutomaticDecompression = DecompressionMethods.GZip,
            PooledConnectionLifetime = TimeSpan.Zero,
            ConnectTimeout = TimeSpan.FromSeconds(10),
        };
        // Each call carries its own time-out.
        _client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        _dispatcher = dispatcher ?? (() => MainThread.Dispatcher);
    }

    public void Send(HttpCall call, Action<HttpAnswer> done)
    {
        ArgumentNullException.ThrowIfNull(call);
        ArgumentNullException.ThrowIfNull(done);
        // Taken on the caller's thread before any network work, so the later continuation only
        // uses the queue and never looks it up.
        var post = _dispatcher();
        _ = RunAsync(call, answer => post(() => done(answer)));
    }

    public void Dispose() => _client.Dispose();

    private async Task RunAsync(HttpCall call, Action<HttpAnswer> finish)
    {
        HttpAnswer answer;
        // Zero or a negative time-out means no limit; 5 seconds would cover sending and reading
        // the body together.
        using var timeout = new CancellationTokenSource(call.Timeout > TimeSpan.Zero ? call.Timeout : Timeout.InfiniteTimeSpan);
        try
        {
            using var request = Build(call);
            using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseContentRead, timeout.Token).ConfigureAwait(false);
            var body = await response.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false);
            string? date = response.Headers.TryGetValues("Date", out var dates) ? dates.FirstOrDefault() : null;
            // Error statuses don't throw: a 404 ends as Answered with Status 404, and IsSuccess is
            // false.
            answer = HttpAnswer.Answer((int)response.StatusCode, body, response.ReasonPhrase ?? string.Empty, date);
        }
        catch (OperationCanceledException)
        {
            answer = HttpAnswer.TimeOut();
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or UriFormatException or NotSupportedException)
        {
            answer = HttpAnswer.Failed(e.Message);
        }

        // Outside the try, so an exception from posting isn't turned into a second answer.
        finish(answer);
    }

    private static HttpRequestMessage Build(HttpCall call)
    {
        // A relative URL throws UriFormatException here; RunAsync calls this inside its try, so it
        // becomes a Failed answer.
        var request = new HttpRequestMessage(new HttpMethod(call.Method), new Uri(call.Url, UriKind.Absolute));
        request.Headers.ConnectionClose = true;
        request.Headers.CacheControl = new System.Net.Http.Headers.CacheControlHeaderValue { NoCache = true };
        request.Headers.AcceptEncoding.ParseAdd("gzip");
        // A call without a body still gets empty content, because the header loop needs a content
        // header collection.
        request.Content = call.Body is null
            ? new ByteArrayContent([])
            : new StringContent(call.Body, Encoding.UTF8, call.ContentType);
        foreach (var (name, value) in call.Headers)
        {
            // Request headers refuse content headers such as Content-Language, which then go on
            // the content.
            if (!request.Headers.TryAddWithoutValidation(name, value))
                request.Content.Headers.TryAddWithoutValidation(name, value);
        }

        return request;
    }
}
