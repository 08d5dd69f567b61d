namespace VeskCo.Playfab.Service;

/// <summary>The backend's catalog as the game reads it. Lookups never fail: they log and answer nothing, false or a fixed text.</summary>
public interface ICatalogDataService
{
    bool CatalogDataFetched { get; }

    /// <summary>The item's custom data, or null; bundles are not searched.</summary>
    Dictionary<string, object?>? GetCustomDataForItem(string itemId);

    /// <summary>The unit id of a soldier item: its custom data's "soldier_id" as a whole number.</summary>
    bool GetUnitIdFromSoldierItemId(string soldierItemId, out int unitId);

    /// <summary>Fetches the listed catalog versions (the primary catalog without any); one report after every call ended.</summary>
    void FetchCatalogs(IReadOnlyList<string>? catalogVersions, Action success, Action<string> failure);

    /// <summary>The item's display name, or "NO DISPLAY NAME".</summary>
    string GetDisplayNameForItem(string itemId);

    /// <summary>The item's description, or "NO DESCRIPTION".</summary>
    string GetDescriptionForItem(string itemId);
}
