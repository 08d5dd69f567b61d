using VeskCo.Utils;

namespace VeskCo.Models;

/// <summary>One title-data entry: its key and its value as the JSON reader gave it (text, number, object or array).</summary>
public sealed class PlayFabTitleData(string key, object? value)
{
    public string Key { get; } = key ?? string.Empty;

    public object? Value { get; } = value;

    /// <summary>Reads <paramref name="text"/> as JSON; a text that is not JSON is kept as the text itself.</summary>
    public static PlayFabTitleData FromText(string key, string? text) =>
        new(key, text is not null && PlainJson.TryDecode(text, out var value) ? value : text);

    public string AsString => Value switch
    {
        null => string.Empty,
        string text => text,
        Dictionary<string, object?> or List<object?> => PlainJson.Encode(Value),
        _ => Convert.ToString(Value, System.Globalization.CultureInfo.InvariantCulture) ?? string.Empty,
    };

    public Dictionary<string, object?>? AsHashtable
    {
        get
        {
            if (Value is null)
                return null;
            if (Value is Dictionary<string, object?> table)
                return table;
            Tavrin.Log.Log.Error($"title data value is not a hashtable, key: {Key}, type: {Value.GetType().Name}");
            return new Dictionary<string, object?>();
        }
    }

    public List<object?>? AsArrayList
    {
        get
        {
            if (Value is null)
                return null;
            if (Value is List<object?> list)
                return list;
            Tavrin.Log.Log.Error($"title data value is not an array list, key: {Key}, type: {Value.GetType().Name}");
            return new List<object?>();
        }
    }
}
