/*
 * Adjusts a rating change by how the player did. GetTrophies adds a share of a stake: 8% of it is
 * weighed by the player's part of the team's spots, 92% by performance points against the most the
 * enemy team was worth. PBC supplies both point figures from the same table. RunTest1 and RunTest2
 * put fixed matches through GetTrophies by way of Check.
 */
using Ostrelan.Platform;
using VeskCo.Osk.Data;

namespace VeskUtils;

/// <summary>The trophy change after a match: the rating's change plus a share of the stake earned by spotting and performance.</summary>
public static class Trophies
{
    public const int MaxTrophies = 50;

    public static int GetTrophies(int elo, IBattleLogPlayerStats playerStats, TeamStats myTeamStats, TeamStats enemyTeamStats, bool isVictory,
        IReadOnlyDictionary<string, int>? table = null)
    {
        ArgumentNullException.ThrowIfNull(playerStats);
        int pbc = PBC.GetPBC(playerStats, table);
        int max = PBC.GetMaxPBCnoSpots(myTeamStats, enemyTeamStats, table);
        int spots = playerStats.Spots;
        // On a loss the stake is the size of the rating change, so the share wins back part of a
        // negative one: RunTest2 starts at -50 and expects -41.
        float stake = isVictory ? MaxTrophies : Math.Abs((float)elo);
        // Both divisors fall back to 1 so a team without spots or an enemy worth nothing divides by nothing.
        float spotShare = spots / (myTeamStats.TotalSpotsAssists == 0 ? 1f : myTeamStats.TotalSpotsAssists);
        // Spot points come off because max leaves spotting out and spotShare already pays for it.
        float performanceShare = (pbc - spots * PBC.Worth(Rewards.SpotKey, table)) / (max == 0 ? 1f : max);
        float share = stake * 0.08f * spotShare + stake * 0.92f * performanceShare;
        return elo + (int)MathF.Round(share, MidpointRounding.ToEven);
    }

    public static bool RunTest1(IReadOnlyDictionary<string, int>? table = null) =>
        Check(13, new BattleLogPlayerStats { Spots = 3, Damage = 316, Kills = 3 }, new TeamStats(0, 9, 0), new TeamStats(525, 0, 5), true, 38, table);

    public static bool RunTest2(IReadOnlyDictionary<string, int>? table = null) =>
        Check(-50, new BattleLogPlayerStats { Spots = 4, Damage = 90 }, new TeamStats(0, 7, 0), new TeamStats(499, 0, 5), false, -41, table);

    private static bool Check(int elo, IBattleLogPlayerStats stats, TeamStats mine, TeamStats enemy, bool victory, int expected,
        IReadOnlyDictionary<string, int>? table)
    {
        int trophies = GetTrophies(elo, stats, mine, enemy, victory, table);
        if (trophies == expected)
            return true;
        PlatformLog.LogError("Wrong amount of trophies. Trophies: " + trophies + ". Expected " + expected + ".");
        return false;
    }
}
