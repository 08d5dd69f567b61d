using System.Text.Json;
using System.Text.Json.Serialization;

namespace PlayFab;

/// <summary>
/// Reads a JSON object into texts per key, leniently: a text member is taken as it is, any other value as
/// its JSON text, so a title-data value or an item's custom data that arrives as a number or an object is
/// kept rather than failing the whole answer. Writes texts.
/// </summary>
public sealed class JsonTextMapConverter : JsonConverter<Dictionary<string, string>>
{
    public override Dictionary<string, string>? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null)
            return null;
        if (reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException("Expected an object of texts.");
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var key = reader.GetString()!;
            reader.Read();
            if (reader.TokenType == JsonTokenType.String)
                map[key] = reader.GetString()!;
            else if (reader.TokenType != JsonTokenType.Null)
            {
                using var value = JsonDocument.ParseValue(ref reader);
                map[key] = value.RootElement.GetRawText();
            }
        }

        return map;
    }

    public override void Write(Utf8JsonWriter writer, Dictionary<string, string> value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        foreach (var (key, text) in value)
            writer.WriteString(key, text);
        writer.WriteEndObject();
    }
}
