using System.Text.Json.Nodes;

namespace Ostrelan.Services.Storage;

/// <summary>What a purchase grants: item instances (id, class, custom data) and currency amounts.</summary>
public sealed record PurchaseGrant(IReadOnlyList<(string ItemId, string ItemClass, string? CustomData)> Items, IReadOnlyDictionary<string, long> Currencies);

public enum PayOutcome
{
    Paid,
    NoSuchOrder,
    NotOpen,
    NoSuchOption,
    InsufficientFunds,
}

public enum ConfirmOutcome
{
    Granted,
    AlreadyConfirmed,
    NoSuchOrder,
    NotPaid,
}

public enum ReceiptOutcome
{
    Granted,
    /// <summary>The account's own receipt, validated before: nothing granted again.</summary>
    Replayed,
    /// <summary>Another account validated this store order.</summary>
    OtherAccount,
}

/// <summary>An order as stored: its item, quantity, the prices offered by currency code, and its state.</summary>
public sealed record PurchaseOrder(string Id, string AccountId, string ItemId, long Quantity, IReadOnlyDictionary<string, long> Options, string State);

/// <summary>
/// Orders paid in an in-game currency and validated app-store receipts. Every change that moves a balance
/// or grants something happens in one transaction with the state change that makes it happen once.
/// </summary>
/// <remarks>Thread-safe. Every call names the account: an order or a receipt is its account's only.</remarks>
public sealed class PurchaseStore
{
    public const string Open = "open";
    public const string Paid = "paid";
    public const string Confirmed = "confirmed";

    private readonly ServicesDatabase _database;
    private readonly TimeProvider _clock;
    private readonly PlayerDataStore _playerData;

    public PurchaseStore(ServicesDatabase database, TimeProvider clock, PlayerDataStore playerData)
    {
        _database = database;
        _clock = clock;
        _playerData = playerData;
    }

    private long Now => _clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Opens an order for the account; <paramref name="options"/> are the totals it may be paid with.</summary>
    public string OpenOrder(string accountId, string itemId, long quantity, IReadOnlyDictionary<string, long> options)
    {
        var id = StoreIds.New();
        using var connection = _database.Connect();
        connection.Execute("INSERT INTO purchase_orders (id, account_id, item_id, quantity, options, state, created_ms) VALUES ($0, $1, $2, $3, $4, $5, $6);",
            id, accountId, itemId, quantity, new JsonObject(options.Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))).ToJsonString(), Open, Now);
        return id;
    }

    /// <summary>The account's order, or null when the account holds no order of that id.</summary>
    public PurchaseOrder? Order(string accountId, string orderId)
    {
        using var connection = _database.Connect();
        return connection.Query("SELECT id, account_id, item_id, quantity, options, state FROM purchase_orders WHERE id = $0 AND account_id = $1;",
            r => new PurchaseOrder(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3),
                JsonNode.Parse(r.GetString(4))!.AsObject().ToDictionary(p => p.Key, p => p.Value!.GetValue<long>(), StringComparer.Ordinal), r.GetString(5)),
            orderId, accountId).FirstOrDefault();
    }

    /// <summary>
    /// Pays an open order of the account in one of its currencies: debits the order's total and marks it paid
    /// together, or changes nothing when the balance is short.
    /// </summary>
    public PayOutcome Pay(string accountId, string orderId, string currency)
    {
        using var connection = _database.Connect();
        return connection.InTransaction(() =>
        {
            var row = connection.Query("SELECT state, options FROM purchase_orders WHERE id = $0 AND account_id = $1;",
                r => (State: r.GetString(0), Options: r.GetString(1)), orderId, accountId).FirstOrDefault();
            if (row.State is null)
                return PayOutcome.NoSuchOrder;
            if (row.State != Open)
                return PayOutcome.NotOpen;
            if (JsonNode.Parse(row.Options)!.AsObject()[currency] is not JsonValue value || !value.TryGetValue(out long price))
                return PayOutcome.NoSuchOption;
            if (price > 0 && connection.Execute("UPDATE currencies SET amount = amount - $2 WHERE account_id = $0 AND code = $1 AND amount >= $2;",
                    accountId, currency, price) != 1)
            {
                return PayOutcome.InsufficientFunds;
            }

            connection.Execute("UPDATE purchase_orders SET state = $1, currency = $2, price = $3, paid_ms = $4 WHERE id = $0;", orderId, Paid, currency, price, Now);
            return PayOutcome.Paid;
        });
    }

    /// <summary>Confirms a paid order of the account: grants <paramref name="grant"/> and marks it confirmed together; a confirmed order grants nothing more.</summary>
    public ConfirmOutcome Confirm(string accountId, string orderId, PurchaseGrant grant)
    {
        using var connection = _database.Connect();
        return connection.InTransaction(() =>
        {
            var state = connection.Scalar("SELECT state FROM purchase_orders WHERE id = $0 AND account_id = $1;", orderId, accountId) as string;
            switch (state)
            {
                case null:
                    return ConfirmOutcome.NoSuchOrder;
                case Confirmed:
                    return ConfirmOutcome.AlreadyConfirmed;
                case not Paid:
                    return ConfirmOutcome.NotPaid;
            }

            Grant(connection, accountId, grant);
            connection.Execute("UPDATE purchase_orders SET state = $1, confirmed_ms = $2 WHERE id = $0;", orderId, Confirmed, Now);
            return ConfirmOutcome.Granted;
        });
    }

    /// <summary>
    /// Records a validated store order for the account and grants <paramref name="grant"/>, together; a store
    /// order recorded before grants nothing again.
    /// </summary>
    public ReceiptOutcome RecordReceipt(string accountId, string storeOrderId, string productId, long price, string currencyCode, PurchaseGrant grant)
    {
        using var connection = _database.Connect();
        return connection.InTransaction(() =>
        {
            if (connection.Scalar("SELECT account_id FROM store_receipts WHERE order_id = $0;", storeOrderId) is string holder)
                return holder == accountId ? ReceiptOutcome.Replayed : ReceiptOutcome.OtherAccount;
            connection.Execute("INSERT INTO store_receipts (order_id, account_id, product_id, price, currency_code, validated_ms) VALUES ($0, $1, $2, $3, $4, $5);",
                storeOrderId, accountId, productId, price, currencyCode, Now);
            Grant(connection, accountId, grant);
            return ReceiptOutcome.Granted;
        });
    }

    private void Grant(Microsoft.Data.Sqlite.SqliteConnection connection, string accountId, PurchaseGrant grant)
    {
        _playerData.GrantItems(connection, accountId, grant.Items);
        _playerData.GrantCurrencies(connection, accountId, grant.Currencies);
    }
}
