using System.Text;
using Ostrelan.Contracts;
using Ostrelan.Platform;
using Ostrelan.Platform.Store;
using VeskCo.Shop.IAP;
using VeskCo.Utils;

namespace VeskCo.Osk.Loading;

/// <summary>
/// This machine's app store: the local store stand-in in the data folder's "store", selling the products of
/// the content build's "store/products.json", its receipts signed with the store key: the OSTRELAN_STORE_KEY
/// setting, else this installation's own, made once and kept in the credential store. Its dialog buys.
/// </summary>
public static class LocalAppStoreSetup
{
    public const string CatalogFile = "store/products.json";
    public const string KeyCredential = "store_key";

    /// <param name="googlePlayReceipts">Validate receipts as Google Play's (a developer's option on a desktop).</param>
    public static AppStoreSetup ForThisMachine(bool googlePlayReceipts, IPurchaseDialog? dialog = null)
    {
        var key = StoreReceipt.KeyFromEnvironment() ?? InstallationKey();
        var store = new LocalAppStore(Path.Combine(Application.PersistentDataPath, "store"), data => StoreReceipt.Sign(key, data),
            dialog ?? new ScriptedPurchaseDialog(), MainThread.Dispatcher);
        return new AppStoreSetup(store, Catalog(), googlePlayReceipts);
    }

    /// <summary>The content build's product catalog; none (logged) when it is missing or malformed, so no real-money purchase is offered.</summary>
    public static IReadOnlyList<StoreProductDefinition> Catalog(string? buildRoot = null)
    {
        buildRoot ??= LocalContentBuild.FindBuildRoot();
        var path = buildRoot is null ? null : Path.Combine(buildRoot, CatalogFile);
        if (path is null || !File.Exists(path))
        {
            Tavrin.Log.Log.Warning($"The store's product catalog ({CatalogFile}) is not in the content build; nothing is sold for real money.");
            return [];
        }

        try
        {
            return LocalAppStore.LoadCatalog(path);
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            Tavrin.Log.Log.Error($"The store's product catalog could not be read: {e.Message}");
            return [];
        }
    }

    private static byte[] InstallationKey()
    {
        var credentials = AccountPlayerPrefs.Credentials;
        if (credentials.Read(KeyCredential) is not { Length: >= MatchTicket.MinSecretBytes } text)
        {
            text = MatchTicket.NewSecret();
            credentials.Write(KeyCredential, text);
        }

        return Encoding.UTF8.GetBytes(text);
    }
}
