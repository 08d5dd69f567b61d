/// <summary>A team's totals for the end record: its players' maximum life, spotting assists and head count.</summary>
public readonly record struct TeamStats(int TotalHealth, int TotalSpotsAssists, int TotalPlayers);
