/*
 * Keeps one user model for the local player and connects it with the soldier list and the
 * account's user data. The model starts as a LocalPlayerData that reads through to the services;
 * CreateOfflineUser swaps it for a PlayerData holding its own values. A soldier choice runs from
 * SetInitialCharacter through ChooseInitial and SetCurrentCharacter to the user-data service, and
 * reaches the model once stored. GetCurrentCharacter goes back the other way, from the model's
 * unit id to the character. Failures are logged or returned as text, so a resolved promise alone
 * does not mean success.
 */
using System.Globalization;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.Promises;
using PlayFab.ClientModels;
using VeskCo.Models;
using VeskCo.Playfab.Service;
using VeskCo.Utils;

namespace VeskCo.Osk.Managers;

/// <summary>
/// The local player's model and current soldier, other players' public profiles, a first soldier for a new
/// or offline player, and leaving the current game's record. Every promise resolves. Main thread.
/// </summary>
public sealed class PlayerService : IPlayerService, ICombatUserService
{
    public const string OfflineDisplayName = "OfflinePlayer";

    private readonly IAccountManagementService _accountManagementService;
    private readonly IAccountUserDataService _accountUserDataService;
    private readonly IPlayerCharacterService _playerCharacterService;
    private readonly IClientStatisticsService _clientStatisticsService;
    private readonly IPlayfabClientAPI _playfabClientAPI;
    private readonly ICurrentGameService _currentGame;
    /// <summary>
    /// Set in the constructor and replaced only by CreateOfflineUser.
    /// </summary>
    private ICombatUser? _userModel;

    /// <param name="gameId">The game the player is in, when one is known (for leaving its record).</param>
    public PlayerService(
        IAccountManagementService accountManagementService, IAccountUserDataService accountUserDataService, IPlayerCharacterService playerCharacterService,
        IClientStatisticsService clientStatisticsService, IPlayfabClientAPI playfabClientAPI, Func<string?>? gameId = null, ICurrentGameService? currentGame = null)
    {
        _accountManagementService = accountManagementService ?? throw new ArgumentNullException(nameof(accountManagementService));
        _accountUserDataService = accountUserDataService ?? throw new ArgumentNullException(nameof(accountUserDataService));
        _playerCharacterService = playerCharacterService ?? throw new ArgumentNullException(nameof(playerCharacterService));
        _clientStatisticsService = clientStatisticsService ?? throw new ArgumentNullException(nameof(clientStatisticsService));
        _playfabClientAPI = playfabClientAPI ?? throw new ArgumentNullException(nameof(playfabClientAPI));
        _userModel = new LocalPlayerData(accountManagementService, clientStatisticsService, accountUserDataService);
        // The lambda reads the field at call time, so the current-game service sees the offline
        // model after the swap. The gameId argument matters only when no currentGame is passed.
        _currentGame = currentGame ?? new BrantorCurrentGame(() => _userModel, gameId ?? (() => null));
    }

    /// <summary>
    /// A caller that keeps the returned object across CreateOfflineUser goes on holding the earlier
    /// model.
    /// </summary>
    public ICombatUser GetLocalPlayer() => _userModel!;

    public PlayerCharacterData? GetCurrentCharacter()
    {
        // During the tutorial the starting soldier stands in for the player's own choice, without
        // being stored as current. The stored choice is used only if no starting soldier is found.
        if (PersistentData.RunningTutorial)
            return ChooseInitial(_playerCharacterService.GetCharactersEnumerator()) ?? ByCurrentUnit();
        return ByCurrentUnit();
    }

    public IPromise SetCurrentCharacter(PlayerCharacterData character)
    {
        ArgumentNullException.ThrowIfNull(character);
        var promise = new Promise();
        // The soldier must belong to the logged-in account. A mismatch still resolves, so code
        // chained on the promise continues.
        if (_accountManagementService.GetAccountId() != character.PlayerId)
        {
            Tavrin.Log.Log.Error("Trying to set a current character belonging to a different player");
            promise.Resolve();
            return promise;
        }

        _accountUserDataService.SetCurrentCharacterId(character.CharacterId).Then(stored =>
        {
            // For LocalPlayerData the assignment goes back into the user-data service, which finds
            // the id unchanged and sends nothing. PlayerData has its own copy, so it must be set
            // here or it would keep the old id. With stored false, neither is touched.
            if (stored && _userModel is LocalPlayerData local)
                local.CurrentUnitID = character.CharacterId;
            else if (stored && _userModel is PlayerData plain)
                plain.CurrentUnitID = character.CharacterId;
            promise.Resolve();
        });
        return promise;
    }

