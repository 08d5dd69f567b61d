using Ostrelan.Platform.Store;

namespace VeskCo.Shop.IAP;

/// <summary>
/// The app store the shop module uses: the store service, the app's built-in product catalog, and whether
/// its receipts are validated as Google Play's (an Android player, or a test over the local store) or not
/// at all (desktops and the editor). Bound by the executable's composition.
/// </summary>
public sealed record AppStoreSetup(LocalAppStore Store, IReadOnlyList<StoreProductDefinition> Catalog, bool GooglePlayReceipts);
