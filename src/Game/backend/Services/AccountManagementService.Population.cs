/*
 * Copies the backend's combined player information into the account-side models and services, and
 * works out the account's age in days. RefreshAccountDataFromServer requests that information and
 * hands the payload to PopulateAllAccountDataFromResult, which passes each part to its own
 * updater. CheckAccountDataReady repeats the refresh, with pauses, until inventory and characters
 * together reach the startup bundle's item count or the tries run out. Outcomes come back through
 * promises that resolve with a Success flag, so a failed request is not a rejection.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.Promises;
using PlayFab;
using PlayFab.ClientModels;
using VeskCo.Models;
using VeskCo.Utils;

namespace VeskCo.Playfab.Service;

public sealed partial class AccountManagementService
{
    /// <summary>
    /// Spreads one combined-information answer over the models and services, in a fixed order, then fires
    /// the account-fetched and linked-accounts signals. A part the answer lacks is skipped.
    /// </summary>
    public void PopulateAllAccountDataFromResult(GetPlayerCombinedInfoResultPayload payload)
    {
        ArgumentNullException.ThrowIfNull(payload);
        // Must come before SetUserDay, which reads CreatedDate from this model.
        _playFabPlayerAccountModel.UpdateFromResult(payload);
        // Before the first fetch of the server time there is no day to compute; the fetch after log-in sets it.
        if (_timeService.IsServerTimeCached)
            SetUserDay();
        if (payload.TitleData is { } titleData)
            _titleDataService?.UpdateTitleData(titleData);
        if (payload.UserVirtualCurrency is { } currencies)
            _currencyService?.UpdatePlayerCurrencies(currencies);
        if (payload.UserInventory is { } items)
            UpdatePlayerInventoryFromResult(items);
        if (payload.UserData is { } userData)
            UpdatePlayerUserDataFromResult(userData);
        if (payload.PlayerStatistics is { } statistics)
            UpdatePlayerStatsFromResult(statistics);
        // Runs even when the answer has neither list; a missing one is passed on as empty.
        UpdateCharactersFromResult(payload.CharacterList, payload.CharacterInventories);
        // Fired last, so listeners find the models already filled.
        _accountFetchedSignal?.Fire();
        _linkedAccountsUpdatedSignal?.Fire();
    }

    /// <summary>The inventory becomes exactly the answer's items (bundle instances left out): a spent item is gone.</summary>
    public void UpdatePlayerInventoryFromResult(IReadOnlyList<ItemInstance> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        _playFabPlayerInventoryModel.ReplaceAll(items
            .Where(instance => instance.BundleContents is not { Count: > 0 })
            .Select(instance => new PlayFabInventoryItem
            {
                ItemInstanceId = instance.ItemInstanceId ?? string.Empty,
                ItemCatalogId = instance.ItemId ?? string.Empty,
                ItemClass = instance.ItemClass ?? string.Empty,
                CustomData = instance.CustomData is null ? new(StringComparer.Ordinal) : new(instance.CustomData, StringComparer.Ordinal),
            }));
        _playFabPlayerInventoryModel.UpdatePlayerInventoryModel(true);
    }

    /// <summary>
    /// Writes only the keys in the answer and leaves others as they were, unlike the inventory's
    /// full replacement. A null record stores a null value.
    /// </summary>
    public void UpdatePlayerUserDataFromResult(IReadOnlyDictionary<string, UserDataRecord> userData)
    {
        ArgumentNullException.ThrowIfNull(userData);
        foreach (var (key, record) in userData)
            _playfabUserDataModel.SetUserData(key, record?.Value);
        _playfabUserDataModel.UpdateUserDataModel(true);
    }

    public void UpdatePlayerStatsFromResult(IReadOnlyList<StatisticValue> statistics)
    {
        ArgumentNullException.ThrowIfNull(statistics);
        foreach (var statistic in statistics)
            _userStatsModel.SetStatistic(statistic.StatisticName ?? string.Empty, statistic.Value);
    }

    public void UpdateCharactersFromResult(IReadOnlyList<CharacterResult>? characters, IReadOnlyList<CharacterInventory>? characterInventories) =>
        _clientCharacterService?.UpdateCharacters(characters ?? [], characterInventories ?? []);

    public IPromise<(bool Success, string? Error, PlayFabError? PlayFabError)> RefreshAccountDataFromServer()
    {
        var promise = new Promise<(bool Success, string? Error, PlayFabError? PlayFabError)>();
        if (!_playfabClientAPI.IsClientLoggedIn())
        {
            PlatformLog.LogWarning("Trying to refresh PlayFab Usermodel while not logged in");
            // Resolves as a success though nothing was requested, so Success alone does not prove
            // that fresh data arrived.
            promise.Resolve((true, null, null));
            return promise;
        }

        _playfabClientAPI.GetPlayerCombinedInfo(new GetPlayerCombinedInfoRequest { InfoRequestParameters = PlayFabAccountUtils.GetDefaultPlayerRequestParams() }, result =>
        {
            if (result.InfoResultPayload is { } payload)
                PopulateAllAccountDataFromResult(payload);
            // Resolved after the models are filled, because CheckAccountDataReady counts their
            // contents as soon as this settles.
            promise.Resolve((true, null, null));
        }, error => promise.Resolve((false, error.ErrorMessage, error)));
        return promise;
    }

    public IPromise<(bool Success, string? Error, PlayFabError? PlayFabError)> CheckAccountDataReady(int refreshCount)
    {
        var promise = new Promise<(bool Success, string? Error, PlayFabError? PlayFabError)>();
        CheckAccountDataReady(refreshCount, first: true, promise);
        return promise;
    }

    public void SetUserDay()
    {
        var created = _playFabPlayerAccountModel.CreatedDate;
        // MinValue stands for a creation date not yet known; UserDay then keeps its earlier value.
        if (created == DateTime.MinValue)
            return;
        // Whole elapsed days, not calendar days: 42 hours after creation gives 1.
        PersistentData.UserDay = (_timeService.CachedServerNow - created).Days;
    }

    public void GetServerDateAndSetUserDay()
    {
        if (_timeService.IsServerTimeCached)
        {
            SetUserDay();
            return;
        }

        // The day is set only once the time arrives; a failure leaves UserDay alone and raises the
        // log-in issue signal.
        _timeService.CacheServerTime().Then(outcome =>
        {
            if (outcome.Success)
                SetUserDay();
            else
                _loginIssueSignal?.Fire($"Could not sync server time: {outcome.Error}");
        });
    }

    /// <summary>
    /// One promise travels through all the tries and is settled by the last. With refreshCount 3,
    /// the first refresh starts at once and the next two each wait RefreshPause after the previous
    /// answer; if the third still falls short, the call with 0 resolves as failed without another
    /// wait.
    /// </summary>
    private void CheckAccountDataReady(int refreshCount, bool first, Promise<(bool Success, string? Error, PlayFabError? PlayFabError)> promise)
    {
        if (refreshCount <= 0)
        {
            promise.Resolve((false, NoDefaultInventoryText, null));
            return;
        }

        // Paced: the backend grants a new account's soldiers in its own time.
        var wait = first ? Promise.Resolved() : _delays.After(RefreshPause);
        wait.Then(() => RefreshAccountDataFromServer().Then(outcome =>
        {
            // Items and characters count together: 1 item and 2 characters meet a bundle of 3.
            // Without a catalogue service the need is 0, so the first successful refresh is
            // enough.
            int held = _playFabPlayerInventoryModel.Inventory.Count + (_clientCharacterService?.LocalPlayerCharacterCount ?? 0);
            int needed = _catalogDataService?.GetStartupBundleItemCount() ?? 0;
            // Only a successful but short answer is tried again; a failed refresh ends the wait
            // with its own error.
            if (outcome.Success && held < needed)
            {
                // Both models get false until the next answer passes true again; IsLoggedIn
                // depends on their updated state.
                _playFabPlayerInventoryModel.UpdatePlayerInventoryModel(false);
                _playfabUserDataModel.UpdateUserDataModel(false);
                CheckAccountDataReady(refreshCount - 1, first: false, promise);
                return;
            }

            promise.Resolve(outcome);
        }));
    }
}