    public IPromise SetInitialCharacter()
    {
        // A soldier already chosen is kept, so repeated calls do not overwrite it.
        if (!string.IsNullOrEmpty(_accountUserDataService.GetCurrentCharacterId()))
            return Promise.Resolved();
        if (ChooseInitial(_playerCharacterService.GetCharactersEnumerator()) is not { } first)
        {
            // The soldier list always holds a rifleman once the account is ready; without one there is nothing to choose.
            Tavrin.Log.Log.Error("No rifleman to start with; the player has no current soldier yet.");
            return Promise.Resolved();
        }

        return SetCurrentCharacter(first);
    }

    public void CreateOfflineUser()
    {
        // A PlayerData model marks the swap as done; a second call changes nothing.
        if (_userModel is PlayerData)
            return;
        var offline = new PlayerData(AccountPlayerPrefs.PlayerPrefsId ?? string.Empty, OfflineDisplayName);
        // Swapped before the loop, so that the callbacks of SetCurrentCharacter find the offline
        // model and write the unit id to it.
        _userModel = offline;
        // ToList finishes the enumeration first, so whatever the calls in the loop set off cannot
        // disturb it.
        foreach (var rifle in _playerCharacterService.GetCharactersEnumerator().Where(c => c.Data.Role == Role.Rifle).ToList())
            SetCurrentCharacter(rifle);
    }

    public IPromise DeleteCurrentGame() => _currentGame.DeleteCurrentGame();

    /// <summary>The local model for the local id; another player's public profile from the backend otherwise. Never rejects.</summary>
    public IPromise<(ICombatUser? User, string Error)> GetPlayer(string userId)
    {
        // The local player needs no request: the caller gets the live model itself, not a
        // snapshot, and it may be the offline one.
        if (userId == _accountManagementService.GetAccountId())
            return Promise<(ICombatUser?, string)>.Resolved((_userModel, string.Empty));
        var promise = new Promise<(ICombatUser? User, string Error)>();
        _playfabClientAPI.GetPlayerCombinedInfo(new GetPlayerCombinedInfoRequest { PlayFabId = userId, InfoRequestParameters = PlayFabAccountUtils.GetDefaultPlayerRequestParams() }, result =>
        {
            var payload = result.InfoResultPayload;
            string created;
            if (payload?.PlayerProfile?.Created is { } date)
            {
                // The "r" pattern with the invariant culture gives the same RFC 1123 layout in
                // every locale.
                created = date.ToString("r", CultureInfo.InvariantCulture);
            }
            else
            {
                Tavrin.Log.Log.Error("Fetched player has no created date");
                // The current time fills the gap in the same layout, so the created text is never
                // empty.
                created = DateTime.Now.ToString("r", CultureInfo.InvariantCulture);
            }

            // A missing payload, list or statistic gives 0, where LocalPlayerData reports at least
            // 1. The name comes from nameof, so renaming the Rank member changes which statistic
            // is looked up.
            int rank = payload?.PlayerStatistics?.FirstOrDefault(s => s.StatisticName == nameof(UserStatsModel.Stats.Rank))?.Value ?? 0;
            // Double quotes are stripped, so a stored "abc" with its quotes becomes plain abc. A
            // missing link anywhere in the chain gives null.
            var unit = payload?.UserData?.GetValueOrDefault(PlayFabUserDataModel.CurrentUnitIdKey)?.Value?.Replace("\"", string.Empty, StringComparison.Ordinal);
            if (unit is null)
                Tavrin.Log.Log.Error("Fetched player has no current unit");
            // An empty error text marks success; a failed request gives a null user and the
            // backend's message instead. A missing unit does not fail the call.
            promise.Resolve((new PlayerData(result.PlayFabId ?? userId, payload?.AccountInfo?.TitleInfo?.DisplayName ?? string.Empty, created, rank, unit), string.Empty));
        }, error => promise.Resolve((null, error.ErrorMessage)));
        return promise;
    }

    /// <summary>The USA rifleman of era "1960", else the first rifleman, in the soldier list's order.</summary>
    public static PlayerCharacterData? ChooseInitial(IEnumerable<PlayerCharacterData> characters)
    {
        // Copied because it may be searched twice, while the source is enumerated once.
        var list = characters.ToList();
        // HasData is tested before Role, so entries without data are passed over. Null when
        // neither search finds a soldier, which callers must handle.
        return list.FirstOrDefault(ClientCharacterService.IsTutorialSoldier) ?? list.FirstOrDefault(c => c.Data.HasData && c.Data.Role == Role.Rifle);
    }

    /// <summary>
    /// The length pattern rejects both null and empty ids, so no lookup is made while no soldier is
    /// chosen.
    /// </summary>
    private PlayerCharacterData? ByCurrentUnit() =>
        _userModel?.CurrentUnitID is { Length: > 0 } id ? _playerCharacterService.GetPlayerCharacter(id) : null;
}
