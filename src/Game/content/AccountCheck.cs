using System.Collections;
using System.Globalization;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Promises;
using VeskCo.DI;
using VeskCo.Osk.Managers;
using VeskCo.Playfab.Service;
using VeskCo.Shop.Core;

namespace VeskCo.Osk.Loading;

/// <summary>
/// The start's account chain without the menus, for a headless client (--account-check): the content
/// build's tables and bundle manifest, the device log-in (making the account), the catalog, the wait for a
/// new account's soldiers, the grant of its tokens, the first soldier, the display name and the shop. It
/// prints one line "account-check: …" with what the account holds and closes the client: status 0 when
/// the account is ready, 1 when a step failed. Until the loading sequence calls the log-in, this is how the
/// account's start is driven against the services.
/// </summary>
public sealed class AccountCheck : Behaviour
{
    public const string ReportPrefix = "account-check: ";

    /// <summary>Seconds the display-name set-up may take, as the loading sequence allows it.</summary>
    public const float NameWait = 20f;

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        var setup = new HeadlessClientSetup();
        yield return setup.Prepare();
        if (setup.Container is not { } container)
        {
            Fail(setup.Failure!);
            yield break;
        }

        var account = container.Resolve<IAccountManagementService>();
        var catalog = container.Resolve<GameDataService>();
        var characters = container.Resolve<ClientCharacterService>();
        var player = container.Resolve<IPlayerService>();
        var currencies = container.Resolve<IPlayerCurrencyService>();
        var shop = container.Resolve<IShopService>();
        string? issue = null;
        container.Resolve<LoginIssueSignal>().Listen(text => issue ??= text);

        var login = account.LogInAndFetchUser(true, true, false, null);
        yield return Wait(login);
        if (login.Value.Result != Enums.LogInResultType.Success)
        {
            Fail("log-in: " + login.Value.Error);
            yield break;
        }

        var catalogFetch = ((ClientGameDataService)catalog).FetchStartupGameData();
        yield return Wait(catalogFetch);
        var ready = account.CheckAccountDataReady(10);
        yield return Wait(ready);
        if (!catalogFetch.Value.Success || !ready.Value.Success)
        {
            Fail("account data: " + (catalogFetch.Value.Error ?? ready.Value.Error));
            yield break;
        }

        var grant = characters.CheckUserCharacterData();
        yield return Wait(grant);
        if (!grant.Value.Success)
        {
            Fail("soldiers: " + grant.Value.Error);
            yield break;
        }

        yield return Wait(player.SetInitialCharacter());
        for (float waited = 0f; string.IsNullOrEmpty(account.GetDisplayName()) && waited < NameWait; waited += Time.DeltaTime)
            yield return null;
        var refresh = shop.Refresh();
        yield return Wait(refresh);
        // As the loading sequence does: what an earlier run paid and did not get credited.
        if (refresh.State == PromiseState.Resolved)
            yield return Wait(shop.CheckPendingPurchase());
        if (LaunchOptions.Current.Buy is { } buy)
        {
            var purchase = Buy(shop, buy);
            yield return Wait(purchase);
            PlatformLog.Log(ReportPrefix + (purchase.State == PromiseState.Resolved ? "bought " + buy : $"could not buy {buy}: {purchase.Error?.Message}"));
        }

        var current = player.GetCurrentCharacter();
        string line = ReportPrefix + string.Join(' ',
            "account=" + account.GetAccountId(),
            "name=" + account.GetDisplayName(),
            "characters=" + characters.GetCharactersAsReadonly().Count.ToString(CultureInfo.InvariantCulture),
            "owned=" + characters.GetLocalUserCharacterCount().ToString(CultureInfo.InvariantCulture),
            "current=" + (current is null ? "none" : ClientCharacterService.GetPlayerSoldierId(current.Data)),
            "HC=" + currencies.GetCurrencyAmount(ShopConstants.HardCurrencyIdentifier).ToString(CultureInfo.InvariantCulture),
            "SC=" + currencies.GetCurrencyAmount(ShopConstants.SoftCurrencyIdentifier).ToString(CultureInfo.InvariantCulture),
            "items=" + shop.Items.Length.ToString(CultureInfo.InvariantCulture),
            "issue=" + (issue ?? "none"));
        PlatformLog.Log(line);
        bool done = account.IsLoggedIn() && current is not null && !string.IsNullOrEmpty(account.GetDisplayName()) && refresh.State == PromiseState.Resolved;
        Application.Quit(done ? 0 : 1);
    }

    private static IPromise Buy(IShopService shop, string itemId)
    {
        var item = shop.Items.FirstOrDefault(i => i.ItemId == itemId);
        if (item is null || item.VirtualCurrencyPrices.ContainsKey(ShopConstants.RealMoneyIdentifier))
            return shop.PurchaseStoreProduct(itemId);
        return shop.GetCurrencyForIdentifier(item.VirtualCurrencyPrices.Keys.First()) is { } currency
            ? shop.PurchaseVirtualItem(currency, itemId, 1)
            : Promise.Rejected(new InvalidOperationException($"{itemId} has no price in a known currency."));
    }

    private static WaitUntil Wait(IPromise promise) => new(() => promise.State != PromiseState.Pending);

    private static void Fail(string why)
    {
        PlatformLog.LogError(ReportPrefix + "failed " + why);
        Application.Quit(1);
    }
}
