using VeskCo.Core;

/// <summary>
/// One analytics report: a name, its parameters and a value the back end sums over events of the name. Every
/// event starts with "user_day" (once the account's age is known, never on a dedicated server) and "is_pbe".
/// The caller builds it; the facade reads it and keeps nothing.
/// </summary>
public sealed class AnalyticsEvent
{
    public const string UserDayKey = "user_day";
    public const string IsPbeKey = "is_pbe";

    public AnalyticsEvent(string name)
    {
        Name = name;
        EventParameters = new Dictionary<string, object>(StringComparer.Ordinal);
        if (PersistentData.UserDay >= 0 && !Config.SERVER)
            Add(UserDayKey, PersistentData.UserDay);
        Add(IsPbeKey, GameConfiguration.Instance.IsPBE);
    }

    public string Name { get; set; }

    /// <summary>Integers, floats, doubles, booleans, strings or enumeration values by key; a key set twice keeps the last.</summary>
    public Dictionary<string, object> EventParameters { get; set; }

    public float EventValueToSum { get; set; }

    public AnalyticsEvent Add(string key, object value)
    {
        EventParameters[key] = value;
        return this;
    }

    /// <summary>Sets "map" to the current match's map ("nam" before any).</summary>
    public AnalyticsEvent AddGame() => Add("map", GameAnalytics.Map);

    public AnalyticsEvent AddDevProperty() => Add("is_developer", true);
}
