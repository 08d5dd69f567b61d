using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using PlayFab.ClientModels;
using PlayFab.SharedModels;
using VeskCo.Web;

namespace PlayFab;

/// <summary>
/// The game-backend client: posts each operation's request as JSON to "{backend}/{operation}" and hands
/// its result or error record to the callbacks, on the main thread. A log-in's answer gives it the session
/// ticket that every later call presents in "X-Authorization". One attempt per call, within
/// <see cref="Timeout"/>; callers decide on retrying. Tickets and request bodies are never logged.
/// </summary>
public sealed class PlayFabClient
{
    public const string SessionHeader = "X-Authorization";

    internal static readonly JsonSerializerOptions Json = new()
    {
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        PropertyNameCaseInsensitive = true,
        Converters = { new JsonStringEnumConverter() },
        // The calls' own types from the built metadata; anything else as reflection reads it.
        TypeInfoResolver = JsonTypeInfoResolver.Combine(PlayFabJsonContext.Default, new DefaultJsonTypeInfoResolver()),
    };

    private readonly IHttpTransport _transport;
    private readonly Func<string> _backendUrl;

    public PlayFabClient(IHttpTransport transport, string? backendUrl = null)
    {
        _transport = transport ?? throw new ArgumentNullException(nameof(transport));
        _backendUrl = backendUrl is null ? () => PlayFabSettings.BackendUrl : () => backendUrl.TrimEnd('/');
    }

    /// <summary>Time-out of each call.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>The session of the last log-in (or one set from elsewhere); null before any.</summary>
    public string? SessionTicket { get; set; }

    public bool IsClientLoggedIn => !string.IsNullOrEmpty(SessionTicket);

    /// <summary>
    /// Sends one operation. <paramref name="resultCallback"/> receives the result with the custom data and
    /// the request set on it; <paramref name="errorCallback"/> the error record. Either may be null.
    /// </summary>
    public void Call<TRequest, TResult>(
        string operation, TRequest request, Action<TResult>? resultCallback, Action<PlayFabError>? errorCallback,
        object? customData = null, IDictionary<string, string>? extraHeaders = null)
        where TRequest : PlayFabRequestCommon
        where TResult : PlayFabResultCommon
    {
        ArgumentException.ThrowIfNullOrEmpty(operation);
        ArgumentNullException.ThrowIfNull(request);
        var headers = new List<KeyValuePair<string, string>>();
        if (extraHeaders is not null)
            headers.AddRange(extraHeaders.Where(h => !string.Equals(h.Key, SessionHeader, StringComparison.OrdinalIgnoreCase)));
        // A log-in proves itself by its device id; an old session, perhaps ended by a ban, has no say in it.
        if (!string.IsNullOrEmpty(SessionTicket) && !operation.StartsWith("Login", StringComparison.Ordinal))
            headers.Add(new(SessionHeader, SessionTicket));
        var body = JsonSerializer.Serialize(request, request.GetType(), Json);
        var call = new HttpCall("POST", _backendUrl() + "/" + operation, headers, body, Timeout);

        _transport.Send(call, answer =>
        {
            if (TryRead(answer, out TResult? result, out var failure))
            {
                result!.CustomData = customData;
                result.Request = request;
                if (result is LoginResult { SessionTicket: { Length: > 0 } ticket })
                    SessionTicket = ticket;
                resultCallback?.Invoke(result);
            }
            else
            {
                errorCallback?.Invoke(new PlayFabError
                {
                    HttpCode = failure!.HttpCode,
                    HttpStatus = failure.HttpStatus,
                    Error = failure.Error,
                    ErrorName = failure.ErrorName,
                    ErrorMessage = failure.ErrorMessage,
                    ApiEndpoint = operation,
                    CustomData = customData,
                });
            }
        });
    }

    private static bool TryRead<TResult>(HttpAnswer answer, out TResult? result, out PlayFabError? error)
        where TResult : class
    {
        result = null;
        error = null;
        if (answer.Outcome != HttpOutcome.Answered)
        {
            error = new PlayFabError
            {
                Error = PlayFabErrorCode.ConnectionError,
                ErrorName = nameof(PlayFabErrorCode.ConnectionError),
                ErrorMessage = answer.Outcome == HttpOutcome.TimedOut
                    ? "The backend did not answer in time."
                    : "The backend could not be reached: " + answer.Failure,
            };
            return false;
        }

        JsonObject? body = null;
        try
        {
            body = JsonNode.Parse(answer.Body) as JsonObject;
        }
        catch (JsonException)
        {
        }

        if (answer.IsSuccess && body?["data"] is JsonObject data)
        {
            try
            {
                result = data.Deserialize<TResult>(Json);
                if (result is not null)
                    return true;
            }
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
            {
            }
        }
        else if (!answer.IsSuccess && body?["code"] is JsonValue code && code.TryGetValue(out int number))
        {
            error = new PlayFabError
            {
                HttpCode = answer.Status,
                HttpStatus = answer.Reason,
                Error = (PlayFabErrorCode)number,
                ErrorName = Text(body["name"]),
                ErrorMessage = Text(body["message"]) is { Length: > 0 } message ? message : $"The backend failed with code {number}.",
            };
            return false;
        }

        error = new PlayFabError
        {
            HttpCode = answer.Status,
            HttpStatus = answer.Reason,
            Error = answer.IsSuccess ? PlayFabErrorCode.JsonParseError : PlayFabErrorCode.ServiceUnavailable,
            ErrorName = answer.IsSuccess ? nameof(PlayFabErrorCode.JsonParseError) : nameof(PlayFabErrorCode.ServiceUnavailable),
            ErrorMessage = answer.IsSuccess
                ? "The backend's answer could not be read."
                : $"The backend answered {answer.Status} {answer.Reason}".TrimEnd() + ".",
        };
        return false;
    }

    private static string Text(JsonNode? node) =>
        node is JsonValue value && value.TryGetValue(out string? text) ? text : string.Empty;
}
