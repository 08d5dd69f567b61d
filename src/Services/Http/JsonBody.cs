using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ostrelan.Services.Http;

/// <summary>Reading request bodies: one JSON object (or nothing), with typed fields that refuse what does not fit.</summary>
public static class JsonBody
{
    /// <summary>Longest text a field may hold (ids, names, keys).</summary>
    public const int MaxText = 256;

    /// <summary>The body as a JSON object; an empty body is an empty object.</summary>
    /// <exception cref="ServiceException">The body is not JSON, not an object, or too large.</exception>
    public static async Task<JsonObject> ReadAsync(HttpRequest request)
    {
        try
        {
            using var reader = new StreamReader(request.Body);
            var text = await reader.ReadToEndAsync(request.HttpContext.RequestAborted);
            if (string.IsNullOrWhiteSpace(text))
                return [];
            var body = JsonNode.Parse(text) as JsonObject ?? throw ServiceError.InvalidParams("The body must be a JSON object.").ToException();
            Check(body);
            return body;
        }
        catch (JsonException)
        {
            throw ServiceError.InvalidParams("The body is not JSON.").ToException();
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // A key given twice or a text with a lone surrogate: the parser takes both, but reading them later
            // throws, so the whole body is read here once, where it can still be refused as malformed.
            throw ServiceError.InvalidParams("The body is not valid JSON: a key given twice or a text that is not valid Unicode.").ToException();
        }
        catch (BadHttpRequestException e)
        {
            throw ServiceError.InvalidParams($"The request was refused: {e.Message}").ToException();
        }
    }

    /// <summary>Reads every member and text of the tree: throws on a duplicate key (ArgumentException) or a lone surrogate (InvalidOperationException).</summary>
    private static void Check(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (name, value) in o)
                {
                    if (!IsValidUnicode(name))
                        throw new InvalidOperationException("a key that is not valid Unicode");
                    Check(value);
                }
                break;
            case JsonArray a:
                foreach (var item in a)
                    Check(item);
                break;
            case JsonValue v when v.GetValueKind() == JsonValueKind.String:
                if (!IsValidUnicode(v.GetValue<string>()))
                    throw new InvalidOperationException("a text that is not valid Unicode");
                break;
        }
    }

    private static bool IsValidUnicode(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                i++;
            else if (char.IsSurrogate(text[i]))
                return false;
        }
        return true;
    }

    /// <summary>A text field, or null when absent; refused when it is another kind, too long or holds control characters.</summary>
    public static string? Text(this JsonObject body, string name, int maxLength = MaxText)
    {
        switch (body[name])
        {
            case null:
                return null;
            case JsonValue v when v.GetValueKind() == JsonValueKind.String:
                var text = v.GetValue<string>();
                if (text.Length > maxLength || (maxLength <= MaxText && text.Any(char.IsControl)))
                    throw ServiceError.InvalidParams($"\"{name}\" is too long or holds control characters.").ToException();
                return text;
            default:
                throw ServiceError.InvalidParams($"\"{name}\" must be a text.").ToException();
        }
    }

    /// <summary>A text field that must be present and not empty.</summary>
    public static string RequiredText(this JsonObject body, string name, int maxLength = MaxText) =>
        body.Text(name, maxLength) is { Length: > 0 } text ? text : throw ServiceError.InvalidParams($"\"{name}\" is required.").ToException();

    public static bool Flag(this JsonObject body, string name) => body[name] switch
    {
        null => false,
        JsonValue v when v.GetValueKind() is JsonValueKind.True or JsonValueKind.False => v.GetValue<bool>(),
        _ => throw ServiceError.InvalidParams($"\"{name}\" must be true or false.").ToException(),
    };

    /// <summary>An integer field, or null when absent.</summary>
    public static long? Integer(this JsonObject body, string name) => body[name] switch
    {
        null => null,
        JsonValue v when v.TryGetValue<long>(out var n) => n,
        JsonValue v when v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<double>(out var d) && d == Math.Floor(d) && Math.Abs(d) < 9e15 => (long)d,
        _ => throw ServiceError.InvalidParams($"\"{name}\" must be a whole number.").ToException(),
    };

    /// <summary>An array of texts, or null when absent.</summary>
    public static IReadOnlyList<string>? Texts(this JsonObject body, string name)
    {
        switch (body[name])
        {
            case null:
                return null;
            case JsonArray list:
                var texts = new List<string>(list.Count);
                foreach (var item in list)
                {
                    if (item is not JsonValue v || v.GetValueKind() != JsonValueKind.String || v.GetValue<string>().Length > MaxText)
                        throw ServiceError.InvalidParams($"\"{name}\" must be an array of texts.").ToException();
                    texts.Add(v.GetValue<string>());
                }

                return texts;
            default:
                throw ServiceError.InvalidParams($"\"{name}\" must be an array of texts.").ToException();
        }
    }

    /// <summary>An object field, or null when absent.</summary>
    public static JsonObject? Object(this JsonObject body, string name) => body[name] switch
    {
        null => null,
        JsonObject o => o,
        _ => throw ServiceError.InvalidParams($"\"{name}\" must be an object.").ToException(),
    };

    /// <summary>The JSON reply with a status.</summary>
    public static IResult Reply(JsonNode body, int status = StatusCodes.Status200OK) =>
        Results.Text(body.ToJsonString(), "application/json", statusCode: status);
}
