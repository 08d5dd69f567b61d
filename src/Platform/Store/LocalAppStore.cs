using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ostrelan.Platform.Store;

/// <summary>
/// A stand-in of the app stores' purchasing service on this machine: a product catalog, initialisation, a
/// purchase through the purchase dialog, its callbacks, and paid transactions kept pending across runs (in
/// "transactions.json" of its folder, owner-only) until the game completes or confirms them. Receipts take
/// Google Play's form: {"Store", "TransactionID", "Payload"}, the payload a text holding "json" (the purchase
/// data), "signature" (its signature under the store key) and "skuDetails". Callbacks arrive through
/// <c>post</c>, on the main thread.
/// </summary>
public sealed class LocalAppStore
{
    public const string TransactionsFile = "transactions.json";
    public const string StoreName = "GooglePlay";

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly string _folder;
    private readonly Func<string, string> _sign;
    private readonly IPurchaseDialog _dialog;
    private readonly Action<Action> _post;
    private readonly string _packageName;
    private readonly List<Transaction> _pending = new();
    private IReadOnlyList<StoreProductDefinition> _catalog = [];
    private IStoreListener? _listener;

    /// <param name="sign">The store's signature of a purchase data text.</param>
    public LocalAppStore(string folder, Func<string, string> sign, IPurchaseDialog dialog, Action<Action> post, string packageName = "com.veskco.ostrelan")
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        _folder = Path.GetFullPath(folder);
        _sign = sign ?? throw new ArgumentNullException(nameof(sign));
        _dialog = dialog ?? throw new ArgumentNullException(nameof(dialog));
        _post = post ?? throw new ArgumentNullException(nameof(post));
        _packageName = packageName;
    }

    /// <summary>Transactions paid and not yet completed or confirmed.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>
    /// The product catalog of a JSON file {"products": [{"id", "price_micros", "currency"}, …]}.
    /// </summary>
    /// <exception cref="InvalidDataException">The file is malformed; the message names the entry.</exception>
    public static IReadOnlyList<StoreProductDefinition> LoadCatalog(string path)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(File.ReadAllText(path));
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: not JSON ({e.Message}).", e);
        }

        if (root?["products"] is not JsonArray products)
            throw new InvalidDataException($"{path}: \"products\" must be an array.");
        var list = new List<StoreProductDefinition>();
        for (int i = 0; i < products.Count; i++)
        {
            if (products[i] is not JsonObject p
                || p["id"] is not JsonValue id || id.GetValueKind() != JsonValueKind.String || id.GetValue<string>().Length == 0
                || p["price_micros"] is not JsonValue micros || !micros.TryGetValue(out long priceMicros) || priceMicros < 0
                || p["currency"] is not JsonValue currency || currency.GetValueKind() != JsonValueKind.String || currency.GetValue<string>().Length != 3)
            {
                throw new InvalidDataException($"{path}, product {i}: needs \"id\", \"price_micros\" (a whole number, not negative) and \"currency\" (three letters).");
            }

            if (list.Any(d => d.Id == id.GetValue<string>()))
                throw new InvalidDataException($"{path}, product {i}: \"{id.GetValue<string>()}\" is listed twice.");
            list.Add(new StoreProductDefinition(id.GetValue<string>(), priceMicros, currency.GetValue<string>()));
        }

        return list;
    }

    /// <summary>Initialises the store with the catalog; the listener hears the outcome.</summary>
    public void Initialize(IReadOnlyList<StoreProductDefinition> catalog, IStoreListener listener)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        _listener = listener ?? throw new ArgumentNullException(nameof(listener));
        _post(() =>
        {
            if (catalog.Count == 0)
            {
                listener.OnInitializeFailed(InitializationFailureReason.NoProductsAvailable);
                return;
            }

            _catalog = catalog;
            _pending.Clear();
            _pending.AddRange(ReadPending());
            listener.OnInitialized(new Controller(this), new NoExtensions());
        });
    }

    private StoreProduct ProductOf(StoreProductDefinition definition)
    {
        var pending = _pending.FirstOrDefault(t => t.ProductId == definition.Id);
        return new StoreProduct(definition, new ProductMetadata(definition.PriceMicros / 1_000_000m, definition.IsoCurrencyCode), true,
            pending?.TransactionId, pending?.Receipt);
    }

    private void Purchase(string productId)
    {
        var listener = _listener!;
        _post(() =>
        {
            var definition = _catalog.FirstOrDefault(d => d.Id == productId);
            if (definition is null)
            {
                listener.OnPurchaseFailed(new StoreProduct(new StoreProductDefinition(productId, 0, "XXX"), new ProductMetadata(0, "XXX"), false, null, null),
                    PurchaseFailureReason.ProductUnavailable);
                return;
            }

            var product = ProductOf(definition);
            if (product.HasReceipt)
            {
                // As the stores do: a product paid and not yet consumed cannot be bought again.
                listener.OnPurchaseFailed(product, PurchaseFailureReason.DuplicateTransaction);
                return;
            }

            switch (_dialog.Ask(product))
            {
                case PurchaseDialogAnswer.Cancel:
                    listener.OnPurchaseFailed(product, PurchaseFailureReason.UserCancelled);
                    return;
                case PurchaseDialogAnswer.Decline:
                    listener.OnPurchaseFailed(product, PurchaseFailureReason.PaymentDeclined);
                    return;
            }

            // Paid: the transaction is the store's from now on, kept until the game completes it.
            var transaction = NewTransaction(definition);
            _pending.Add(transaction);
            WritePending();
            PlatformLog.Log($"The store took the payment for {productId}.");
            PurchaseProcessingResult result;
            try
            {
                result = listener.ProcessPurchase(new PurchaseEventArgs(ProductOf(definition)));
            }
            catch (Exception e)
            {
                PlatformLog.LogWarning($"The purchase of {productId} stays pending: {e.Message}");
                return;
            }

            if (result == PurchaseProcessingResult.Complete)
                Finish(transaction.TransactionId);
        });
    }

    private void Finish(string transactionId)
    {
        if (_pending.RemoveAll(t => t.TransactionId == transactionId) > 0)
            WritePending();
    }

    private Transaction NewTransaction(StoreProductDefinition definition)
    {
        var orderId = "GPA." + string.Join("-", Enumerable.Range(0, 4).Select(_ => RandomNumberGenerator.GetInt32(0, 10000).ToString("D4", CultureInfo.InvariantCulture)));
        var purchaseData = new JsonObject
        {
            ["orderId"] = orderId,
            ["packageName"] = _packageName,
            ["productId"] = definition.Id,
            ["purchaseTime"] = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
            ["purchaseState"] = 0,
            ["purchaseToken"] = Convert.ToBase64String(RandomNumberGenerator.GetBytes(24)),
        }.ToJsonString();
        var skuDetails = new JsonObject
        {
            ["productId"] = definition.Id,
            ["type"] = "inapp",
            ["price_amount_micros"] = definition.PriceMicros,
            ["price_currency_code"] = definition.IsoCurrencyCode,
        }.ToJsonString();
        var payload = new JsonObject { ["json"] = purchaseData, ["signature"] = _sign(purchaseData), ["skuDetails"] = skuDetails }.ToJsonString();
        var receipt = new JsonObject { ["Store"] = StoreName, ["TransactionID"] = orderId, ["Payload"] = payload }.ToJsonString();
        return new Transaction(orderId, definition.Id, receipt);
    }

    private string PendingPath => Path.Combine(_folder, TransactionsFile);

    private List<Transaction> ReadPending()
    {
        var info = new FileInfo(PendingPath);
        if (info.LinkTarget is not null)
        {
            PlatformLog.LogError($"The store's {TransactionsFile} is a link and was not read.");
            return [];
        }

        if (!info.Exists)
            return [];
        try
        {
            return JsonSerializer.Deserialize<List<Transaction>>(File.ReadAllText(PendingPath))?.Where(t => t is { TransactionId: not null, ProductId: not null, Receipt: not null }).ToList() ?? [];
        }
        catch (JsonException e)
        {
            // Kept aside rather than overwritten, so that nothing paid is lost to the next write.
            var aside = PendingPath + ".unreadable";
            File.Move(PendingPath, aside, overwrite: true);
            PlatformLog.LogError($"The store's {TransactionsFile} could not be read ({e.Message}); it was moved to {aside}.");
            return [];
        }
    }

    private void WritePending()
    {
        Directory.CreateDirectory(_folder);
        var text = JsonSerializer.Serialize(_pending);
        AtomicFile.Write(PendingPath, stream => stream.Write(System.Text.Encoding.UTF8.GetBytes(text)), mode: OperatingSystem.IsWindows() ? null : OwnerOnly);
    }

    private sealed record Transaction(string TransactionId, string ProductId, string Receipt);

    private sealed class NoExtensions : IExtensionProvider;

    private sealed class Controller(LocalAppStore store) : IStoreController
    {
        public IReadOnlyList<StoreProduct> All => store._catalog.Select(store.ProductOf).ToList();

        public StoreProduct? WithID(string id) => store._catalog.FirstOrDefault(d => d.Id == id) is { } d ? store.ProductOf(d) : null;

        public void InitiatePurchase(string productId) => store.Purchase(productId);

        public void ConfirmPendingPurchase(StoreProduct product)
        {
            ArgumentNullException.ThrowIfNull(product);
            if (product.TransactionID is { } id)
                store.Finish(id);
        }
    }
}
