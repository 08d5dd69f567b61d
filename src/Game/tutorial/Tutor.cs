using Tavrin.Log;
using VeskCo.Core;
using VeskCo.Utils;

namespace VeskCo.Osk.Tutorial;

/// <summary>
/// The tutor texts of the current data version (key "tutor"): rows of "name" and "key", each name standing for
/// several localised variants of which one is picked at random whenever the text is shown. Main thread.
/// </summary>
public sealed class Tutor : VorlaData
{
    public const string DataKey = "tutor";
    public const string MissingNameError = "Could not find tutor for key ";
    public const string BadRowWarning = "A tutor row without a name or key is skipped: row ";

    private readonly Dictionary<string, List<string>> _values = new(StringComparer.Ordinal);

    public static Tutor Instance => GameSession.Of<Tutor>();

    public override string Key => DataKey;

    public IReadOnlyDictionary<string, List<string>> Values => _values;

    /// <summary>The random source of the picks; tests seed their own.</summary>
    public Random Random { get; set; } = Random.Shared;

    public static string _(string key) => Instance.Get(key);

    /// <summary>One variant of <paramref name="key"/>, localised; empty, logged, for a name the table does not have.</summary>
    public string Get(string key)
    {
        if (!_values.TryGetValue(key, out List<string>? keys) || keys.Count == 0)
        {
            Log.Error(MissingNameError + key);
            return string.Empty;
        }

        return Localisation._(keys[Random.Next(keys.Count)]);
    }

    /// <summary>Replaces every name; a row without a name or key is skipped and logged, and a document that is not a list only logs.</summary>
    public override void Load(object data)
    {
        _values.Clear();
        if (data is not List<object?> rows)
        {
            Log.Error($"`{Key}`: the document is not a list of tutor rows.");
            return;
        }

        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i] as Dictionary<string, object?>;
            string name = row?.GetValueOrDefault("name") as string ?? string.Empty;
            string key = row?.GetValueOrDefault("key") as string ?? string.Empty;
            if (name.Length == 0 || key.Length == 0)
            {
                Ostrelan.Platform.PlatformLog.LogWarning(BadRowWarning + i);
                continue;
            }

            if (!_values.TryGetValue(name, out List<string>? keys))
                _values[name] = keys = new List<string>();
            keys.Add(key);
        }
    }
}
