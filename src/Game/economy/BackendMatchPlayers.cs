/*
 * Turns backend answers into the player and soldier records a match needs. Each look-up creates a
 * promise, starts a PlayFab call and resolves the promise from one of the callbacks, so a failed
 * call arrives as a null value with an error text and not as a rejection. GetPlayer needs one
 * call. FetchCharacter first passes through WithCatalog, which fills the item-to-unit map that
 * later look-ups share, then lists the player's characters and types the matching one by that map.
 */
using System.Globalization;
using Ostrelan.Contracts;
using Ostrelan.Platform;
using Ostrelan.Platform.Promises;
using PlayFab;
using PlayFab.ClientModels;
using VeskCo.Models;
using VeskCo.Utils;

namespace VeskCo.Osk.Managers;

/// <summary>
/// The dedicated server's look-ups of a match's players in the game backend: each player's name, and the
/// soldier it brings with that soldier's unit (from the catalog item its character was made from). Every call
/// presents the server credential. One attempt per call; the lobby paces its own retries.
/// </summary>
public sealed class BackendMatchPlayers : ICombatUserService, ICharacterService
{
    /// <summary>The catalog item's custom-data key that names the unit its soldier is.</summary>
    public const string SoldierIdKey = "soldier_id";

    private readonly PlayFabClient _client;
    private readonly Func<string?> _credential;
    private readonly ICombatUser _local = new PlayerData("server", "Server");
    /// <summary>
    /// Null until a catalog answer has been read, and reused from then on even if it came out
    /// empty. A failed read leaves it null, so the next FetchCharacter asks for the catalog again.
    /// </summary>
    private Dictionary<string, int>? _unitsByItem;

    public BackendMatchPlayers(PlayFabClient client, Func<string?>? credential = null)
    {
        _client = client;
        // The delegate is kept, not its result, so by default the environment variable is read
        // again for each call that builds headers.
        _credential = credential ?? (() => Application.GetEnvironmentVariable(LocalServices.ServerCredentialVariable));
    }

    public ICombatUser GetLocalPlayer() => _local;

    public IPromise<(ICombatUser? User, string Error)> GetPlayer(string userId)
    {
        var done = new Promise<(ICombatUser?, string)>();
        var request = new GetPlayerCombinedInfoRequest
        {
            PlayFabId = userId,
            InfoRequestParameters = new GetPlayerCombinedInfoRequestParams { GetUserAccountInfo = true, GetUserData = true, UserDataKeys = ["CurrentUnitId"] },
        };
        _client.Call<GetPlayerCombinedInfoRequest, GetPlayerCombinedInfoResult>("GetPlayerCombinedInfo", request, result =>
        {
            GetPlayerCombinedInfoResultPayload? payload = result.InfoResultPayload;
            string name = payload?.AccountInfo?.TitleInfo?.DisplayName ?? string.Empty;
            // A missing level anywhere in the payload reads as an empty string. A player without a
            // display name or a CurrentUnitId entry therefore still resolves as found, with that
            // field empty.
            string unit = payload?.UserData?.GetValueOrDefault("CurrentUnitId")?.Value ?? string.Empty;
            done.Resolve((new BackendUser(userId, name, unit), string.Empty));
        }, error => done.Resolve((null, error.ErrorMessage ?? "the backend refused the look-up")), extraHeaders: Headers());
        return done;
    }

    public IPromise<(PlayerCharacterData? Character, string Error)> FetchCharacter(string playerId, string characterId)
    {
        var done = new Promise<(PlayerCharacterData?, string)>();
        WithCatalog(error =>
        {
            // WithCatalog reports through one string: empty means the map is ready, anything else
            // is the reason it is not.
            if (error.Length > 0)
            {
                done.Resolve((null, error));
                return;
            }
            _client.Call<ListUsersCharactersRequest, ListUsersCharactersResult>("GetAllUsersCharacters", new ListUsersCharactersRequest { PlayFabId = playerId }, result =>
            {
                CharacterResult? character = result.Characters?.FirstOrDefault(c => c.CharacterId == characterId);
                if (character is null)
                {
                    // Null with an empty error means the call worked but the player has no such
                    // character. Callers have to look at both parts of the tuple to tell this from
                    // a failure.
                    done.Resolve((null, string.Empty));
                    return;
                }
                // The map cannot be null here, because WithCatalog reports an empty error only
                // once it is set. A null type is looked up as the empty string, since a dictionary
                // throws on a null key.
                if (!_unitsByItem!.TryGetValue(character.CharacterType ?? string.Empty, out int unit))
                {
                    done.Resolve((null, $"The soldier {characterId} of {playerId} is of no known unit"));
                    return;
                }
                done.Resolve((new PlayerCharacterData(unit, playerId, characterId, character.CharacterName ?? string.Empty, character.CharacterType ?? string.Empty), string.Empty));
            }, failure => done.Resolve((null, failure.ErrorMessage ?? "the backend refused the look-up")), extraHeaders: Headers());
        });
        return done;
    }

    // The catalog maps a soldier token's item id to its unit; it is read once.
    private void WithCatalog(Action<string> then)
    {
        // With the map in place the callback runs at once, inside the caller's own call. Look-ups
        // that start before the first answer each request the catalog, and a later answer replaces
        // the map with its own.
        if (_unitsByItem is not null)
        {
            then(string.Empty);
            return;
        }
        _client.Call<GetCatalogItemsRequest, GetCatalogItemsResult>("GetCatalogItems", new GetCatalogItemsRequest(), result =>
        {
            var units = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (CatalogItem item in result.Catalog ?? [])
            {
                // Items without an id or a readable unit are left out. TryAdd keeps the first of
                // two items with the same id, where Add would throw and the callback would not be
                // reached.
                if (item.ItemId is { } id && UnitOf(item.CustomData) is { } unit)
                    units.TryAdd(id, unit);
            }
            // The field is set only after the map is complete and before the callback runs,
            // because the callback reads it.
            _unitsByItem = units;
            then(string.Empty);
        }, error => then(error.ErrorMessage ?? "the catalog could not be read"), extraHeaders: Headers());
    }

    private static int? UnitOf(string? customData)
    {
        // Custom data that does not decode, or whose root is not an object, gives no unit, and the
        // item then stays out of the map.
        if (!PlainJson.TryDecode(customData, out object? value) || value is not IReadOnlyDictionary<string, object?> data)
            return null;
        // The unit may be an integer or a text of plain digits. NumberStyles.None allows no sign
        // or spaces, so "12" gives 12 while "-3" and " 12" give null.
        return data.GetValueOrDefault(SoldierIdKey) switch
        {
            int number => number,
            string text when int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int parsed) => parsed,
            _ => null,
        };
    }

    /// <summary>
    /// A null or empty credential gives null in place of a dictionary, so no header with an empty
    /// value is built.
    /// </summary>
    private Dictionary<string, string>? Headers() =>
        _credential() is { Length: > 0 } credential ? new() { [LocalServices.ServerCredentialHeader] = credential } : null;

    private sealed record BackendUser(string UserID, string DisplayName, string CurrentUnitID) : ICombatUser
    {
        public int Rank => 1;
    }
}
