using System.Text.Json;

namespace VeskCo.Utils;

public static partial class Settings
{
    /// <summary>One mirror record: the full stored-preference key, its type tag and its value as text. Equal when all three texts are.</summary>
    public sealed record Setting(string Key, string Type, string Value);

    /// <summary>The pushed document: the mirror's records in order.</summary>
    public sealed class SettingDataList
    {
        public List<Setting> SettingsList { get; init; } = new();
    }

    /// <summary>The records of a document; one without "SettingsList" holds none.</summary>
    private static List<Setting> Parse(string document)
    {
        try
        {
            using var json = JsonDocument.Parse(document ?? string.Empty);
            if (json.RootElement.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("The settings document is not an object.");
            if (!json.RootElement.TryGetProperty("SettingsList", out var list) || list.ValueKind == JsonValueKind.Null)
                return [];
            if (list.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException("\"SettingsList\" is not a list.");
            var settings = new List<Setting>(list.GetArrayLength());
            int index = 0;
            foreach (var record in list.EnumerateArray())
            {
                settings.Add(new Setting(Text(record, "Key", index), Text(record, "Type", index), Text(record, "Value", index)));
                index++;
            }

            return settings;
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The settings document is not JSON: {e.Message}", e);
        }
    }

    private static string Text(JsonElement record, string member, int index) =>
        record.ValueKind == JsonValueKind.Object && record.TryGetProperty(member, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()!
            : throw new InvalidDataException($"Settings record {index}: \"{member}\" must be a text.");
}
