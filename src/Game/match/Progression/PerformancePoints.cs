using VeskCo.Osk.Data;

namespace VeskUtils;

/// <summary>
/// Performance points of one match's deeds at the rewards table's worth ("capture_progress", "damage", "kill",
/// "spot_assists", "suppression_kill_assists"); a key the table lacks counts 0.
/// </summary>
public static class PBC
{
    public static int GetPBC(IBattleLogPlayerStats stats, IReadOnlyDictionary<string, int>? table = null)
    {
        ArgumentNullException.ThrowIfNull(stats);
        var p = table ?? Rewards.Instance.PBC;
        return GetCapturePBC(stats.CaptureProgress, p) + GetDamagePBC(stats.Damage, p) + GetKillsPBC(stats.Kills, p)
            + GetSpotsPBC(stats.Spots, p) + GetSuppressionKillAssitsPBC(stats.SuppressionKillAssists, p);
    }

    /// <summary>Capture progress is in percent of a zone: the product over 100, halves to even.</summary>
    public static int GetCapturePBC(int captureProgress, IReadOnlyDictionary<string, int>? table = null) =>
        (int)MathF.Round((float)(captureProgress * Worth(Rewards.CaptureProgressKey, table)) / 100f, MidpointRounding.ToEven);

    public static int GetDamagePBC(int damage, IReadOnlyDictionary<string, int>? table = null) => damage * Worth(Rewards.DamageKey, table);

    public static int GetKillsPBC(int kills, IReadOnlyDictionary<string, int>? table = null) => kills * Worth(Rewards.KillKey, table);

    public static int GetSpotsPBC(int spots, IReadOnlyDictionary<string, int>? table = null) => spots * Worth(Rewards.SpotKey, table);

    public static int GetSuppressionKillAssitsPBC(int suppressionKillAssists, IReadOnlyDictionary<string, int>? table = null) =>
        suppressionKillAssists * Worth(Rewards.SuppressionKillAssistsKey, table);

    /// <summary>The most points, spotting left out, a player could earn against that enemy team.</summary>
    public static int GetMaxPBCnoSpots(TeamStats myTeamStats, TeamStats enemyTeamStats, IReadOnlyDictionary<string, int>? table = null) =>
        enemyTeamStats.TotalHealth * Worth(Rewards.DamageKey, table) + enemyTeamStats.TotalPlayers * Worth(Rewards.KillKey, table)
        + Worth(Rewards.CaptureProgressKey, table);

    internal static int Worth(string key, IReadOnlyDictionary<string, int>? table) =>
        (table ?? Rewards.Instance.PBC).TryGetValue(key, out int points) ? points : 0;
}
