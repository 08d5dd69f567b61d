namespace Ostrelan.Platform.Views;

/// <summary>
/// A named table of texts by key, each optionally per language ("Txt" holds the menu texts, "Color" the menu
/// colours as HTML colour texts). A value without a language serves every language that has none of its own.
/// </summary>
public sealed class ResourceDictionary
{
    private readonly Dictionary<string, Dictionary<string, string>> _values = new(StringComparer.Ordinal);

    internal ResourceDictionary(string name)
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>Raised after values change, with the key (null when many changed at once).</summary>
    public event Action<string?>? Changed;

    public int Count => _values.Count;

    /// <summary>Stores a value for a key and language ("" for the one that serves every language).</summary>
    public void Set(string key, string value, string language = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_values.TryGetValue(key, out var byLanguage))
            _values[key] = byLanguage = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        byLanguage[language ?? string.Empty] = value ?? string.Empty;
        Notify(key);
    }

    /// <summary>Stores many values of one language at once (a localisation table), notifying once.</summary>
    public void SetAll(IEnumerable<KeyValuePair<string, string>> values, string language = "")
    {
        foreach (var (key, value) in values)
        {
            if (key is null)
                continue;
            if (!_values.TryGetValue(key, out var byLanguage))
                _values[key] = byLanguage = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            byLanguage[language ?? string.Empty] = value ?? string.Empty;
        }

        Notify(null);
    }

    public bool TryGet(string key, string language, out string value)
    {
        value = string.Empty;
        if (key is null || !_values.TryGetValue(key, out var byLanguage))
            return false;
        return byLanguage.TryGetValue(language ?? string.Empty, out value!) || byLanguage.TryGetValue(string.Empty, out value!);
    }

    /// <summary>The value in the current language; null when the key has none.</summary>
    public string? Get(string key) => TryGet(key, ViewResources.Language, out var v) ? v : null;

    public void Clear()
    {
        _values.Clear();
        Notify(null);
    }

    internal void Notify(string? key)
    {
        try
        {
            Changed?.Invoke(key);
        }
        catch (Exception e)
        {
            PlatformLog.LogException(e);
        }
    }
}

/// <summary>
/// The world's resource dictionaries and the current language. Views read texts and colours by key and
/// bind fields to them, so a change of language (or of a table) updates every bound field at once.
/// </summary>
public static class ViewResources
{
    public const string Texts = "Txt";
    public const string Colors = "Color";

    private sealed class State
    {
        public readonly Dictionary<string, ResourceDictionary> Dictionaries = new(StringComparer.Ordinal);
        public string Language = "English";
        public Action? LanguageChanged;
    }

    private static State S => Engine.State<State>();

    /// <summary>The language texts are read in; setting another one notifies every observer.</summary>
    public static string Language
    {
        get => S.Language;
        set
        {
            value ??= string.Empty;
            var s = S;
            if (string.Equals(s.Language, value, StringComparison.OrdinalIgnoreCase))
                return;
            s.Language = value;
            try
            {
                s.LanguageChanged?.Invoke();
            }
            catch (Exception e)
            {
                PlatformLog.LogException(e);
            }
        }
    }

    public static event Action? LanguageChanged
    {
        add => S.LanguageChanged += value;
        remove => S.LanguageChanged -= value;
    }

    /// <summary>The dictionary of that name, made empty on first use.</summary>
    public static ResourceDictionary Dictionary(string name)
    {
        var all = S.Dictionaries;
        if (!all.TryGetValue(name, out var d))
            all[name] = d = new ResourceDictionary(name);
        return d;
    }

    /// <summary>The text of a key in the current language, or the key itself when there is none (so a missing text shows what is missing).</summary>
    public static string Text(string key) => Dictionary(Texts).Get(key) ?? key;

    /// <summary>The colour of a key; null when the key is missing or its value is not an HTML colour.</summary>
    public static Color? Color(string key) =>
        Dictionary(Colors).Get(key) is { } html && Ostrelan.Platform.Color.TryParseHtml(html, out var c) ? c : null;

    /// <summary>Keeps <paramref name="field"/> at the text of <paramref name="key"/> through language and table changes; dispose to stop.</summary>
    public static IDisposable BindText(ViewField<string> field, string key) =>
        new Binding(Texts, key, () => field.Value = Text(key));

    /// <summary>Keeps <paramref name="field"/> at the colour of <paramref name="key"/> (unchanged while the key has none).</summary>
    public static IDisposable BindColor(ViewField<Color> field, string key) =>
        new Binding(Colors, key, () =>
        {
            if (Color(key) is { } c)
                field.Value = c;
        });

    /// <summary>Calls <paramref name="update"/> now and after every change that may alter the key's value.</summary>
    public static IDisposable Observe(string dictionary, string key, Action update) => new Binding(dictionary, key, update);

    private sealed class Binding : IDisposable
    {
        private readonly ResourceDictionary _dictionary;
        private readonly string _key;
        private readonly Action _update;
        private readonly State _state;
        private bool _disposed;

        public Binding(string dictionary, string key, Action update)
        {
            _dictionary = Dictionary(dictionary);
            _key = key;
            _update = update;
            _state = S;
            _dictionary.Changed += OnChanged;
            _state.LanguageChanged += Update;
            Update();
        }

        public void Dispose()
        {
            if (_disposed)
                return;
            _disposed = true;
            _dictionary.Changed -= OnChanged;
            _state.LanguageChanged -= Update;
        }

        private void OnChanged(string? key)
        {
            if (key is null || key == _key)
                Update();
        }

        private void Update()
        {
            try
            {
                _update();
            }
            catch (Exception e)
            {
                PlatformLog.LogException(e);
            }
        }
    }
}
