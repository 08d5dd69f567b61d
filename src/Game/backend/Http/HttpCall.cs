namespace VeskCo.Web;

/// <summary>One HTTP request as the backend clients send it: verb, full URL, headers, an optional UTF-8 body and its time-out.</summary>
public sealed record HttpCall(string Method, string Url, IReadOnlyList<KeyValuePair<string, string>> Headers, string? Body, TimeSpan Timeout)
{
    /// <summary>The content type of <see cref="Body"/>; only sent with a body.</summary>
    public string ContentType { get; init; } = "application/json";
}
