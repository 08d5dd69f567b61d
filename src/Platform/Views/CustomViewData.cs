using System.Collections;

namespace Ostrelan.Platform.Views;

/// <summary>
/// Key–value settings handed to a view in one text, "k=v;k=v". Keys are unique; the pairs keep the order they
/// were added in. Written back as "{key}={value}" joined by ";" without escaping, so keys and values that hold
/// ";" or "=" do not survive a round trip.
/// </summary>
public sealed class CustomViewData : IReadOnlyDictionary<string, string>
{
    public const char TokenDelimiter = ';';

    private readonly List<string> _order = new();
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public int Count => _order.Count;

    public IEnumerable<string> Keys => _order;

    public IEnumerable<string> Values => _order.Select(k => _values[k]);

    public string this[string key] => _values[key];

    /// <summary>Adds a pair; a key already present is an error.</summary>
    public void Add(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_values.TryAdd(key, value ?? string.Empty))
            throw new ArgumentException($"The key '{key}' is already present.", nameof(key));
        _order.Add(key);
    }

    public bool ContainsKey(string key) => _values.ContainsKey(key);

    public bool TryGetValue(string key, out string value) => _values.TryGetValue(key, out value!);

    /// <summary>
    /// Reads "k=v;k=v": each piece trimmed, its key and value the trimmed text before the first "=" and between
    /// the first and a second "=" (anything after that is ignored). An empty text, an empty piece (a trailing
    /// ";"), a piece without "=" and a repeated key fail the whole text, with the reason in <paramref name="error"/>.
    /// </summary>
    public static bool TryParse(string? text, out CustomViewData data, out string? error)
    {
        data = new CustomViewData();
        error = null;
        if (text is null)
        {
            error = "No text to read.";
            return false;
        }

        var result = new CustomViewData();
        foreach (var raw in text.Split(TokenDelimiter))
        {
            var parts = raw.Trim().Split('=');
            if (parts.Length < 2)
            {
                error = $"The piece '{raw}' of '{text}' has no '='.";
                return false;
            }

            var key = parts[0].Trim();
            if (result.ContainsKey(key))
            {
                error = $"The key '{key}' appears twice in '{text}'.";
                return false;
            }

            result.Add(key, parts[1].Trim());
        }

        data = result;
        return true;
    }

    public static CustomViewData Parse(string text) =>
        TryParse(text, out var data, out var error) ? data : throw new FormatException(error);

    public override string ToString() => string.Join(TokenDelimiter, _order.Select(k => $"{k}={_values[k]}"));

    public IEnumerator<KeyValuePair<string, string>> GetEnumerator() =>
        _order.Select(k => new KeyValuePair<string, string>(k, _values[k])).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
