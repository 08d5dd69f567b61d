using System.Text;
using Ostrelan.Contracts;
using Ostrelan.Game.Tests.Backend;
using Ostrelan.Platform.Promises;
using Ostrelan.Platform.Store;
using PlayFab;
using Tavrin.API;
using VeskCo.Playfab.Service;
using VeskCo.Shop.Core;
using VeskCo.Shop.IAP;
using VeskCo.Shop.Playfab;
using VeskCo.Web;

namespace Ostrelan.Game.Tests.Economy.Shop;

/// <summary>Resolves every pause at once and notes how long each was.</summary>
public sealed class InstantDelays : IDelayScheduler
{
    public List<double> Requested { get; } = new();

    public IPromise After(double seconds)
    {
        Requested.Add(seconds);
        return Promise.Resolved();
    }
}

/// <summary>Notes the purchase analytics events in order.</summary>
public sealed class RecordingAnalytics : IIAPAnalyticsHandler
{
    public List<string> Events { get; } = new();

    public void SendIAPEvent(string itemId, string currencyCode, float price) => Events.Add($"iap {itemId}");

    public void SendInitiatedCheckoutEvent(string itemId, string currencyCode, float price) => Events.Add($"checkout {itemId}");

    public void SendPurchaseCancelledEvent(string itemId) => Events.Add($"cancelled {itemId}");

    public void SendVCPurchaseEvent(string itemId, uint quantity, string currency, long price) => Events.Add($"spent {itemId} {quantity} {currency} {price}");
}

/// <summary>What a fault does to a backend call: none, no answer at all (the request never left), or the answer lost after the services acted.</summary>
public enum Fault
{
    None,
    Unsent,
    AnswerLost,
    ServerError,
}

/// <summary>A transport to the services that applies a fault to the calls of one operation, a given number of times.</summary>
public sealed class FaultyTransport(IHttpTransport inner) : IHttpTransport
{
    private readonly Dictionary<string, (Fault Fault, int Times)> _faults = new(StringComparer.Ordinal);

    public List<string> Operations { get; } = new();

    public void Fail(string operation, Fault fault, int times = int.MaxValue) => _faults[operation] = (fault, times);

    public void Send(HttpCall call, Action<HttpAnswer> done)
    {
        var operation = call.Url[(call.Url.LastIndexOf('/') + 1)..];
        Operations.Add(operation);
        if (_faults.TryGetValue(operation, out var entry) && entry.Times > 0)
        {
            _faults[operation] = (entry.Fault, entry.Times - 1);
            switch (entry.Fault)
            {
                case Fault.Unsent:
                    return;
                case Fault.AnswerLost:
                    inner.Send(call, _ => { });
                    return;
                case Fault.ServerError:
                    inner.Send(call, _ => done(HttpAnswer.Answer(500, """{"code":1123,"name":"ServiceUnavailable","message":"down","status":500}""")));
                    return;
            }
        }

        inner.Send(call, done);
    }
}

/// <summary>
/// The shop over the local services in this process: a new account logged in, and the shop's parts as one run
/// of a client would make them, over this test's data folder (so a later run finds what an earlier one kept),
/// with the Google Play provider over the local store, whose key the services share.
/// </summary>
public abstract class ShopPurchaseTest : AccountServicesTest
{
    protected const string StoreKeyText = "store-key-for-tests-0123456789-abcdefghij";

    private readonly SessionTicket _ticket = new();

    protected ShopPurchaseTest()
    {
        StartServices(storeKey: StoreKeyText);
        Server.Transport = Http;
        Ostrelan.Platform.DI.CompositionRoot.Compose(root => root.Bind<ISessionTicketSource>().FromInstance(_ticket).AsSingle());
        Player = ComposeClient();
        LogInNewAccount(Player);
        _ticket.Of = () => Player.Parts.Client.SessionTicket;
    }

    protected Client Player { get; }

    protected string DeviceDir => Path.Combine(TempDir, "device");

    protected static byte[] StoreKey => Encoding.UTF8.GetBytes(StoreKeyText);

