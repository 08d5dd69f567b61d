using VeskCo.Core;

/// <summary>
/// What each scored event is worth in XP, soft currency and performance points (key "rewards"), read by
/// event id. An id the data lacks is the caller's lookup failure.
/// </summary>
public sealed class Rewards : VorlaData
{
    public const string DataKey = "rewards";

    public const string DamageKey = "damage";
    public const string SpotKey = "spot_assists";
    public const string SuppressionKillAssistsKey = "suppression_kill_assists";
    public const string KillKey = "kill";
    public const string WinKey = "win";
    public const string LoseKey = "lose";
    public const string HeadShotKey = "headshot";
    public const string BodyShotKey = "bodyshot";
    public const string CaptureProgressKey = "capture_progress";
    public const string KillAssistKey = "kill_assists";
    public const string ZoneCaptured = "zone_captured";

    private State _state = new([], new(), new(), new());

    public static Rewards Instance => GameSession.Of<Rewards>();

    public override string Key => DataKey;

    /// <summary>Every row, in data order.</summary>
    public IReadOnlyList<RewardsData> Values => _state.Values;

    public IReadOnlyDictionary<string, int> XP => _state.XP;

    public IReadOnlyDictionary<string, int> SoftCurrency => _state.SoftCurrency;

    public IReadOnlyDictionary<string, int> PBC => _state.PBC;

    /// <summary>Replaces the table once every row has loaded; a second row of one id fails the load.</summary>
    public override void Load(object data)
    {
        var state = new State([], new(StringComparer.Ordinal), new(StringComparer.Ordinal), new(StringComparer.Ordinal));
        foreach (var (index, row) in DataRows.Rows(data, Key))
        {
            var reward = RewardsData.FromRow(row);
            if (!state.XP.TryAdd(reward.Key, reward.XP))
                throw DataRows.Duplicate(Key, index, $"id \"{reward.Key}\"");
            state.SoftCurrency[reward.Key] = reward.SoftCurrency;
            state.PBC[reward.Key] = reward.PBC;
            state.Values.Add(reward);
        }

        _state = state;
    }

    private sealed record State(List<RewardsData> Values, Dictionary<string, int> XP, Dictionary<string, int> SoftCurrency, Dictionary<string, int> PBC);
}
