/// <summary>What one scored event of a match is worth.</summary>
public sealed record RewardsData(string Key, int XP, int SoftCurrency, int PBC)
{
    internal static RewardsData FromRow(Dictionary<string, object?> row) => new(
        DataRows.Text(row, "id"),
        DataRows.Int(row, "xp"),
        DataRows.Int(row, "soft_currency"),
        DataRows.Int(row, "pbc"));
}
