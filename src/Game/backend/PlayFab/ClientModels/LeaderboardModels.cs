/*
 * Asks for the part of one statistic's leaderboard around a player and carries the entries back,
 * each with a score and an optional profile shaped by the request's constraints.
 */
using PlayFab.SharedModels;

namespace PlayFab.ClientModels;

public sealed class GetLeaderboardAroundPlayerRequest : PlayFabRequestCommon
{
    public string? StatisticName { get; set; }

    /// <summary>
    /// Null leaves the field out of the request; 0 would be sent as 0.
    /// </summary>
    public int? MaxResultsCount { get; set; }

    public PlayerProfileViewConstraints? ProfileConstraints { get; set; }
}

public sealed class GetLeaderboardAroundPlayerResult : PlayFabResultCommon
{
    public List<PlayerLeaderboardEntry>? Leaderboard { get; set; }
}

public sealed class PlayerLeaderboardEntry
{
    public string? PlayFabId { get; set; }

    public string? DisplayName { get; set; }

    /// <summary>0-based place on the board.</summary>
    public int Position { get; set; }

    public int StatValue { get; set; }

    public PlayerProfileModel? Profile { get; set; }
}
