using VeskCo.Models;

namespace VeskCo.Playfab.Service;

/// <summary>What the client asks of the catalog beyond the shared lookups.</summary>
public interface IClientCatalogDataService : ICatalogDataService
{
    /// <summary>The rank level that unlocks a soldier item; false and -1 when no level bundle holds it.</summary>
    bool TryGetSoldierUnlockLevel(string soldierItemId, out int level);

    /// <summary>How many items the catalog bundle "start_soldiers" holds: what every new account starts with.</summary>
    int GetStartupBundleItemCount();

    /// <summary>A new list of the items whose class is exactly <paramref name="itemClass"/>.</summary>
    List<PlayFabCatalogItem> GetCatalogItemsByClass(string itemClass);
}
