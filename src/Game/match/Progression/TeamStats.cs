namespace VeskUtils;

/// <summary>One team's totals in a match.</summary>
public readonly record struct TeamStats(int TotalHealth, int TotalSpotsAssists, int TotalPlayers);
