/*
 * Reads come straight from the shared user-data model, while changes go out as backend requests.
 * Flags and counters pass through Write, which copies them into the model only in the success
 * callback, so until the answer comes a getter still returns the old value. SetCurrentCharacterId
 * runs the other way round: model, then signal, then request. InitSignal has to run before a
 * soldier change can be announced or a purchase recorded through the signal. The link-reminder
 * methods share three stored keys, and the number of games played decides when the reminder
 * returns.
 */
using System.Globalization;
using Ostrelan.Platform.Promises;
using PlayFab.ClientModels;
using VeskCo.DI;
using VeskCo.Models;
using VeskCo.Playfab.Service;
using VeskCo.Utils;

namespace VeskCo.Osk.Managers;

/// <summary>
/// The player's per-account flags in the backend's user data, read from the local copy filled at log-in.
/// Each change is one user-data write; the local copy takes it once the backend confirms (only the current
/// soldier changes locally first). Failed writes are logged. Main thread.
/// </summary>
public sealed class AccountUserDataService : IAccountUserDataService
{
    /// <summary>Games between two link reminders.</summary>
    public const int NumberToShowNextTime = 5;

    /// <summary>The held value the rate-app popup leaves for the link reminder.</summary>
    public const string FirstRatePopupShownKey = "firstRatePopupShown";

    private readonly IPlayfabClientAPI _playfabClientAPI;
    private readonly IAccountManagementService _accountManagementService;
    private readonly PlayFabUserDataModel _userDataModel;
    private readonly IClientStatisticsService _clientStatisticsService;
    private readonly IPlayerCharacterService _playerCharacterService;
    private readonly Func<string, bool> _takeHeldFlag;
    /// <summary>
    /// Null until InitSignal supplies it; soldier changes are then stored without being announced.
    /// </summary>
    private PlayerServiceCurrentCharacterIdChangedSignal? _currentCharacterIdChangedSignal;
    /// <summary>
    /// Doubles as the mark that the purchase subscription exists.
    /// </summary>
    private SuccessPurchasingSignal? _successPurchasingSignal;

    /// <param name="takeHeldFlag">Takes a held flag out of the game state (false when none is held); the game state's when null.</param>
    public AccountUserDataService(
        IPlayfabClientAPI playfabClientAPI, IAccountManagementService accountManagementService, PlayFabUserDataModel userDataModel,
        IClientStatisticsService clientStatisticsService, IPlayerCharacterService playerCharacterService, Func<string, bool>? takeHeldFlag = null)
    {
        _playfabClientAPI = playfabClientAPI ?? throw new ArgumentNullException(nameof(playfabClientAPI));
        _accountManagementService = accountManagementService ?? throw new ArgumentNullException(nameof(accountManagementService));
        _userDataModel = userDataModel ?? throw new ArgumentNullException(nameof(userDataModel));
        _clientStatisticsService = clientStatisticsService ?? throw new ArgumentNullException(nameof(clientStatisticsService));
        _playerCharacterService = playerCharacterService ?? throw new ArgumentNullException(nameof(playerCharacterService));
        // Only a held value of true counts; a missing one falls back to false.
        _takeHeldFlag = takeHeldFlag ?? (key => PersistentData.GetHeld(key, false) is true);
    }

    /// <summary>Keeps the current-soldier signal and follows successful purchases, subscribing once.</summary>
    public void InitSignal(SuccessPurchasingSignal? successPurchasingSignal, PlayerServiceCurrentCharacterIdChangedSignal? currentCharacterIdChangedSignal)
    {
        // Replaced on every call, even by null, unlike the purchase signal below, where the first
        // one given is kept.
        _currentCharacterIdChangedSignal = currentCharacterIdChangedSignal;
        // A second subscription would send the purchase write twice for one purchase.
        if (successPurchasingSignal is null || _successPurchasingSignal is not null)
            return;
        _successPurchasingSignal = successPurchasingSignal;
        successPurchasingSignal.ListenTry(MadePurchased);
    }

    public bool HasPurchased() => _userDataModel.GetBoolData(PlayFabUserDataModel.HasPurchasedKey);

    public void MadePurchased() => UpdateBooleanUserData(PlayFabUserDataModel.HasPurchasedKey, true);

    /// <summary>
    /// Makes ShouldShowLinkReminderPopup answer true, whatever the game count, until
    /// ShowedLinkReminderPopup clears the flag. A linked account still takes precedence.
    /// </summary>
    public void PostponeShowingLinkReminderPopup() => UpdateBooleanUserData(PlayFabUserDataModel.ShowLinkReminderPopupKey, true);

    /// <summary>
    /// The checks run in order of precedence: a linked account, a postponed reminder, the first
    /// reminder, then the repeat interval. Asking can change state, because the first-reminder
    /// check may use up the held flag.
    /// </summary>
    public bool ShouldShowLinkReminderPopup()
    {
        if (_accountManagementService.IsAnyAccountLinked(includeUnverified: false))
            return false;
        if (_userDataModel.GetBoolData(PlayFabUserDataModel.ShowLinkReminderPopupKey))
            return true;
        bool shownBefore = _userDataModel.GetBoolData(PlayFabUserDataModel.HasLinkReminderPopupShownKey);
        // The flag is taken only when the reminder has never been shown, since && stops before the
        // call otherwise. Taking it removes it, so a second query does not get true from this
        // check again unless the flag is set anew.
        if (!shownBefore && _takeHeldFlag(FirstRatePopupShownKey))
            return true;
        // If the reminder was last shown at count 8, it is due again from count 13, that is 12
        // games played plus the current one.
        return shownBefore && GameCount() >= _userDataModel.GetIntData(PlayFabUserDataModel.TimesSeenLinkReminderPopupKey) + NumberToShowNextTime;
    }

