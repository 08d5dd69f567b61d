using System.Text.Json;

namespace Ostrelan.Platform;

/// <summary>
/// What a model file says of one of its nodes beyond the geometry (glTF "extras"): kept on the node's object as
/// JSON text, for the code that knows what the content means.
/// </summary>
public sealed class ModelExtras : Component
{
    public string Json { get; internal set; } = "{}";

    /// <summary>The text value at a path of object keys ("ostrelan", "weapon_type"), or null when absent or not text.</summary>
    public string? GetString(params string[] path)
    {
        try
        {
            using var doc = JsonDocument.Parse(Json);
            var e = doc.RootElement;
            foreach (var key in path)
            {
                if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(key, out e))
                    return null;
            }

            return e.ValueKind == JsonValueKind.String ? e.GetString() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