    /// <summary>One run's shop: a fresh store, providers and receipt service over the device's folder.</summary>
    protected Run StartRun(ScriptedPurchaseDialog? dialog = null, IReadOnlyList<StoreProductDefinition>? catalog = null, bool googlePlay = true)
    {
        dialog ??= new ScriptedPurchaseDialog();
        var transport = new FaultyTransport(new HttpClientTransport(() => Main.Post));
        var client = new PlayFabClient(transport, BackendUrl) { SessionTicket = Player.Parts.Client.SessionTicket };
        var store = new LocalAppStore(Path.Combine(DeviceDir, "store"), data => StoreReceipt.Sign(StoreKey, data), dialog, Main.Post);
        var handler = new StorePurchasingHandler(store, catalog ?? [new StoreProductDefinition("hc_pack_small", 1_990_000, "EUR")]);
        var payments = new PaymentsPlayFabClientAPI(client);
        BaseIapProvider iap = googlePlay ? new AndroidIapProvider(handler, payments) : new MockIapProvider(handler);
        iap.Initialize();
        var receipts = new ReceiptPersistenceService(DeviceDir);
        var analytics = new RecordingAnalytics();
        var delays = new InstantDelays();
        var provider = new PlayfabShopProvider(new GameDataPlayFabClientAPI(client), payments, iap, receipts, analytics, delays,
            () => new BackendBalances(new PlayFabClientAPIHandler(client), Player.Currencies).Refresh());
        var changed = new VirtualCurrenciesChangedSignal();
        changed.Listen(Player.Currencies.CurrencyChanged);
        var shop = new ShopService(provider, new ShopRefreshedSignal(), changed);
        Settle(shop.Refresh());
        Main.PumpUntil(() => iap.IsSupported().State != PromiseState.Pending);
        return new Run(shop, provider, iap, store, receipts, analytics, delays, dialog, transport);
    }

    /// <summary>Adds to the account's balance at the services, and reads the balances again as the client's.</summary>
    protected void Give(string code, long amount)
    {
        using (var connection = ServicesDatabase().Connect())
            new Ostrelan.Services.Storage.PlayerDataStore(ServicesDatabase(), TimeProvider.System).GrantCurrencies(connection, Player.Service.GetAccountId()!, new Dictionary<string, long> { [code] = amount });
        Succeeds(new BackendBalances(Player.Parts.Api, Player.Currencies).Refresh());
    }

    /// <summary>The account's balance as the services hold it.</summary>
    protected long ServerBalance(string code)
    {
        return new Ostrelan.Services.Storage.PlayerDataStore(ServicesDatabase(), TimeProvider.System).Currencies(Player.Service.GetAccountId()!)
            .SingleOrDefault(c => c.Code == code).Amount;
    }

    /// <summary>How many of the item the account's own inventory holds, as the services keep it.</summary>
    protected int ServerItems(string itemId)
    {
        return new Ostrelan.Services.Storage.PlayerDataStore(ServicesDatabase(), TimeProvider.System).Inventory(Player.Service.GetAccountId()!).Count(i => i.ItemId == itemId);
    }

    protected Exception Fails(IPromise promise)
    {
        Settle(promise);
        Assert.Equal(PromiseState.Rejected, promise.State);
        return promise.Error!;
    }

    protected void Succeeds(IPromise promise)
    {
        Settle(promise);
        Assert.True(promise.State == PromiseState.Resolved, promise.Error?.ToString());
    }

    protected sealed record Run(
        ShopService Shop, PlayfabShopProvider Provider, BaseIapProvider Iap, LocalAppStore Store, ReceiptPersistenceService Receipts,
        RecordingAnalytics Analytics, InstantDelays Delays, ScriptedPurchaseDialog Dialog, FaultyTransport Transport)
    {
        public VirtualCurrency Currency(string code) => Shop.GetCurrencyForIdentifier(code)!;
    }

    private sealed class SessionTicket : ISessionTicketSource
    {
        public Func<string?> Of { get; set; } = () => null;

        public string? GetSessionTicket() => Of();
    }
}
