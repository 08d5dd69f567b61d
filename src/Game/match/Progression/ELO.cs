using Ostrelan.Platform;

/// <summary>Rating changes and trophy leagues: 22 leagues of 100 trophies from 800, named in threes.</summary>
public static class ELO
{
    public const int MAX_LEAGUE = 21;
    public const int DefaultElo = 2500;

    private static readonly string[] Names =
        ["Enlisted", "Private", "Corporal", "Sergeant", "Staff Sergeant", "Officer", "Staff Officer", "Commander"];

    private static readonly string[] Tiers = ["3rd Class", "2nd Class", "1st Class"];

    /// <summary>Player 1's rating change against player 2 for <paramref name="result"/> (1 a win, 0 a loss), halves to even.</summary>
    public static int GetDelta(int rating1, int rating2, float result, int k)
    {
        float expected = 1f / (MathF.Pow(10f, (rating2 - rating1) / 400f) + 1f);
        return (int)MathF.Round(k * (result - expected), MidpointRounding.ToEven);
    }

    public static int GetLeague(int trophies) => Math.Clamp((trophies - 800) / 100, 0, MAX_LEAGUE);

    public static string GetLeagueName(int league)
    {
        int i = league / 3;
        if (i is >= 0 and < 8)
            return Names[i];
        PlatformLog.LogWarning("Invalid league: " + league);
        return string.Empty;
    }

    public static string GetLeagueTier(int league)
    {
        if (league >= MAX_LEAGUE)
            return string.Empty;
        int r = league % 3;
        if (r >= 0)
            return Tiers[r];
        PlatformLog.LogWarning("Invalid league Tier: " + r);
        return string.Empty;
    }

    public static int GetMinTrophies(int league) => league * 100 + 800;

    public static int GetMinTrophiesDisplay(int league) => GetMinTrophies(league);

    /// <summary>The league's upper bound; 0 for the top league, which has none.</summary>
    public static int GetMaxTrophies(int league) => league > 20 ? 0 : league * 100 + 900;
}
