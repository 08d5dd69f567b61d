namespace VeskCo.Data;

/// <summary>The construction record of a shop item.</summary>
public readonly record struct CatalogItemData(
    string ItemID,
    string? ItemClass,
    string? DisplayName,
    string? Description,
    string? ImageUrl,
    bool CanBecomeCharacter,
    bool IsLimitedEdition,
    int InitialLimitedEditionCount,
    Dictionary<string, object?>? CustomData,
    HashSet<string>? Tags,
    CatalogItemBundleData? Bundle,
    Dictionary<string, uint>? RealCurrencyPrices,
    Dictionary<string, uint>? VirtualCurrencyPrices);
