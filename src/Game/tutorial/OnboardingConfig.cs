using Tavrin.Log;
using VeskCo.Core;
using VeskCo.Utils;

namespace VeskCo.Osk.Tutorial;

/// <summary>
/// The onboarding's numbers of the current data version (key "onboarding"): rows of "key" and "value", such as
/// "forced_games_a", "forced_games_b" and "prompted_games". A missing number reads 0, logged. Main thread.
/// </summary>
public sealed class OnboardingConfig : VorlaData
{
    public const string DataKey = "onboarding";
    public const string MissingValueError = "No onboarding value found for key: ";

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);

    public static OnboardingConfig Instance => GameSession.Of<OnboardingConfig>();

    public override string Key => DataKey;

    public IReadOnlyDictionary<string, int> ConfigValues => _values;

    public int GetValue(string key)
    {
        if (_values.TryGetValue(key, out int value))
            return value;
        Log.Error(MissingValueError + key);
        return 0;
    }

    /// <summary>
    /// Replaces every value. A document that is not a list, a row that is not an object, or a repeated key
    /// stops the load; the values read before it stay.
    /// </summary>
    public override void Load(object data)
    {
        _values.Clear();
        if (data is not List<object?> rows)
            throw new InvalidDataException($"`{Key}`: the document is not a list of values.");
        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i] is not Dictionary<string, object?> row)
                throw new InvalidDataException($"`{Key}` row {i}: not an object.");
            string key = CastUtils.CastToString(row.GetValueOrDefault("key"));
            if (!_values.TryAdd(key, CastUtils.CastToInt(row.GetValueOrDefault("value"))))
                throw new InvalidDataException($"`{Key}` row {i}: a second value \"{key}\".");
        }
    }
}
