namespace VeskCo.Data;

/// <summary>What a bundle item grants: items, drop tables and currency amounts.</summary>
public sealed class CatalogItemBundleData
{
    public List<string> BundledItems { get; init; } = new();

    public List<string> BundledResultTables { get; init; } = new();

    /// <summary>Currency code to amount, in the catalog's order.</summary>
    public Dictionary<string, uint> BundledVirtualCurrencies { get; init; } = new(StringComparer.Ordinal);
}
