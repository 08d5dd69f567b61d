/*
 * Takes log shipments over HTTP and hands them to the LogStore. MapLogCollection encodes the
 * configured token once and registers the route; each POST then runs Collect, which checks the
 * token, the size, the encoding and each line in that order and answers at the first failure. The
 * store is called only after every line has passed, so a refused shipment stores nothing.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http.Features;
using Ostrelan.Contracts;
using Ostrelan.Services.Storage;

namespace Ostrelan.Services.Http;

/// <summary>
/// The log collection's bulk endpoint: a POST of one JSON object per line, stored as it came. A request
/// whose path token is not the configured one is refused (every request, when none is configured); the
/// answer never echoes the token.
/// </summary>
public static class LogCollectionEndpoints
{
    /// <summary>Largest shipment taken.</summary>
    public const long MaxBulkBytes = 512 * 1024;

    public static void MapLogCollection(this WebApplication app, string? token)
    {
        byte[]? expected = string.IsNullOrEmpty(token) ? null : Encoding.UTF8.GetBytes(token);
        app.MapPost(LogCollection.BulkRoute, (HttpContext http, string token, string tag, LogStore logs) =>
            Collect(http, expected, token, tag, logs));
    }

    private static async Task<IResult> Collect(HttpContext http, byte[]? expected, string token, string tag, LogStore logs)
    {
        // For tokens of equal length the comparison takes the same time wherever the bytes differ,
        // so response times do not reveal a partly right one.
        if (expected is null || !CryptographicOperations.FixedTimeEquals(expected, Encoding.UTF8.GetBytes(token)))
            return Answer(StatusCodes.Status403Forbidden, "forbidden");
        // ContentLength is null for a chunked body and the comparison is then false; the limit set
        // next, where the server lets it be changed, stops such a body during the read.
        if (http.Request.ContentLength > MaxBulkBytes)
            return Answer(StatusCodes.Status413PayloadTooLarge, "the body is larger than " + MaxBulkBytes + " bytes");
        if (http.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
            limit.MaxRequestBodySize = MaxBulkBytes;

        string body;
        try
        {
            // Strict decoding throws on invalid bytes, where the default would quietly put
            // replacement characters into the stored text.
            using var reader = new StreamReader(http.Request.Body, new UTF8Encoding(false, throwOnInvalidBytes: true));
            body = await reader.ReadToEndAsync(http.RequestAborted);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return Answer(StatusCodes.Status413PayloadTooLarge, "the body is larger than " + MaxBulkBytes + " bytes");
        }
        catch (DecoderFallbackException)
        {
            return Answer(StatusCodes.Status400BadRequest, "the body is not UTF-8 text");
        }

        var events = new List<string>();
        int number = 0;
        foreach (var raw in body.Split('\n'))
        {
            number++;
            var line = raw.TrimEnd('\r');
            if (line.Length == 0)
                continue;
            if (!IsObject(line))
                return Answer(StatusCodes.Status400BadRequest, $"line {number} is not a JSON object");
            events.Add(line);
        }

        logs.Add(tag, events);
        return Answer(StatusCodes.Status200OK, "ok");
    }

    private static bool IsObject(string line)
    {
        try
        {
            // Parse must consume the whole line, so two objects on one line are refused as well.
            using var document = JsonDocument.Parse(line);
            return document.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static IResult Answer(int status, string response) =>
        Results.Json(new Dictionary<string, string> { ["response"] = response }, statusCode: status);
}