    public void ShowedLinkReminderPopup()
    {
        // Read once, so the backend and the local copy get the same number even if the statistics
        // change before the answer arrives.
        int count = GameCount();
        // All three keys travel in one request: the reminder counts as shown, any postponement
        // ends and the interval restarts from this count.
        Write(new Dictionary<string, string?>
        {
            [PlayFabUserDataModel.HasLinkReminderPopupShownKey] = "true",
            [PlayFabUserDataModel.ShowLinkReminderPopupKey] = "false",
            [PlayFabUserDataModel.TimesSeenLinkReminderPopupKey] = count.ToString(CultureInfo.InvariantCulture),
        }, UserDataPermission.Private, () =>
        {
            // The model takes typed values, whereas the request carries them as text.
            _userDataModel.SetUserData(PlayFabUserDataModel.HasLinkReminderPopupShownKey, true);
            _userDataModel.SetUserData(PlayFabUserDataModel.ShowLinkReminderPopupKey, false);
            _userDataModel.SetUserData(PlayFabUserDataModel.TimesSeenLinkReminderPopupKey, count);
        });
    }

    public IPromise<bool> SetCurrentCharacterId(string characterId)
    {
        ArgumentNullException.ThrowIfNull(characterId);
        var promise = new Promise<bool>();
        // An unchanged id causes no signal and no request. PlayerService relies on this: after a
        // stored change it assigns the same id through LocalPlayerData, and that call ends here.
        if (characterId == GetCurrentCharacterId())
        {
            promise.Resolve(false);
            return promise;
        }

        // The model changes before the signal fires, so its handlers already run with the new id
        // in place.
        _userDataModel.SetUserData(PlayFabUserDataModel.CurrentUnitIdKey, characterId);
        _userDataModel.RefreshCurrentUnitId();
        // The character is looked up only when somebody listens. An id without a matching
        // character fires nothing but is still sent to the backend.
        if (_currentCharacterIdChangedSignal is { } signal && (signal.HasHandler || signal.NumListeners > 0)
            && _playerCharacterService.GetPlayerCharacter(characterId) is { } character)
        {
            signal.Fire(character);
        }

        // Public, unlike the writes made through Write, because PlayerService.GetPlayer reads this
        // key from other players' user data.
        _playfabClientAPI.UpdateUserData(new UpdateUserDataRequest
        {
            Data = new Dictionary<string, string?> { [PlayFabUserDataModel.CurrentUnitIdKey] = PlayFabAccountUtils.ConvertStringForPlayFabPlayerData(characterId) },
            Permission = UserDataPermission.Public,
        }, _ => promise.Resolve(true), error =>
        {
            Tavrin.Log.Log.Error(error.ErrorMessage);
            promise.Resolve(false);
        });
        // May still be pending here; the request's callbacks settle it.
        return promise;
    }

    public string? GetCurrentCharacterId() => _userDataModel.GetCurrentUnitId();

    public void UpdateTutorialValue(bool value) => UpdateBooleanUserData(PlayFabUserDataModel.TutorialControlsCompleteKey, value);

    public void UpdateOnboardingValue(bool value) => UpdateBooleanUserData(PlayFabUserDataModel.OnboardingCompleteKey, value);

    public bool HasCompletedTutorial() => _userDataModel.GetBoolData(PlayFabUserDataModel.TutorialControlsCompleteKey);

    public bool HasCompletedOnboarding() => _userDataModel.GetBoolData(PlayFabUserDataModel.OnboardingCompleteKey);

    /// <summary>
    /// Rank and timestamp go in one request and reach the model together, so a reader does not see
    /// a new rank beside an old time.
    /// </summary>
    public void UpdateRankUpPopupData(int rankShown, long timestampInSeconds) =>
        Write(new Dictionary<string, string?>
        {
            [PlayFabUserDataModel.LastRankUpPopupRankKey] = rankShown.ToString(CultureInfo.InvariantCulture),
            [PlayFabUserDataModel.LastRankUpPopupTimestampKey] = timestampInSeconds.ToString(CultureInfo.InvariantCulture),
        }, UserDataPermission.Private, () =>
        {
            _userDataModel.SetUserData(PlayFabUserDataModel.LastRankUpPopupRankKey, rankShown);
            _userDataModel.SetUserData(PlayFabUserDataModel.LastRankUpPopupTimestampKey, timestampInSeconds);
        });

    /// <summary>
    /// The text is spelled out in lower case because bool.ToString would give "True" and "False".
    /// </summary>
    public void UpdateBooleanUserData(string key, bool value) =>
        Write(new Dictionary<string, string?> { [key] = value ? "true" : "false" }, UserDataPermission.Private, () => _userDataModel.SetUserData(key, value));

    // Games played, plus the one the player is in.
    private int GameCount() => _clientStatisticsService.GetLocalUserStats().GamesPlayed + 1;

    /// <summary>
    /// Callers get no result: on failure onSuccess is skipped, the model keeps its old values and
    /// the error is only logged. Anything that must follow a confirmed write belongs in onSuccess.
    /// </summary>
    private void Write(Dictionary<string, string?> data, UserDataPermission permission, Action onSuccess) =>
        _playfabClientAPI.UpdateUserData(new UpdateUserDataRequest { Data = data, Permission = permission }, _ => onSuccess(),
            error => Tavrin.Log.Log.Error(error.ErrorMessage));
}
