/*
 * Maps a route that takes analytics events and one that shows the privacy page. Collect settles
 * who is calling, then bounds and decodes the body, then checks it line by line with NameOf, and
 * stores the events in a single call at the end. Each refusal returns before that call, so a
 * refused body stores nothing. Answer gives the replies of Collect one JSON shape.
 */
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http.Features;
using Ostrelan.Contracts;
using Ostrelan.Services.Storage;

namespace Ostrelan.Services.Http;

/// <summary>
/// The clients' analytics: a POST of one event per line, each a JSON object with a "name", kept in the
/// database under the caller's account. Only a player with a live session may post; a body with a line that
/// is not such an object is refused whole.
/// </summary>
public static class AnalyticsEndpoints
{
    public const int MaxNameLength = 128;

    public const string PrivacyPage =
        "<!DOCTYPE html><html><head><meta charset=\"utf-8\"><title>Ostrelan data privacy</title></head><body>" +
        "<h1>Data privacy</h1><p>These local services keep your account, settings and analytics events in one database " +
        "file on this machine. Nothing is sent anywhere else.</p></body></html>";

    public static void MapAnalytics(this WebApplication app)
    {
        app.MapPost(AnalyticsCollection.EventsRoute, (HttpContext http, CallerResolver callers, AnalyticsStore analytics) => Collect(http, callers, analytics));
        app.MapGet(AnalyticsCollection.PrivacyRoute, () => Results.Content(PrivacyPage, "text/html; charset=utf-8"));
    }

    /// <summary>
    /// The caller is checked before the body is read, so a request without a player's session costs
    /// no reading or parsing.
    /// </summary>
    private static async Task<IResult> Collect(HttpContext http, CallerResolver callers, AnalyticsStore analytics)
    {
        Caller caller;
        try
        {
            caller = callers.Resolve(http, AnalyticsCollection.SessionHeader);
        }
        catch (ServiceException)
        {
            return Answer(StatusCodes.Status401Unauthorized, "log in first, and present the session in " + AnalyticsCollection.SessionHeader);
        }
        // A server caller is refused like a stranger, because events are stored under a player's
        // account.
        if (caller.IsServer || caller.AccountId is not { } account)
            return Answer(StatusCodes.Status401Unauthorized, "log in first, and present the session in " + AnalyticsCollection.SessionHeader);
        // A request without a Content-Length gives null here, which compares as false; the limit
        // set below catches that body while it is read.
        if (http.Request.ContentLength > AnalyticsCollection.MaxBodyBytes)
            return Answer(StatusCodes.Status413PayloadTooLarge, "the body is larger than " + AnalyticsCollection.MaxBodyBytes + " bytes");
        // The limit can change only until reading begins, so this must stay ahead of the
        // StreamReader.
        if (http.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
            limit.MaxRequestBodySize = AnalyticsCollection.MaxBodyBytes;

        string body;
        try
        {
            // The strict encoding throws on invalid bytes, which leads to the 400 below; the
            // default one would quietly put replacement characters into the events.
            using var reader = new StreamReader(http.Request.Body, new UTF8Encoding(false, throwOnInvalidBytes: true));
            body = await reader.ReadToEndAsync(http.RequestAborted);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return Answer(StatusCodes.Status413PayloadTooLarge, "the body is larger than " + AnalyticsCollection.MaxBodyBytes + " bytes");
        }
        catch (DecoderFallbackException)
        {
            return Answer(StatusCodes.Status400BadRequest, "the body is not UTF-8 text");
        }

        var events = new List<(string, string)>();
        int number = 0;
        foreach (var raw in body.Split('\n'))
        {
            number++;
            // Lets bodies with CRLF line ends through, and makes a lone "\r" count as blank.
            var line = raw.TrimEnd('\r');
            if (line.Length == 0)
                continue;
            if (NameOf(line) is not { } name)
                return Answer(StatusCodes.Status400BadRequest, $"line {number} is not a JSON object with a name");
            // The line is kept as it was sent, not written anew from the parsed JSON.
            events.Add((name, line));
        }

        // Reached only when every non-blank line has passed. A body without events also gets here,
        // with an empty list, and is answered "ok".
        analytics.Add(account, events);
        return Answer(StatusCodes.Status200OK, "ok");
    }

    /// <summary>
    /// Gives the event's name, or null when the line is not JSON, not an object, or has no string
    /// "name" of 1 to 128 characters. Nesting deeper than 16 levels raises JsonException and so
    /// ends as null too.
    /// </summary>
    private static string? NameOf(string line)
    {
        try
        {
            using var document = JsonDocument.Parse(line, new JsonDocumentOptions { MaxDepth = 16 });
            return document.RootElement.ValueKind == JsonValueKind.Object
                   && document.RootElement.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String
                   && name.GetString() is { Length: > 0 and <= MaxNameLength } text
                ? text
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static IResult Answer(int status, string response) =>
        Results.Json(new Dictionary<string, string> { ["response"] = response }, statusCode: status);
}
