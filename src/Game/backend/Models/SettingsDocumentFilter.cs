using System.Text.Json;
using System.Text.Json.Nodes;

namespace VeskCo.Models;

/// <summary>
/// Keeps of an account's "Settings" document only what the settings store may apply: records whose key
/// lies under "setting:v2:" with a type of "int" or "float" and a text value. The document comes from the
/// backend, which any player can write; without this a record could overwrite any stored preference, the
/// device id or the account token among them.
/// </summary>
public static class SettingsDocumentFilter
{
    public const string KeyPrefix = "setting:v2:";
    public const int MaxKeyLength = 128;
    public const int MaxValueLength = 64;

    /// <summary>The document with only the safe records; null (logged) when it is not a settings document.</summary>
    public static string? Filter(string? document)
    {
        JsonObject? root = null;
        try
        {
            root = document is null ? null : JsonNode.Parse(document) as JsonObject;
        }
        catch (JsonException)
        {
        }

        if (root?["SettingsList"] is not JsonArray list)
        {
            Tavrin.Log.Log.Error("The account's settings are not a settings document; none were applied.");
            return null;
        }

        var kept = new JsonArray();
        int refused = 0;
        foreach (var entry in list)
        {
            if (IsSafe(entry as JsonObject, out var key, out var type, out var value))
                kept.Add(new JsonObject { ["Key"] = key, ["Type"] = type, ["Value"] = value });
            else
                refused++;
        }

        if (refused > 0)
            Tavrin.Log.Log.Error($"Refused {refused} of the account's settings: not under \"{KeyPrefix}\" or not int or float.");
        return new JsonObject { ["SettingsList"] = kept }.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    private static bool IsSafe(JsonObject? record, out string key, out string type, out string value)
    {
        key = Text(record?["Key"]) ?? string.Empty;
        type = Text(record?["Type"]) ?? string.Empty;
        var text = Text(record?["Value"]);
        value = text ?? string.Empty;
        return key.Length > KeyPrefix.Length && key.Length <= MaxKeyLength
            && key.StartsWith(KeyPrefix, StringComparison.Ordinal)
            && !key.Any(char.IsControl)
            && type is "int" or "float"
            && text is not null && value.Length <= MaxValueLength;
    }

    private static string? Text(JsonNode? node) =>
        node is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;
}
