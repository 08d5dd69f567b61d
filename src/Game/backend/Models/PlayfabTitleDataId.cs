/*
 * Names title-data keys; spelling and case must match, since PlayFabGameDataModel compares keys
 * ordinally.
 */
namespace VeskCo.Models;

/// <summary>Title-data keys the game reads.</summary>
public static class PlayfabTitleDataId
{
    public const string Leaderboard90DaysLabel = "Leaderboard90DaysLabel";
    public const string RankToXP = "RankToXP";
    public const string DisplayNameDefinition = "DisplayNameDefinition";
}
