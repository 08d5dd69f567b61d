/*
 * Keeps the local player's soldiers in a list and runs the steps that fill it.
 * CheckUserCharacterData is the main path: GrantUngrantedSoldiers compares the inventory's tokens
 * with the list, UnlockCharacters sends the unmatched ones to the grant script, and
 * AddEloToCharacters and UpdateUnlockedCharacters handle each batch's answer. After that the
 * combined player info is read and UpdateCharacters refreshes the list. The synchronous look-ups
 * read this list alone and find nothing before a load. FetchCharacter uses it for the local player
 * and calls the backend for others.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.Promises;
using PlayFab;
using PlayFab.ClientModels;
using VeskCo.DI;
using VeskCo.Models;
using VeskCo.Playfab.Service;
using VeskCo.Utils;

namespace VeskCo.Osk.Managers;

/// <summary>
/// The local player's soldiers: backend characters typed by their soldier tokens, with their own items.
/// Tokens that sit ungranted in the inventory are turned into characters through the backend's script, twelve
/// at a time and one batch after another, and each new character gets its starting Elo. Only soldiers whose
/// unit and both bundles this installation holds are kept. Main thread; backend answers arrive there.
/// </summary>
public sealed class ClientCharacterService : IPlayerCharacterService, IClientCharacterService, ICharacterService
{
    public const string SoldierTokenClass = "soldier_token";
    public const int MaxTokensPerGrant = 12;
    public const string GrantFunction = "grantAllCharactersToPlayer";
    public const string EloFunction = "setCharactersELOfromClient";
    public const string NotLoggedIn = "Account is not logged in.";

    /// <summary>
    /// Soldiers enter only after passing IsReady, from UpdateUnlockedCharacters after a grant or
    /// from UpdateCharacters after a load. The order decides which soldier the first-match look-ups
    /// return.
    /// </summary>
    private readonly List<PlayerCharacterData> _localUserCachedCharacters = new();
    private readonly IAccountManagementService _accountManagementService;
    private readonly PlayFabPlayerInventoryModel _inventoryModel;
    private readonly PlayFabPlayerAccountModel _accountModel;
    private readonly IPlayfabClientAPI _playfabClientAPI;
    private readonly PlayFabClient _backend;
    private readonly IClientCatalogDataService _catalogDataService;
    private readonly ISoldierBundles _bundles;
    private readonly LoginIssueSignal? _loginIssueSignal;
    /// <summary>
    /// The length of the last backend list given to UpdateCharacters, counted before filtering.
    /// With five characters of which two lack bundles it is 5 while the cache gains 3. A grant
    /// alone does not change it.
    /// </summary>
    private int _localUserOwnedCharacterCount;

    public ClientCharacterService(
        IAccountManagementService accountManagementService, PlayFabPlayerInventoryModel inventoryModel, PlayFabPlayerAccountModel accountModel,
        IPlayfabClientAPI playfabClientAPI, PlayFabClient backend, IClientCatalogDataService catalogDataService, ISoldierBundles bundles,
        LoginIssueSignal? loginIssueSignal = null)
    {
        _accountManagementService = accountManagementService ?? throw new ArgumentNullException(nameof(accountManagementService));
        _inventoryModel = inventoryModel ?? throw new ArgumentNullException(nameof(inventoryModel));
        _accountModel = accountModel ?? throw new ArgumentNullException(nameof(accountModel));
        _playfabClientAPI = playfabClientAPI ?? throw new ArgumentNullException(nameof(playfabClientAPI));
        _backend = backend ?? throw new ArgumentNullException(nameof(backend));
        _catalogDataService = catalogDataService ?? throw new ArgumentNullException(nameof(catalogDataService));
        _bundles = bundles ?? throw new ArgumentNullException(nameof(bundles));
        _loginIssueSignal = loginIssueSignal;
    }

    public int LocalPlayerCharacterCount => _localUserOwnedCharacterCount;

    public int GetLocalUserCharacterCount() => _localUserOwnedCharacterCount;

    /// <summary>"{nation}_{era}_{role}" in lower case, as usa_1960_rifle.</summary>
    public static string GetPlayerSoldierId(IUnitData unitData)
    {
        ArgumentNullException.ThrowIfNull(unitData);
        // Nation and role are lower-cased by invariant rules, so the id does not vary with the
        // device's language. The era goes in exactly as it stands.
        return $"{unitData.Nation.ToString().ToLowerInvariant()}_{unitData.Era}_{unitData.Role.ToString().ToLowerInvariant()}";
    }

    /// <summary>Whether the soldier's unit is known and this installation holds its model and sprite bundles.</summary>
    public static bool IsReady(PlayerCharacterData characterData, ISoldierBundles bundles)
    {
        ArgumentNullException.ThrowIfNull(characterData);
        ArgumentNullException.ThrowIfNull(bundles);
        var data = characterData.Data;
        // A unit without data is refused silently and before its bundle names are read; only
        // missing bundles are logged.
        if (!data.HasData)
            return false;
        if (bundles.HasBundle(data.BundleName) && bundles.HasBundle(data.SpriteBundle))
            return true;
        Tavrin.Log.Log.Error($"Discard character {characterData.CharacterName} due to missing bundles.");
        return false;
    }

    /// <summary>
    /// Hands out the live list. Adding or removing a soldier during a foreach makes the loop throw
    /// InvalidOperationException, so copy it first if the loop's body can trigger a load or a
    /// grant.
    /// </summary>
    public IEnumerable<PlayerCharacterData> GetCharactersEnumerator() => _localUserCachedCharacters;

    /// <summary>
    /// A read-only view of the same list and not a snapshot: later loads and clears show through
    /// it.
    /// </summary>
    public IReadOnlyList<PlayerCharacterData> GetCharactersAsReadonly() => _localUserCachedCharacters.AsReadOnly();

    public PlayerCharacterData? GetPlayerCharacter(string characterId)
    {
        var found = _localUserCachedCharacters.FirstOrDefault(c => c.CharacterId == characterId);
        // A miss is logged as an error, so code that only wants to know whether a soldier exists
        // does better with HasCharacter or TryGetPlayerCharacterFromType, which log nothing.
        if (found is null)
            PlatformLog.LogError("Character data not found with player character id " + characterId);
        return found;
    }

    public PlayerCharacterData? GetPlayerCharacter(int unitId)
    {
        // Several soldiers can share a unit; the first in cache order wins. As a refresh moves
        // soldiers to the end, the answer can change between loads.
        var found = _localUserCachedCharacters.FirstOrDefault(c => c.UnitDataId == unitId);
        if (found is null)
            PlatformLog.LogError("Character not found with user number id " + unitId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return found;
    }

    public bool TryGetPlayerCharacterFromType(string characterType, out PlayerCharacterData? playerCharacter)
    {
        playerCharacter = _localUserCachedCharacters.FirstOrDefault(c => c.CharacterType == characterType);
        return playerCharacter is not null;
    }

    public bool HasCharacter(string characterType) => _localUserCachedCharacters.Any(c => c.CharacterType == characterType);

    public PlayerCharacterData? GetTutorialCharacter()
    {
        // An empty cache gets its own message, so the log separates "nothing loaded yet" from
        // "loaded, but without the rifleman".
        if (_localUserCachedCharacters.Count == 0)
        {
            Tavrin.Log.Log.Error("No cached characters in local.");
            return null;
        }

        var found = _localUserCachedCharacters.FirstOrDefault(IsTutorialSoldier);
        if (found is null)
            Tavrin.Log.Log.Error("USA 1960 rifleman cannot be found.");
        return found;
    }

    /// <summary>The USA rifleman of era "1960", the soldier of basic training and of new players.</summary>
    public static bool IsTutorialSoldier(PlayerCharacterData character) =>
        character.Data is { HasData: true } unit && unit.Role == Role.Rifle && unit.Nation == Nation.USA && unit.Era == "1960";

    public void ClearCachedData()
    {
        // List and count are cleared together so that neither describes a previous load or
        // account.
        _localUserCachedCharacters.Clear();
        _localUserOwnedCharacterCount = 0;
    }

    /// <summary>Grants ungranted tokens, then reloads the soldiers. Resolves (false, the error) on any failure; never rejects.</summary>
    public IPromise<(bool Success, string? Error)> CheckUserCharacterData()
    {
        var promise = new Promise<(bool Success, string? Error)>();
        // Checked before any backend call; the caller receives an already resolved promise with
        // the NotLoggedIn text.
        if (!_accountManagementService.IsLoggedIn())
        {
            promise.Resolve((false, NotLoggedIn));
            return promise;
        }

        // Granting comes first so that the characters it creates are already in the list the
        // backend then returns. If it fails, the reload is skipped and the cache keeps what it
        // had, plus any batches that succeeded.
        GrantUngrantedSoldiers(() =>
        {
            _backend.Call<GetPlayerCombinedInfoRequest, GetPlayerCombinedInfoResult>(nameof(IPlayfabClientAPI.GetPlayerCombinedInfo),
                new GetPlayerCombinedInfoRequest { InfoRequestParameters = PlayFabAccountUtils.GetDefaultPlayerRequestParams() }, result =>
                {
                    // The cache is updated before the promise resolves, so a continuation sees the
                    // new soldiers. Missing lists in the answer count as empty, because
                    // UpdateCharacters throws on null.
                    UpdateCharacters(result.InfoResultPayload?.CharacterList ?? [], result.InfoResultPayload?.CharacterInventories ?? []);
                    promise.Resolve((true, null));
                }, error => promise.Resolve((false, error.ErrorMessage)));
        }, error => promise.Resolve((false, error)));
        return promise;
    }

    /// <summary>Turns the inventory's tokens that no cached soldier is typed by into characters.</summary>
    public void GrantUngrantedSoldiers(Action successCallback, Action<string?> failureCallback)
    {
        // Matching is by type, not by token instance: a token whose type is already cached is not
        // sent. With an empty cache, each soldier token in the inventory counts as ungranted.
        var known = _localUserCachedCharacters.Select(c => c.CharacterType).ToHashSet(StringComparer.Ordinal);
        // ToList makes a separate list. UnlockCharacters removes tokens from its front, and that
        // must not touch the inventory, which loses a token only after its character is cached.
        var tokens = _inventoryModel.Inventory.Where(i => i.ItemClass == SoldierTokenClass && !known.Contains(i.ItemCatalogId)).ToList();
        if (tokens.Count == 0)
        {
            successCallback();
            return;
        }

        PlatformLog.LogWarning("User inventory has ungranted soldier tokens. Granting characters");
        // A local function, so the same step can run at once or serve as the callback of the
        // catalog fetch.
        void Unlock() => UnlockCharacters(tokens).Then(outcome =>
        {
            if (outcome.Success)
                successCallback();
            else
                failureCallback(outcome.Error);
        });

        // The catalog has to be there before granting, because UpdateUnlockedCharacters needs it
        // to turn a granted character's type into a unit and a name. A failed fetch ends in the
        // failure callback with nothing granted.
        if (_catalogDataService.CatalogDataFetched)
            Unlock();
        else
            _catalogDataService.FetchCatalogs(null, Unlock, error => failureCallback(error));
    }

    /// <summary>
    /// Grants the tokens of the list, consumed from the front, in batches of at most twelve, each batch after
    /// the previous one succeeded. A failed batch leaves its tokens and the later ones for the next check.
    /// </summary>
    public IPromise<(bool Success, string? Error)> UnlockCharacters(List<PlayFabInventoryItem> ungrantedSoldierTokens)
    {
        ArgumentNullException.ThrowIfNull(ungrantedSoldierTokens);
        var promise = new Promise<(bool Success, string? Error)>();
        // An empty list is a success and makes no script call.
        if (ungrantedSoldierTokens.Count == 0)
        {
            promise.Resolve((true, null));
            return promise;
        }

        // Thirty tokens, for example, go out as batches of 12, 12 and 6.
        int size = Math.Min(MaxTokensPerGrant, ungrantedSoldierTokens.Count);
        var batch = ungrantedSoldierTokens.GetRange(0, size);
        // The batch leaves the caller's list before the answer is known, so the list holds just
        // what later batches still have to send. If the batch fails, its tokens can be found again
        // because the inventory model still has them.
        ungrantedSoldierTokens.RemoveRange(0, size);
        var parameter = new JsonObject
        {
            ["characters"] = new JsonArray([.. batch.Select(t => new JsonObject { ["itemCatalogId"] = t.ItemCatalogId, ["instanceId"] = t.ItemInstanceId })]),
        }.ToJsonString();
        _backend.Call<ExecuteCloudScriptRequest, ExecuteCloudScriptResult>(nameof(IPlayfabClientAPI.ExecuteCloudScript),
            new ExecuteCloudScriptRequest { FunctionName = GrantFunction, FunctionParameter = parameter, GeneratePlayStreamEvent = true }, result =>
            {
                // The call itself can succeed while the script inside it failed, so the result's
                // own error has to be checked too. Both kinds of failure end as false with a
                // message.
                if (result.Error is { } scriptError)
                {
                    promise.Resolve((false, scriptError.Message));
                    return;
                }

                // Both methods below parse this text themselves. A script that returned nothing
                // gives an empty string, which ParseObject turns into null.
                var text = result.FunctionResult?.ToJsonString() ?? string.Empty;
                // The Elo request is started but not waited for, so its failure neither stops the
                // next batch nor fails the grant.
                AddEloToCharacters(text);
                UpdateUnlockedCharacters(text);
                // For the next batch the method calls itself and passes the inner outcome
                // outwards. The first failure thus ends the chain and reaches the original caller,
                // and true means that the last batch went through as well.
                if (ungrantedSoldierTokens.Count == 0)
                    promise.Resolve((true, null));
                else
                    UnlockCharacters(ungrantedSoldierTokens).Then(outcome => promise.Resolve(outcome));
            }, error => promise.Resolve((false, error.ErrorMessage)));
        return promise;
    }

    /// <summary>Asks the backend to give the granted characters their starting Elo; a failure goes to the login-issue signal.</summary>
    public void AddEloToCharacters(string grantAllCharactersToPlayerResult)
    {
        // An unreadable result is logged and ends only the Elo step; this method has no way to
        // report back to UnlockCharacters.
        if (ParseObject(grantAllCharactersToPlayerResult) is not { } result)
        {
            PlatformLog.LogError("Incorrect data needed to set characters Elo");
            return;
        }

        if (result["characters"] is not JsonArray { Count: > 0 } characters)
        {
            PlatformLog.LogError("No characters to set Elo for");
            return;
        }

        var ids = new JsonArray();
        foreach (var entry in characters)
        {
            // An entry without a text id is logged and left out, and the remaining ids are still
            // sent.
            if (Text(entry, "id") is { Length: > 0 } id)
                ids.Add(id);
            else
                PlatformLog.LogError("Character id needed for setting the character Elo");
        }

        _backend.Call<ExecuteCloudScriptRequest, ExecuteCloudScriptResult>(nameof(IPlayfabClientAPI.ExecuteCloudScript),
            new ExecuteCloudScriptRequest { FunctionName = EloFunction, FunctionParameter = ids, GeneratePlayStreamEvent = true },
            result => { }, error => _loginIssueSignal?.Fire(error.ErrorMessage));
    }

    /// <summary>Caches the granted characters that are ready and takes their spent tokens out of the inventory.</summary>
    public void UpdateUnlockedCharacters(string grantAllCharactersToPlayerResult)
    {
        // Returns without logging, since AddEloToCharacters has just reported the same text in the
        // grant path.
        if (ParseObject(grantAllCharactersToPlayerResult)?["characters"] is not JsonArray { Count: > 0 } characters)
            return;
        foreach (var entry in characters)
        {
            if (entry is not JsonObject)
            {
                Tavrin.Log.Log.Warning("A granted character of the wrong shape is skipped.");
                continue;
            }

            var type = Text(entry, "type") ?? string.Empty;
            // Without a unit the character cannot be built, so this entry is skipped and the loop
            // goes on with the others.
            if (!_catalogDataService.GetUnitIdFromSoldierItemId(type, out int unitId))
            {
                PlatformLog.LogError("Player has character type with no soldier ID");
                continue;
            }

            var character = new PlayerCharacterData(unitId, _accountModel.PlayFabId ?? string.Empty, Text(entry, "id") ?? string.Empty,
                _catalogDataService.GetDisplayNameForItem(type), type);
            // Skipping here also skips RemoveItem below. The token of a soldier that is not ready
            // stays in the inventory model, and its type stays out of the cache.
            if (!IsReady(character, _bundles))
                continue;
            _localUserCachedCharacters.Add(character);
            // Taking the spent token out keeps the local inventory in step with the grant without
            // fetching it again.
            _inventoryModel.RemoveItem(Text(entry, "itemInstanceId") ?? string.Empty);
        }
    }

    /// <summary>Rebuilds the cache from a backend character list; a refreshed soldier moves to the end.</summary>
    public void UpdateCharacters(IReadOnlyList<CharacterResult> characters, IReadOnlyList<CharacterInventory> characterInventories)
    {
        ArgumentNullException.ThrowIfNull(characters);
        ArgumentNullException.ThrowIfNull(characterInventories);
        // Set before the catalog check and the filtering, so the owned count is right even when no
        // soldier can be cached yet.
        _localUserOwnedCharacterCount = characters.Count;
        // Types cannot be turned into units without the catalog, so the cache is left as it was.
        if (!_catalogDataService.CatalogDataFetched)
            return;
        foreach (var backendCharacter in characters)
        {
            var type = backendCharacter.CharacterType ?? string.Empty;
            if (!_catalogDataService.GetUnitIdFromSoldierItemId(type, out int unitId))
            {
                PlatformLog.LogError("Player has character type with no soldier ID");
                continue;
            }

            var character = new PlayerCharacterData(unitId, _accountModel.PlayFabId ?? string.Empty, backendCharacter.CharacterId ?? string.Empty,
                _catalogDataService.GetDisplayNameForItem(type), type);
            if (!IsReady(character, _bundles))
                continue;
            // Items are matched to their soldier by character id; a soldier without an entry
            // simply gets no items.
            var inventory = characterInventories.FirstOrDefault(i => i.CharacterId == character.CharacterId);
            // Copies the backend's items into the game's own type with nulls replaced. CustomData
            // in particular becomes an empty dictionary, because SoldierService calls TryGetValue
            // on it without a null check.
            character.AddInventoryItems((inventory?.Inventory ?? []).Select(item => new PlayFabInventoryItem
            {
                ItemInstanceId = item.ItemInstanceId ?? string.Empty,
                ItemCatalogId = item.ItemId ?? string.Empty,
                ItemClass = item.ItemClass ?? string.Empty,
                CustomData = item.CustomData is null ? new(StringComparer.Ordinal) : new(item.CustomData, StringComparer.Ordinal),
            }));
            // Removing by id before adding leaves one entry per character, and also replaces the
            // version without items that a grant cached earlier. In the reverse order RemoveAll
            // would delete the new entry too.
            _localUserCachedCharacters.RemoveAll(c => c.CharacterId == character.CharacterId);
            _localUserCachedCharacters.Add(character);
        }
    }

    /// <summary>Another player's soldier from the backend (the local player's from the cache); never rejects.</summary>
    public IPromise<(PlayerCharacterData? Character, string Error)> FetchCharacter(string playerId, string characterId)
    {
        var promise = new Promise<(PlayerCharacterData? Character, string Error)>();
        // The local player is answered from the cache without a backend call. A soldier that is
        // not cached gives null with an empty error, so callers must check the character and not
        // only the text.
        if (playerId == _accountManagementService.GetAccountId())
        {
            promise.Resolve((GetPlayerCharacter(characterId), string.Empty));
            return promise;
        }

        _playfabClientAPI.GetAllUsersCharacters(new ListUsersCharactersRequest { PlayFabId = playerId }, result =>
        {
            var found = result.Characters?.FirstOrDefault(c => c.CharacterId == characterId);
            if (found is null)
            {
                promise.Resolve((null, $"Could not get unit User Id: {playerId} / UserUnit Id: {characterId}"));
                return;
            }

            var type = found.CharacterType ?? string.Empty;
            // A type the catalog does not know gives unit id 0, and the character is still
            // returned. IsReady is not asked on this path, so a caller that needs the unit's data
            // or bundles has to check them itself.
            int unitId = _catalogDataService.GetUnitIdFromSoldierItemId(type, out int id) ? id : 0;
            promise.Resolve((new PlayerCharacterData(unitId, playerId, characterId, _catalogDataService.GetDisplayNameForItem(type), type), string.Empty));
        }, error => promise.Resolve((null, $"{error.ErrorMessage} \nCharacter id: {characterId}")));
        return promise;
    }

    // A grant result that is not a JSON object reads as none.
    private static JsonObject? ParseObject(string text)
    {
        try
        {
            // Text that is not JSON, the empty string included, throws and is caught below. Valid
            // JSON of another kind, such as an array, fails the cast and gives null as well.
            return JsonNode.Parse(text) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Null if the entry is not an object, or the property is missing or not a text. The kind is
    /// checked first because GetValue would throw on, say, a number, and one odd entry would then
    /// stop the whole loop.
    /// </summary>
    private static string? Text(JsonNode? entry, string name) =>
        entry is JsonObject o && o[name] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;
}
