using System.Collections;
using Ostrelan.Platform;
using Ostrelan.Platform.Web;
using VeskCo.Utils;

namespace Tavrin.API;

/// <summary>
/// One call to a makers' service, tried again on a time-out, a failed connection or an unexpected status
/// until its retries are spent. A status 500 is the service's own answer: the call ends at once with the
/// reply's "error". Main thread; run <see cref="Send"/> as a resumable task.
/// </summary>
public sealed class ServerRequest
{
    private readonly Server _server;

    public ServerRequest(Server server, string method, string path, IReadOnlyDictionary<string, object?>? data = null)
    {
        _server = server;
        Method = method;
        Path = server.URL(path);
        Data = data;
    }

    public string Method { get; }

    public string Path { get; }

    public IReadOnlyDictionary<string, object?>? Data { get; }

    /// <summary>−1 retries without limit; otherwise up to <c>MaxRetries + 1</c> attempts.</summary>
    public int MaxRetries { get; set; }

    /// <summary>Seconds per attempt.</summary>
    public float Timeout { get; set; } = 20f;

    /// <summary>Seconds between a failed attempt and the next.</summary>
    public float RetryDelay { get; set; } = 1f;

    public bool IsDone { get; private set; }

    public bool HadError { get; private set; }

    public string Error { get; private set; } = string.Empty;

    public string Text { get; private set; } = string.Empty;

    /// <summary>The reply as a JSON object, or none.</summary>
    public IReadOnlyDictionary<string, object?>? Object { get; private set; }

    public IEnumerator Send()
    {
        // The encoder walks writable dictionaries as objects.
        string? body = Data is null ? null : PlainJson.Encode(new Dictionary<string, object?>(Data));
        for (int attempt = 0; ; attempt++)
        {
            var request = new WebRequest(Path, Timeout, Timeout) { Method = Method, JsonBody = body };
            _server.AddHeaders(request.Headers);
            request.Send();
            yield return request;
            if (request.IsSuccess)
            {
                Finish(false, string.Empty, request.Text);
                yield break;
            }
            if (request.StatusCode == 500)
            {
                Finish(true, ErrorOf(request.Text), request.Text);
                yield break;
            }
            string reason = request.Result == WebRequestResult.Finished ? request.StatusMessage : request.Result.ToString();
            PlatformLog.LogError($"{Method} {Path} failed ({reason}), attempt {attempt + 1}");
            if (MaxRetries >= 0 && attempt >= MaxRetries)
            {
                Finish(true, reason, request.Text);
                yield break;
            }
            yield return new WaitForSecondsRealtime(RetryDelay);
        }
    }

    private void Finish(bool error, string message, string text)
    {
        HadError = error;
        Error = message;
        Text = text;
        Object = PlainJson.TryDecode(text, out object? value) ? value as IReadOnlyDictionary<string, object?> : null;
        IsDone = true;
    }

    private static string ErrorOf(string text) =>
        PlainJson.TryDecode(text, out object? value) && value is IReadOnlyDictionary<string, object?> reply && reply.TryGetValue("error", out object? error)
            ? error?.ToString() ?? string.Empty
            : text;
}
