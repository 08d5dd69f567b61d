using System.Globalization;
using System.Text;
using System.Text.Json;

namespace VeskCo.Utils;

/// <summary>
/// JSON as plain values: objects become <see cref="Dictionary{TKey,TValue}"/> of string to value (a
/// repeated member keeps its last value), arrays <see cref="List{T}"/>, texts and booleans stay as such,
/// null is null, a number written with a point or an exponent is a float and any other number an
/// int, or a long when it does not fit, or a double beyond that.
/// </summary>
public static class PlainJson
{
    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
        MaxDepth = 64,
    };

    /// <summary>The decoded value, or false when the text is not a single JSON value.</summary>
    public static bool TryDecode(string? text, out object? value)
    {
        value = null;
        if (text is null)
            return false;
        try
        {
            value = Decode(text);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>
    /// Decodes one JSON value; throws <see cref="JsonException"/> for anything else, a text that does not
    /// decode to a string (a lone surrogate escape) included.
    /// </summary>
    public static object? Decode(string text)
    {
        // Files saved by some editors start with a byte-order mark; it is not part of the document.
        if (text.Length > 0 && text[0] == '\uFEFF')
            text = text[1..];
        var bytes = Encoding.UTF8.GetBytes(text);
        var reader = new Utf8JsonReader(bytes, ReaderOptions);
        try
        {
            if (!reader.Read())
                throw new JsonException("Empty document.");
            var value = ReadValue(ref reader);
            if (reader.Read())
                throw new JsonException("Text after the document.");
            return value;
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            throw new JsonException($"{e.Message} (at byte {reader.BytesConsumed})", e);
        }
    }

    public static string Encode(object? value)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
            Write(writer, value);
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static object? ReadValue(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                var map = new Dictionary<string, object?>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    var name = reader.GetString()!;
                    reader.Read();
                    map[name] = ReadValue(ref reader);
                }

                return map;
            }

            case JsonTokenType.StartArray:
            {
                var list = new List<object?>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    list.Add(ReadValue(ref reader));
                return list;
            }

            case JsonTokenType.String:
                return reader.GetString();
            case JsonTokenType.True:
                return true;
            case JsonTokenType.False:
                return false;
            case JsonTokenType.Null:
                return null;
            case JsonTokenType.Number:
                return ReadNumber(ref reader);
            default:
                throw new JsonException($"Unexpected token {reader.TokenType}.");
        }
    }

    private static object ReadNumber(ref Utf8JsonReader reader)
    {
        var raw = reader.ValueSpan;
        if (raw.IndexOfAny((byte)'.', (byte)'e', (byte)'E') >= 0)
            return float.Parse(Encoding.ASCII.GetString(raw), NumberStyles.Float, CultureInfo.InvariantCulture);
        if (reader.TryGetInt32(out var i))
            return i;
        if (reader.TryGetInt64(out var l))
            return l;
        return reader.GetDouble();
    }

    private static void Write(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                break;
            case string s:
                writer.WriteStringValue(s);
                break;
            case bool b:
                writer.WriteBooleanValue(b);
                break;
            case int i:
                writer.WriteNumberValue(i);
                break;
            case long l:
                writer.WriteNumberValue(l);
                break;
            case float f:
                writer.WriteNumberValue(f);
                break;
            case double d:
                writer.WriteNumberValue(d);
                break;
            case IDictionary<string, object?> map:
                writer.WriteStartObject();
                foreach (var (key, item) in map)
                {
                    writer.WritePropertyName(key);
                    Write(writer, item);
                }

                writer.WriteEndObject();
                break;
            case System.Collections.IEnumerable list:
                writer.WriteStartArray();
                foreach (var item in list)
                    Write(writer, item);
                writer.WriteEndArray();
                break;
            default:
                writer.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }
}
