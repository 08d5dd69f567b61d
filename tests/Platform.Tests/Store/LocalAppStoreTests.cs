using System.Text.Json;
using Ostrelan.Platform.Store;

namespace Ostrelan.Platform.Tests.Store;

/// <summary>The local app store: its dialog, its callbacks, Google Play-form receipts and transactions pending across runs.</summary>
public sealed class LocalAppStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ostrelan-store-").FullName;
    private readonly Queue<Action> _posted = new();
    private static readonly StoreProductDefinition Pack = new("pack", 4_990_000, "EUR");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private sealed class Listener : IStoreListener
    {
        public IStoreController? Controller { get; private set; }

        public List<string> Heard { get; } = new();

        public Func<PurchaseEventArgs, PurchaseProcessingResult> Process { get; set; } = _ => PurchaseProcessingResult.Pending;

        public void OnInitialized(IStoreController controller, IExtensionProvider extensions)
        {
            Controller = controller;
            Heard.Add("initialised");
        }

        public void OnInitializeFailed(InitializationFailureReason reason) => Heard.Add($"init failed {reason}");

        public PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs e)
        {
            Heard.Add($"paid {e.PurchasedProduct.Definition.Id}");
            return Process(e);
        }

        public void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason) => Heard.Add($"failed {product.Definition.Id} {reason}");
    }

    private (LocalAppStore Store, Listener Listener) Open(params PurchaseDialogAnswer[] answers)
    {
        var store = new LocalAppStore(_dir, data => "signed:" + data.Length, new ScriptedPurchaseDialog(answers), _posted.Enqueue);
        var listener = new Listener();
        store.Initialize([Pack], listener);
        Pump();
        return (store, listener);
    }

    private void Pump()
    {
        while (_posted.TryDequeue(out var action))
            action();
    }

    [Fact]
    public void A_paid_purchase_stays_pending_across_runs_until_confirmed()
    {
        var (store, listener) = Open();
        listener.Controller!.InitiatePurchase("pack");
        Pump();

        Assert.Equal(["initialised", "paid pack"], listener.Heard);
        var (again, later) = Open();
        var pending = later.Controller!.WithID("pack")!;
        Assert.True(pending.HasReceipt);
        Assert.Equal(1, again.PendingCount);

        later.Controller.ConfirmPendingPurchase(pending);
        Assert.False(Open().Listener.Controller!.WithID("pack")!.HasReceipt);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(_dir, LocalAppStore.TransactionsFile)));
    }

    [Fact]
    public void A_receipt_carries_the_signed_purchase_data_and_the_sku_details_in_google_plays_form()
    {
        var (_, listener) = Open();
        StoreProduct? paid = null;
        listener.Process = e =>
        {
            paid = e.PurchasedProduct;
            return PurchaseProcessingResult.Complete;
        };
        listener.Controller!.InitiatePurchase("pack");
        Pump();

        using var receipt = JsonDocument.Parse(paid!.Receipt!);
        Assert.Equal(paid.TransactionID, receipt.RootElement.GetProperty("TransactionID").GetString());
        using var payload = JsonDocument.Parse(receipt.RootElement.GetProperty("Payload").GetString()!);
        var data = payload.RootElement.GetProperty("json").GetString()!;
        Assert.Equal("signed:" + data.Length, payload.RootElement.GetProperty("signature").GetString());
        using var purchase = JsonDocument.Parse(data);
        Assert.Equal(("pack", paid.TransactionID), (purchase.RootElement.GetProperty("productId").GetString(), purchase.RootElement.GetProperty("orderId").GetString()));
        using var sku = JsonDocument.Parse(payload.RootElement.GetProperty("skuDetails").GetString()!);
        Assert.Equal((4_990_000L, "EUR"), (sku.RootElement.GetProperty("price_amount_micros").GetInt64(), sku.RootElement.GetProperty("price_currency_code").GetString()));
        // Completed at once: nothing stays pending.
        Assert.Equal(0, Open().Store.PendingCount);
    }

    [Theory]
    [InlineData(PurchaseDialogAnswer.Cancel, "failed pack UserCancelled")]
    [InlineData(PurchaseDialogAnswer.Decline, "failed pack PaymentDeclined")]
    public void A_purchase_not_paid_fails_and_leaves_nothing_pending(PurchaseDialogAnswer answer, string heard)
    {
        var (store, listener) = Open(answer);
        listener.Controller!.InitiatePurchase("pack");
        Pump();

        Assert.Equal(["initialised", heard], listener.Heard);
        Assert.Equal(0, store.PendingCount);
    }

    [Fact]
    public void An_unknown_product_or_one_still_pending_cannot_be_bought_and_a_throwing_game_leaves_it_pending()
    {
        var (store, listener) = Open();
        listener.Process = _ => throw new InvalidOperationException("no");
        listener.Controller!.InitiatePurchase("nothing");
        listener.Controller.InitiatePurchase("pack");
        listener.Controller.InitiatePurchase("pack");
        Pump();

        Assert.Equal(["initialised", "failed nothing ProductUnavailable", "paid pack", "failed pack DuplicateTransaction"], listener.Heard);
        Assert.Equal(1, store.PendingCount);
    }

    [Fact]
    public void An_empty_catalog_fails_initialisation()
    {
        var store = new LocalAppStore(_dir, _ => "", new ScriptedPurchaseDialog(), _posted.Enqueue);
        var listener = new Listener();
        store.Initialize([], listener);
        Pump();

        Assert.Equal(["init failed NoProductsAvailable"], listener.Heard);
    }

    [Theory]
    [InlineData("""{"products":[{"id":"a","price_micros":1,"currency":"EUR"}]}""", null)]
    [InlineData("""{"products":[{"id":"a","price_micros":-1,"currency":"EUR"}]}""", "product 0")]
    [InlineData("""{"products":[{"id":"a","price_micros":1,"currency":"EURO"}]}""", "product 0")]
    [InlineData("""{"products":[{"id":"a","price_micros":1,"currency":"EUR"},{"id":"a","price_micros":2,"currency":"EUR"}]}""", "listed twice")]
    [InlineData("""{"items":[]}""", "\"products\"")]
    [InlineData("""{"products":""", "not JSON")]
    public void The_catalog_file_is_checked_naming_the_entry(string json, string? error)
    {
        var path = Path.Combine(_dir, "products.json");
        File.WriteAllText(path, json);

        if (error is null)
            Assert.Equal([new StoreProductDefinition("a", 1, "EUR")], LocalAppStore.LoadCatalog(path));
        else
            Assert.Contains(error, Assert.Throws<InvalidDataException>(() => LocalAppStore.LoadCatalog(path)).Message, StringComparison.Ordinal);
    }
}
