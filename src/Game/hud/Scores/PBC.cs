using VeskCo.Osk.Data;

/// <summary>Performance points: each counted deed of the match at its worth in the rewards table.</summary>
public static class PBC
{
    public static int GetPBC(IBattleLogPlayerStats? stats)
    {
        if (stats is null)
            return 0;
        IReadOnlyDictionary<string, int> worth = Rewards.Instance.PBC;
        int Of(string key, int count) => worth.TryGetValue(key, out int points) ? points * count : 0;
        return Of(Rewards.KillKey, stats.Kills) + Of(Rewards.HeadShotKey, stats.HeadShots)
            + Of(Rewards.KillAssistKey, stats.KillAssists) + Of(Rewards.SuppressionKillAssistsKey, stats.SuppressionKillAssists);
    }

    /// <summary>Player soldiers before bots, then more performance points first.</summary>
    public static int CompareByPBC(CharacterBehaviour a, CharacterBehaviour b)
    {
        if (a.IsNPC != b.IsNPC)
            return a.IsNPC ? 1 : -1;
        return GetPBC(b.PlayerStats?.BattleStats).CompareTo(GetPBC(a.PlayerStats?.BattleStats));
    }
}
