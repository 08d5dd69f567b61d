/*
 * Handles the steps of buying a catalog item, each public method taking a BackendCall, checking
 * its fields and either returning the JSON reply or ending the request with a ServiceException.
 * Start, Pay and Confirm are called in that order and share only the order id; the order itself
 * lives in PurchaseStore, whose outcomes these methods turn into replies or errors.
 * ValidateGooglePlay does the whole real-money purchase in one call. Start and ValidateGooglePlay
 * find the item through ForSale, while Confirm and ValidateGooglePlay have GrantOf work out what
 * the player receives.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Ostrelan.Contracts;
using Ostrelan.Services.Storage;

namespace Ostrelan.Services.Http;

/// <summary>
/// Purchases of catalog items: with an in-game currency as an order that is started (priced from the
/// catalog), paid (debited in one transaction) and confirmed (granted once); with real money as a Google
/// Play-form receipt whose signature, product and price are checked before the item is granted, once per
/// store order. Prices and contents always come from the catalog, never from the request, and every order
/// and receipt is its account's own.
/// </summary>
public static class PurchaseOperations
{
    /// <summary>
    /// The key of the real-money price in an item's VirtualCurrencyPrices: Start leaves it out of
    /// the payment options, and ValidateGooglePlay requires it.
    /// </summary>
    public const string RealMoney = "RM";
    public const string ProviderName = "TitleVirtualCurrency";

    /// <summary>Most of one item an order may hold.</summary>
    public const int MaxQuantity = 100;

    /// <summary>Longest purchase data accepted, in characters.</summary>
    public const int MaxReceiptLength = 8192;

    /// <summary>
    /// Opens an order for one catalog item and returns its id with the total price in each currency
    /// that can pay for it.
    /// </summary>
    public static JsonObject Start(BackendCall call)
    {
        if (call.Body["Items"] is not JsonArray { Count: 1 } list || list[0] is not JsonObject request)
            throw ServiceError.InvalidParams("\"Items\" must hold exactly one item.").ToException();
        var itemId = request.RequiredText("ItemId");
        // A quantity that Integer gives as null counts as 1.
        long quantity = request.Integer("Quantity") ?? 1;
        if (quantity is < 1 or > MaxQuantity)
            throw ServiceError.InvalidParams($"\"Quantity\" must be from 1 to {MaxQuantity}.").ToException();
        var version = call.Body.Text("CatalogVersion");
        // The version may be left out or empty; a named one must be the single catalog served
        // here.
        if (version is not (null or "" or GameDataOperations.CatalogVersion))
            throw ServiceError.ItemNotFound($"No catalog \"{version}\".").ToException();
        var item = ForSale(call, itemId);
        // Each option is the price of the whole quantity, and a total above uint.MaxValue
        // (4294967295) is dropped. A price of 50000000 gives 4250000000 for 85 pieces and stays,
        // but 5000000000 for 100 pieces and goes.
        var options = item.VirtualCurrencyPrices.Where(p => p.Key != RealMoney)
            .Select(p => (p.Key, Total: p.Value * quantity)).Where(p => p.Total <= uint.MaxValue)
            .ToDictionary(p => p.Key, p => p.Total, StringComparer.Ordinal);
        // Also reached when the item has in-game prices but every total was dropped as too large.
        if (options.Count == 0)
            throw ServiceError.InvalidPaymentOption($"\"{itemId}\" is not sold for an in-game currency.").ToException();
        // The order is stored with its totals, so Pay needs only the order id and the chosen
        // currency.
        var orderId = call.Services.GetRequiredService<PurchaseStore>().OpenOrder(call.Caller.AccountId!, itemId, quantity, options);
        return new JsonObject
        {
            ["OrderId"] = orderId,
            ["Contents"] = new JsonArray(new JsonObject
            {
                ["ItemId"] = item.ItemId,
                ["ItemClass"] = item.ItemClass,
                ["DisplayName"] = item.DisplayName,
                ["Description"] = item.Description,
            }),
            ["PaymentOptions"] = new JsonArray([.. options.Select(p => new JsonObject { ["Currency"] = p.Key, ["Price"] = p.Value, ["ProviderName"] = ProviderName })]),
        };
    }

    /// <summary>
    /// Pays an open order in one of the currencies Start offered; nothing is granted until Confirm.
    /// </summary>
    public static JsonObject Pay(BackendCall call)
    {
        var orderId = call.Body.RequiredText("OrderId");
        var currency = call.Body.RequiredText("Currency");
        var provider = call.Body.Text("ProviderName");
        // The provider may be left out, but an empty or different name is refused.
        if (provider is not (null or ProviderName))
            throw ServiceError.InvalidPaymentOption($"No payment provider \"{provider}\".").ToException();
        switch (call.Services.GetRequiredService<PurchaseStore>().Pay(call.Caller.AccountId!, orderId, currency))
        {
            case PayOutcome.Paid:
                return new JsonObject { ["OrderId"] = orderId, ["Status"] = "Paid", ["PurchaseCurrency"] = currency };
            case PayOutcome.NoSuchOrder:
                throw ServiceError.PurchaseDoesNotExist().ToException();
            case PayOutcome.NotOpen:
                throw ServiceError.InvalidPurchaseState("The order is already paid.").ToException();
            case PayOutcome.NoSuchOption:
                throw ServiceError.InvalidPaymentOption($"The order cannot be paid in {currency}.").ToException();
            default:
                throw ServiceError.InsufficientFunds(currency).ToException();
        }
    }

    /// <summary>
    /// Grants a paid order. Repeating the call for a confirmed order succeeds with empty lists, so
    /// a client that lost the first reply can ask again without a second grant.
    /// </summary>
    public static JsonObject Confirm(BackendCall call)
    {
        var orderId = call.Body.RequiredText("OrderId");
        var store = call.Services.GetRequiredService<PurchaseStore>();
        var order = store.Order(call.Caller.AccountId!, orderId) ?? throw ServiceError.PurchaseDoesNotExist().ToException();
        // The contents are read from the catalog as it stands now; the order supplies only the
        // item id and quantity.
        var grant = GrantOf(call, order.ItemId, order.Quantity);
        return store.Confirm(call.Caller.AccountId!, orderId, grant) switch
        {
            ConfirmOutcome.Granted => Granted(orderId, grant),
            ConfirmOutcome.AlreadyConfirmed => Granted(orderId, new PurchaseGrant([], new Dictionary<string, long>())),
            ConfirmOutcome.NotPaid => throw ServiceError.InvalidPurchaseState("The order is not paid yet.").ToException(),
            _ => throw ServiceError.PurchaseDoesNotExist().ToException(),
        };
    }

    /// <summary>
    /// A receipt is its purchase data ("ReceiptJson") and the store's signature of it; the purchase data
    /// names the store order ("orderId") and the product ("productId"), which must be sold for real money at
    /// the price sent ("PurchasePrice", hundredths). Each store order is granted once, to its first account.
    /// </summary>
    public static JsonObject ValidateGooglePlay(BackendCall call)
    {
        var purchaseData = call.Body.RequiredText("ReceiptJson", MaxReceiptLength);
        var signature = call.Body.RequiredText("Signature");
        var currencyCode = call.Body.RequiredText("CurrencyCode");
        long? price = call.Body.Integer("PurchasePrice");
        // The signature covers the exact text received, so it is checked on the raw string before
        // anything in it is parsed or believed.
        if (!StoreReceipt.Verify(call.Services.GetRequiredService<StoreKey>().Key, purchaseData, signature))
            throw ServiceError.InvalidReceipt("The receipt's signature is not the store's.").ToException();
        if (currencyCode.Length != 3 || !currencyCode.All(char.IsAsciiLetterUpper))
            throw ServiceError.InvalidParams("\"CurrencyCode\" must be three capital letters.").ToException();

        JsonObject purchase;
        try
        {
            // JSON that is valid but not an object, such as an array or null, ends here; the catch
            // below takes only text that does not parse.
            purchase = JsonNode.Parse(purchaseData) as JsonObject ?? throw ServiceError.InvalidReceipt("The purchase data is not a JSON object.").ToException();
        }
        catch (JsonException)
        {
            throw ServiceError.InvalidReceipt("The purchase data is not JSON.").ToException();
        }

        var storeOrderId = ReceiptText(purchase, "orderId");
        var productId = ReceiptText(purchase, "productId");
        // A receipt without purchaseState passes; a plain value there must be the integer 0, so 1
        // or the text "0" is refused.
        if (purchase["purchaseState"] is JsonValue state && (!state.TryGetValue(out int s) || s != 0))
            throw ServiceError.InvalidReceipt("The purchase is not completed.").ToException();
        var item = ForSale(call, productId);
        if (!item.VirtualCurrencyPrices.TryGetValue(RealMoney, out long listed))
            throw ServiceError.InvalidReceipt($"\"{productId}\" is not sold for real money.").ToException();
        // A price that was not sent is null, which never equals the listed one, so it is refused
        // here too.
        if (price != listed)
            throw ServiceError.InvalidReceipt($"The price sent is not the price of \"{productId}\".").ToException();

        var grant = GrantOf(call, item.ItemId, 1);
        // The grant goes in together with the store order id, so the store decides in one call
        // whether this receipt is new, a replay or another account's.
        var outcome = call.Services.GetRequiredService<PurchaseStore>().RecordReceipt(call.Caller.AccountId!, storeOrderId, productId, listed, currencyCode, grant);
        if (outcome == ReceiptOutcome.OtherAccount)
            throw ServiceError.ReceiptAlreadyUsed().ToException();
        return new JsonObject
        {
            ["Fulfillments"] = new JsonArray(new JsonObject
            {
                ["OrderId"] = storeOrderId,
                ["RecordedPriceAmount"] = listed,
                ["RecordedTransactionCurrency"] = currencyCode,
                // The product and its contents when granted now; nothing on a replay, so the game can tell.
                ["FulfilledItems"] = outcome == ReceiptOutcome.Granted
                    ? new JsonArray([new JsonObject { ["ItemId"] = item.ItemId, ["ItemClass"] = item.ItemClass }, .. Items(grant).Select(n => n!.DeepClone())])
                    : new JsonArray(),
            }),
        };
    }

    /// <summary>
    /// A field that is missing, not a string, empty or longer than JsonBody.MaxText gives the same
    /// receipt error.
    /// </summary>
    private static string ReceiptText(JsonObject purchase, string name) =>
        purchase[name] is JsonValue v && v.GetValueKind() == JsonValueKind.String && v.GetValue<string>() is { Length: > 0 and <= JsonBody.MaxText } text
            ? text
            : throw ServiceError.InvalidReceipt($"The purchase data lacks \"{name}\".").ToException();

    // The catalog's item of that id marked for sale, as the game's shop lists it.
    private static CatalogItem ForSale(BackendCall call, string itemId)
    {
        var item = call.Services.GetRequiredService<GameDataStore>().Catalog().FirstOrDefault(i => i.ItemId == itemId);
        // An unknown item and one not for sale get the same answer.
        if (item is null || !Purchasable(item))
            throw ServiceError.ItemNotFound($"No item \"{itemId}\" is for sale.").ToException();
        return item;
    }

    /// <summary>
    /// Only the JSON literal true under "purchasable" in the item's CustomData counts; the text
    /// "true" or the number 1 does not.
    /// </summary>
    private static bool Purchasable(CatalogItem item)
    {
        if (item.CustomData is null)
            return false;
        return JsonNode.Parse(item.CustomData) is JsonObject data && data["purchasable"] is JsonValue v && v.GetValueKind() == JsonValueKind.True;
    }

    // An item with a bundle grants the bundle's items and currencies; another grants itself. Each as many times as bought.
    private static PurchaseGrant GrantOf(BackendCall call, string itemId, long quantity)
    {
        // Keyed by id for looking up bundle contents; ToDictionary throws if two catalog items
        // share an id.
        var catalog = call.Services.GetRequiredService<GameDataStore>().Catalog().ToDictionary(i => i.ItemId, StringComparer.Ordinal);
        var item = catalog[itemId];
        var items = new List<(string, string, string?)>();
        var currencies = new Dictionary<string, long>(StringComparer.Ordinal);
        // A BundledItems list that is present but empty still makes a bundle, and a bundle is not
        // itself granted.
        bool isBundle = item.BundledItems is not null || item.BundledVirtualCurrencies.Count > 0;
        // Items are listed once per piece and currencies are summed: 3 of a bundle with two items
        // and 100 of a currency give 6 item entries and 300 of that currency.
        for (long n = 0; n < quantity; n++)
        {
            if (!isBundle)
            {
                items.Add((item.ItemId, item.ItemClass, null));
                continue;
            }

            // Bundles open one level deep: a contained bundle is granted as an item, not unpacked.
            // A contained id the catalog lacks is still granted, with an empty class.
            foreach (var contained in item.BundledItems ?? [])
                items.Add((contained, catalog.TryGetValue(contained, out var c) ? c.ItemClass : "", null));
            foreach (var (code, amount) in item.BundledVirtualCurrencies)
                currencies[code] = currencies.GetValueOrDefault(code) + amount;
        }

        return new PurchaseGrant(items, currencies);
    }

    private static JsonObject Granted(string orderId, PurchaseGrant grant) => new()
    {
        ["OrderId"] = orderId,
        ["Items"] = Items(grant),
        ["VirtualCurrency"] = new JsonObject(grant.Currencies.Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
    };

    /// <summary>
    /// Builds new nodes on every call. They belong to the returned array, and a JsonNode can have
    /// only one parent, which is why ValidateGooglePlay clones them into its own list.
    /// </summary>
    private static JsonArray Items(PurchaseGrant grant) =>
        new([.. grant.Items.Select(i => new JsonObject { ["ItemId"] = i.ItemId, ["ItemClass"] = i.ItemClass })]);
}
