using Ostrelan.Platform;

namespace VeskCo.Models;

/// <summary>A player's statistics by name. The local player's is one shared instance; main thread.</summary>
public class UserStatsModel
{
    /// <summary>The statistics the game knows; the backend's names are these names exactly.</summary>
    public enum Stats
    {
        ShotsFired = 0,
        HeadShots = 1,
        BodyShots = 2,
        Kills = 3,
        Assists = 4,
        SuppressionAssists = 5,
        Deaths = 6,
        ZonesCaptured = 7,
        SpotAssists = 8,
        GamesPlayed = 9,
        GamesWon = 10,
        GamesLost = 11,
        XP = 12,
        RankXP = 13,
        Rank = 14,
        Score = 15,
        ScoreDaily = 16,
        ScoreWeekly = 17,
        ScoreMonthly = 18,
        Score90Days = 19,
    }

    private readonly Dictionary<Stats, UserStat> _statistics = new();

    public int Shots => GetIntStat(Stats.ShotsFired);

    public int HeadShots => GetIntStat(Stats.HeadShots);

    public int BodyShots => GetIntStat(Stats.BodyShots);

    public int Kills => GetIntStat(Stats.Kills);

    public int Assists => GetIntStat(Stats.Assists);

    public int SuppressionAssists => GetIntStat(Stats.SuppressionAssists);

    public int Deaths => GetIntStat(Stats.Deaths);

    public int ZonesCaptured => GetIntStat(Stats.ZonesCaptured);

    public int SpotAssists => GetIntStat(Stats.SpotAssists);

    public int GamesPlayed => GetIntStat(Stats.GamesPlayed);

    public int GamesWon => GetIntStat(Stats.GamesWon);

    public int GamesLost => GetIntStat(Stats.GamesLost);

    public int Xp => GetIntStat(Stats.XP);

    public int RankXp => GetIntStat(Stats.RankXP);

    public int Score => GetIntStat(Stats.Score);

    public int Rank => Math.Max(GetIntStat(Stats.Rank), 1);

    public float Accuracy => Shots == 0 ? 0f : (HeadShots + BodyShots) / (float)Shots;

    public float WinRate => GamesLost == 0 ? GamesWon : GamesWon / (float)GamesLost;

    public float KillRate => Deaths == 0 ? Kills : Kills / (float)Deaths;

    public int GetIntStat(Stats stat) => _statistics.TryGetValue(stat, out var held) ? held.IntValue : 0;

    public void SetStat(Stats stat, float value)
    {
        if (_statistics.TryGetValue(stat, out var held))
            held.Value = value;
        else
            _statistics[stat] = new UserStat(stat.ToString(), value);
    }

    public void SetStat(Stats stat, int value) => SetStat(stat, (float)value);

    /// <summary>Sets the statistic of that exact name; an unknown name is logged and changes nothing.</summary>
    public void SetStatistic(string name, int value)
    {
        // Exact names only: the parser would also take numbers, padding and lists of names.
        if (name is null || !Enum.GetNames<Stats>().Contains(name, StringComparer.Ordinal))
        {
            PlatformLog.LogError($"Tried to set statistic of unknown type '{name}'");
            return;
        }

        SetStat(Enum.Parse<Stats>(name), value);
    }
}

/// <summary>One statistic's name and value.</summary>
public sealed class UserStat(string name, float value)
{
    public string Name { get; } = name;

    public float Value { get; set; } = value;

    /// <summary>The value without its fraction.</summary>
    public int IntValue => (int)Value;
}
