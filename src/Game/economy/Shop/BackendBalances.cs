using Ostrelan.Platform.Promises;
using PlayFab;
using PlayFab.ClientModels;
using VeskCo.Playfab.Service;

namespace VeskCo.Shop.Core;

/// <summary>Reads the player's balances from the backend into the currency service, after a purchase the client could not follow.</summary>
public sealed class BackendBalances(IPlayfabClientAPI api, IPlayerCurrencyService currencies)
{
    public IPromise Refresh()
    {
        var promise = new Promise();
        api.GetPlayerCombinedInfo(new GetPlayerCombinedInfoRequest { InfoRequestParameters = new GetPlayerCombinedInfoRequestParams { GetUserVirtualCurrency = true } },
            result =>
            {
                if (result.InfoResultPayload?.UserVirtualCurrency is { } balances)
                    currencies.UpdatePlayerCurrencies(balances);
                promise.Resolve();
            },
            error => promise.Reject(new PlayFabErrorException(error)));
        return promise;
    }
}
