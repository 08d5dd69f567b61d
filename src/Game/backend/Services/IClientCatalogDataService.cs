namespace VeskCo.Playfab.Service;

/// <summary>What the account service asks of the catalog.</summary>
public interface IClientCatalogDataService
{
    /// <summary>How many items the catalog bundle "start_soldiers" holds: what every new account starts with.</summary>
    int GetStartupBundleItemCount();
}
