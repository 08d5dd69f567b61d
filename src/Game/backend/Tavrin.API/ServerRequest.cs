using System.Collections;
using Ostrelan.Platform;
using VeskCo.Device;
using VeskCo.Utils;
using VeskCo.Web;

namespace Tavrin.API;

/// <summary>
/// One JSON request to a makers' service with its own retries: run <see cref="Send"/> as a resumable task
/// and read the outcome once <see cref="IsDone"/>. The service's error answer (500 with "error" and "code")
/// ends it at once; a transport failure, a time-out, another status or an answer that is not JSON is
/// retried after a pause of 0.5 s, doubling up to 10 s, while attempts remain. Main thread; sent once.
/// </summary>
public sealed class ServerRequest
{
    public const int MAX_RETRIES_INFINITE = -1;
    public const int MAX_RETRIES_NONE = 0;

    /// <summary>
    /// Further attempts that <see cref="MAX_RETRIES_INFINITE"/> allows: about ten minutes of paced retries,
    /// so a request whose service is gone still ends and reports.
    /// </summary>
    public const int InfiniteRetryLimit = 60;

    public const double FirstPause = 0.5;
    public const double LongestPause = 10;

    public const string DeviceIdHeaderKey = "x-device-id";
    public const string SessionIdHeaderKey = "x-session-id";

    private static readonly string[] Verbs = ["GET", "POST", "PUT", "DELETE", "PATCH", "HEAD", "MERGE", "OPTIONS"];

    private bool _parsed;
    private object? _decoded;

    public ServerRequest(string method, string path, Dictionary<string, object?>? data)
    {
        Method = method;
        Path = path;
        Data = data;
    }

    public string Method { get; set; }

    /// <summary>The full URL.</summary>
    public string Path { get; set; }

    public Dictionary<string, object?>? Data { get; set; }

    /// <summary>Further attempts after the first; <see cref="MAX_RETRIES_INFINITE"/> for the longest run.</summary>
    public int MaxRetries { get; set; } = MAX_RETRIES_NONE;

    /// <summary>Time-out of each attempt, in seconds.</summary>
    public float Timeout { get; set; } = 20f;

    /// <summary>Real seconds for the pauses; the engine's real time unless a test sets one.</summary>
    public Func<double> Clock { get; set; } = () => Time.RealtimeSinceStartupAsDouble;

    public bool IsDone { get; private set; }

    public bool HadError { get; private set; }

    public string? Error { get; private set; }

    public int ErrorCode { get; private set; } = -1;

    /// <summary>Failed attempts so far.</summary>
    public int Retries { get; private set; }

    /// <summary>Attempts sent so far.</summary>
    public int Attempts { get; private set; }

    public string? Text { get; private set; }

    public string? ResponseDate { get; private set; }

    /// <summary>Kept for callers; never sent.</summary>
    public string? Auth { get; set; }

    public Dictionary<string, object?>? Object => Decoded as Dictionary<string, object?>;

    public List<object?>? Array => Decoded as List<object?>;

    private object? Decoded
    {
        get
        {
            if (!_parsed)
            {
                _parsed = true;
                _decoded = PlainJson.TryDecode(Text, out var value) ? value : null;
            }

            return _decoded;
        }
    }

    public static ServerRequest Get(string url) => new("GET", url, null);

    public static ServerRequest Post(string url, Dictionary<string, object?>? data) => new("POST", url, data);

    public static ServerRequest Put(string url, Dictionary<string, object?>? data) => new("PUT", url, data);

    public static ServerRequest Delete(string url, Dictionary<string, object?>? data) => new("DELETE", url, data);

    public static bool IsServerErrorResponse(HttpAnswer response) => response is { Outcome: HttpOutcome.Answered, Status: 500 };

    /// <summary>The pause before the attempt after <paramref name="failures"/> failed ones: 0.5 s, doubling, at most 10 s.</summary>
    public static double PauseAfter(int failures) =>
        Math.Min(LongestPause, FirstPause * Math.Pow(2, Math.Max(0, failures - 1)));

