namespace Ostrelan.Platform.Store;

/// <summary>Why a purchase failed, as app stores report it.</summary>
public enum PurchaseFailureReason
{
    PurchasingUnavailable = 0,
    ExistingPurchasePending = 1,
    ProductUnavailable = 2,
    SignatureInvalid = 3,
    UserCancelled = 4,
    PaymentDeclined = 5,
    DuplicateTransaction = 6,
    Unknown = 7,
}

/// <summary>Why the store could not be initialised.</summary>
public enum InitializationFailureReason
{
    PurchasingUnavailable = 0,
    NoProductsAvailable = 1,
    AppNotKnown = 2,
}

/// <summary>What the game answers for a paid purchase: done, or keep it pending until confirmed.</summary>
public enum PurchaseProcessingResult
{
    Complete,
    Pending,
}

/// <summary>What the player chooses in the store's purchase dialog.</summary>
public enum PurchaseDialogAnswer
{
    Buy,
    Cancel,
    Decline,
}

/// <summary>A product of the store's catalog: its id and its price (millionths of the currency unit) in a currency.</summary>
public sealed record StoreProductDefinition(string Id, long PriceMicros, string IsoCurrencyCode);

/// <summary>The store's localised price of a product.</summary>
public sealed record ProductMetadata(decimal LocalizedPrice, string IsoCurrencyCode);

/// <summary>
/// A product as the store's controller shows it: with a receipt while a paid transaction of it is pending.
/// </summary>
public sealed record StoreProduct(StoreProductDefinition Definition, ProductMetadata Metadata, bool AvailableToPurchase, string? TransactionID, string? Receipt)
{
    public bool HasReceipt => Receipt is not null;
}

/// <summary>The store's word that a purchase was paid.</summary>
public sealed record PurchaseEventArgs(StoreProduct PurchasedProduct);

/// <summary>The store's products and the calls on them, given to the listener once initialised.</summary>
public interface IStoreController
{
    IReadOnlyList<StoreProduct> All { get; }

    StoreProduct? WithID(string id);

    void InitiatePurchase(string productId);

    void ConfirmPendingPurchase(StoreProduct product);
}

/// <summary>Store-specific extensions (none on the local store).</summary>
public interface IExtensionProvider;

/// <summary>The game's side of the store; the store calls it on the main thread.</summary>
public interface IStoreListener
{
    void OnInitialized(IStoreController controller, IExtensionProvider extensions);

    void OnInitializeFailed(InitializationFailureReason reason);

    /// <summary>A paid purchase; a throw leaves it pending.</summary>
    PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs e);

    void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason);
}

/// <summary>The store's purchase dialog: asks the player about one product.</summary>
public interface IPurchaseDialog
{
    PurchaseDialogAnswer Ask(StoreProduct product);
}
