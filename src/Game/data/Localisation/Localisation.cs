using System.Collections;
using Ostrelan.Platform;
using Ostrelan.Platform.Views;
using VeskCo.Core;
using VeskCo.Utils;

/// <summary>
/// Every translatable text (key "localisation"): rows of a key, one column per language named in lower
/// case ("english", "german", …) and a "default" column for a language without its own text. The chosen
/// language's texts answer lookups and fill the views' "Txt" resources. Main thread.
/// </summary>
public sealed class Localisation : VorlaData
{
    public const string DataKey = "localisation";

    public const string DefaultColumn = "default";

    public const string English = "english";

    /// <summary>The platform the view texts are configured for.</summary>
    public const string Platform = "Android";

    private Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public static Localisation Instance => GameSession.Of<Localisation>();

    public override string Key => DataKey;

    /// <summary>Text key to text in the current language.</summary>
    public IReadOnlyDictionary<string, string> Values => _values;

    /// <summary>The column read: a lower-case language name.</summary>
    public string Language { get; private set; } = English;

    /// <summary>The device's language as the table's columns name it ("german" for a German device).</summary>
    public static string DeviceLanguage => Application.SystemLanguage.ToLowerInvariant();

    /// <summary>The key's text, or the key itself, so that an untranslated screen shows what it lacks.</summary>
    public static string _(string key) => Instance.GetString(key, key);

    /// <summary>The key's text, or <paramref name="defaultValue"/>.</summary>
    public static string _(string key, string defaultValue) => Instance.GetString(key, defaultValue);

    public string GetString(string key, string defaultValue) =>
        key is not null && _values.TryGetValue(key, out var text) ? text : defaultValue;

    /// <summary>Downloads the table, then switches to <paramref name="language"/>; a failed download keeps the current language and texts.</summary>
    public IEnumerator DownloadLanguage(string language)
    {
        var download = Download(DataKey);
        while (download.MoveNext())
            yield return download.Current;
        while (!IsDone)
            yield return null;
        if (HadError)
        {
            PlatformLog.LogError(Error);
            yield break;
        }

        SetLanguage(language);
    }

    /// <summary>
    /// Downloads the table in the device's language; when that fails for another language, once more in
    /// English.
    /// </summary>
    public IEnumerator DownloadDeviceLanguage()
    {
        var language = DeviceLanguage;
        var first = DownloadLanguage(language);
        while (first.MoveNext())
            yield return first.Current;
        if (!HadError || language == English)
            yield break;
        var second = DownloadLanguage(English);
        while (second.MoveNext())
            yield return second.Current;
    }

    /// <summary>Switches to a language with the cached table; the view texts follow it.</summary>
    public void SetLanguage(string language)
    {
        Language = (language ?? English).ToLowerInvariant();
        ViewResources.Language = Language;
        Load(DataKey);
    }

    /// <summary>
    /// Fills the texts of the current language: its column, or "default" where that is empty or missing.
    /// The texts change only once every row has loaded; a second row of one key fails the load. Bound
    /// views refresh once afterwards.
    /// </summary>
    public override void Load(object data)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (index, row) in DataRows.Rows(data, Key))
        {
            var key = DataRows.Text(row, "key");
            var text = DataRows.Text(row, Language);
            if (text.Length == 0)
                text = DataRows.Text(row, DefaultColumn);
            if (!values.TryAdd(key, text))
                throw DataRows.Duplicate(Key, index, $"key \"{key}\"");
        }

        _values = values;
        ViewResources.Dictionary(ViewResources.Texts).SetAll(values, Language);
    }
}
