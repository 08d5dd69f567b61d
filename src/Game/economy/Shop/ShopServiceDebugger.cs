/*
 * Runs shop operations on request and turns their outcomes into a log line, a stored text and an
 * event. Construct must come first, as it supplies the services the other methods call and starts
 * listening to the two signals. Sign-in and purchases answer later, through callbacks that end in
 * Report. The signal handlers log and raise Changed too, but leave LastOutcome as it was.
 * OnDestroy ends the listening.
 */
using Ostrelan.Platform;
using VeskCo.Osk.Managers;
using VeskCo.Playfab.Service;
using VeskCo.Data;
using VeskCo.Shop.Core;

namespace VeskCo.Shop;

/// <summary>
/// A developer's harness of the shop: signs in, refreshes, reads items and balances, and buys, logging each
/// outcome. Made by the shop's debug installer; lives as long as its scene object.
/// </summary>
public sealed class ShopServiceDebugger : Behaviour
{
    public const string SuccessLog = "Purchase success!!";
    public const string FailurePrefix = "Purchase failed ";

    private IShopService _shopService = null!;
    /// <summary>
    /// Both signals are optional: a null one is skipped when listening starts and when it ends.
    /// </summary>
    private ShopRefreshedSignal? _shopRefreshed;
    private VirtualCurrenciesChangedSignal? _virtualCurrenciesChanged;
    private IAccountManagementService _accountManagerService = null!;
    private IPlayerCurrencyService _currencyService = null!;

    /// <summary>The last outcome, as logged.</summary>
    public string LastOutcome { get; private set; } = string.Empty;

    /// <summary>Raised after each outcome, on the main thread.</summary>
    public event Action? Changed;

    public void Construct(IShopService shopService, ShopRefreshedSignal? shopRefreshed, VirtualCurrenciesChangedSignal? virtualCurrenciesChanged,
        IAccountManagementService accountManagerService, IPlayerCurrencyService currencyService)
    {
        // The three services are checked before any signal is touched, so a missing one throws
        // without leaving a listener behind.
        _shopService = shopService ?? throw new ArgumentNullException(nameof(shopService));
        _accountManagerService = accountManagerService ?? throw new ArgumentNullException(nameof(accountManagerService));
        _currencyService = currencyService ?? throw new ArgumentNullException(nameof(currencyService));
        _shopRefreshed = shopRefreshed;
        _virtualCurrenciesChanged = virtualCurrenciesChanged;
        _shopRefreshed?.ListenTry(OnRefreshed);
        _virtualCurrenciesChanged?.ListenTry(OnCurrencyChanged);
    }

    public void SignIn() =>
        _accountManagerService.LogInAndFetchUser(true, false, false, null).Then(result =>
        {
            // The result carries its failure as text: a null or empty Error means success, and
            // anything else is reported as it stands.
            if (string.IsNullOrEmpty(result.Error))
                Report("Successfully signed in");
            else
                Report(result.Error!, error: true);
        });

    public void CallRefreshSignal() => _shopService.Refresh();

    /// <summary>
    /// The index must lie from 0 to ItemsSize() - 1, counted on the item list as it is now; a
    /// refresh may change that range.
    /// </summary>
    public CatalogItemModel GetCatalogItemModel(int index) => _shopService.Items[index];

    public int ItemsSize() => _shopService.Items.Length;

    public bool IsLoggedIn() => _accountManagerService.IsLoggedIn();

    public string GetDisplayName() => _accountManagerService.GetDisplayName() ?? string.Empty;

    public int GetCurrencyAmount(string currency) => _currencyService.GetCurrencyAmount(currency);

    /// <summary>Buys one of the item with the currency of that code.</summary>
    public void PurchaseVirtualItem(string itemId, string currencyCode)
    {
        // The shop buys with a currency object, so the code is resolved first. An unknown one ends
        // here without a purchase request: "XX" reports "Purchase failed no currency XX".
        if (_shopService.GetCurrencyForIdentifier(currencyCode) is not { } currency)
        {
            Report(FailurePrefix + $"no currency {currencyCode}", error: true);
            return;
        }

        _shopService.PurchaseVirtualItem(currency, itemId, 1).Then(() => Report(SuccessLog)).Catch(e => Report(FailurePrefix + e.Message, error: true));
    }

    public void PurchaseStoreProduct(string itemId) =>
        _shopService.PurchaseStoreProduct(itemId).Then(() => Report(SuccessLog)).Catch(e => Report(FailurePrefix + e.Message, error: true));

    protected override void OnDestroy()
    {
        // Takes off the same handlers Construct added; otherwise the signals would go on calling a
        // destroyed object.
        _shopRefreshed?.UnlistenTry(OnRefreshed);
        _virtualCurrenciesChanged?.UnlistenTry(OnCurrencyChanged);
    }

    private void OnRefreshed()
    {
        PlatformLog.Log("Shop refresh signal fired");
        Changed?.Invoke();
    }

    // The currency service hears the signal too; the harness shows the balance it then holds.
    private void OnCurrencyChanged(VirtualCurrency currency, int change)
    {
        PlatformLog.Log("virtual currency changed signal fired");
        Changed?.Invoke();
    }

    /// <summary>
    /// Stores the text before raising Changed, so a handler that reads LastOutcome sees the outcome
    /// that raised it.
    /// </summary>
    private void Report(string text, bool error = false)
    {
        LastOutcome = text;
        if (error)
            PlatformLog.LogError(text);
        else
            PlatformLog.Log(text);
        Changed?.Invoke();
    }
}