    /// <summary>Runs the attempts; ends when <see cref="IsDone"/> is set.</summary>
    public IEnumerator Send()
    {
        Retries = 0;
        int allowed = MaxRetries < 0 ? InfiniteRetryLimit : MaxRetries;
        while (!IsDone)
        {
            if (Retries > allowed)
            {
                IsDone = true;
                HadError = true;
                yield break;
            }

            if (Retries > 0)
                yield return new RetryPause(PauseAfter(Retries), Clock);
            bool ended = false;
            Attempts++;
            Server.Transport.Send(BuildCall(Method, Path, Data, Timeout), answer =>
            {
                Complete(answer);
                ended = true;
            });
            yield return new WaitUntil(() => ended);
        }
    }

    /// <summary>One attempt without retries and without filling this object; <paramref name="callback"/> gets the answer.</summary>
    public void SendOnceAsync(Action<HttpCall, HttpAnswer> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var call = BuildCall(Method, Path, Data, Timeout);
        Server.Transport.Send(call, answer => callback(call, answer));
    }

    /// <summary>A request with the common headers: the device id, and the session ticket of this moment.</summary>
    internal static HttpCall BuildCall(string method, string url, Dictionary<string, object?>? data, float timeoutSeconds)
    {
        var verb = method?.ToUpperInvariant() ?? string.Empty;
        if (!Verbs.Contains(verb))
        {
            Log.Log.Error($"We found Method {method} that is not handled thus far.");
            verb = "GET";
        }

        var headers = new List<KeyValuePair<string, string>>
        {
            new(DeviceIdHeaderKey, DeviceIdentificationSystem.GetIdentifier()),
            new(SessionIdHeaderKey, Server.GetSessionTicket() ?? string.Empty),
        };
        // The dedicated server proves itself to the services with its credential; it is never logged.
        if (Config.SERVER && Ostrelan.Platform.Application.GetEnvironmentVariable(Ostrelan.Contracts.LocalServices.ServerCredentialVariable) is { Length: > 0 } credential)
            headers.Add(new(Ostrelan.Contracts.LocalServices.ServerCredentialHeader, credential));
        var timeout = timeoutSeconds > 0 && float.IsFinite(timeoutSeconds) ? TimeSpan.FromSeconds(timeoutSeconds) : System.Threading.Timeout.InfiniteTimeSpan;
        return new HttpCall(verb, url, headers, data is null ? null : PlainJson.Encode(data), timeout);
    }

    private void Complete(HttpAnswer answer)
    {
        switch (answer.Outcome)
        {
            case HttpOutcome.TimedOut:
                Fail($"The HTTP request timed out to {Path}.");
                return;
            case HttpOutcome.Failed:
                Fail(answer.Failure.Length > 0 ? $"The HTTP request failed with {answer.Failure} to {Path}." : $"The HTTP request to {Path} failed.");
                return;
        }

        bool success = answer.Status is >= 200 and <= 299 or 304;
        if (answer.Status == 500 && ServiceError(answer.Body) is { } serviceError)
        {
            Finish(answer);
            HadError = true;
            Error = serviceError.Error;
            ErrorCode = serviceError.Code;
            return;
        }

        if (success && (answer.Body.Length == 0 || PlainJson.TryDecode(answer.Body, out _)))
        {
            Finish(answer);
            return;
        }

        Error = success || answer.Status == 500
            ? $"The answer of {Path} ({answer.Status}) is not the service's JSON."
            : $"{answer.Status} {answer.Reason}".TrimEnd();
        Log.Log.Error($"Request error ({Method} {Path}): {answer.Status} - {Error}");
        Retries++;
    }

    private void Finish(HttpAnswer answer)
    {
        Text = answer.Body;
        ResponseDate = answer.Date;
        IsDone = true;
        HadError = false;
        // An answer after failed attempts is a success: the earlier attempts' error no longer stands.
        Error = null;
        ErrorCode = -1;
        _parsed = false;
    }

    private void Fail(string error)
    {
        Error = error;
        Log.Log.Error(error);
        Retries++;
    }

    // The service's error answer is a JSON object with "error"; "code" is 0 when absent.
    private static (string Error, int Code)? ServiceError(string body)
    {
        if (!PlainJson.TryDecode(body, out var decoded) || decoded is not Dictionary<string, object?> error || !error.ContainsKey("error"))
            return null;
        return (CastUtils.CastToString(error["error"], string.Empty), CastUtils.CastToInt(error.GetValueOrDefault("code"), 0));
    }
}
