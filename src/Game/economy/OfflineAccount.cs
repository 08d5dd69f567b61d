using Ostrelan.Platform;
using Ostrelan.Platform.Promises;
using VeskCo.Models;
using VeskCo.Utils;

namespace VeskCo.Osk.Managers;

/// <summary>
/// The player of the offline environment, built without the backend: a user known by id and name who owns
/// the starting soldiers. It answers as the local user, as the user's soldier list and as the soldier look-up,
/// so a practice game finds the player's soldier with nothing else running. Main thread.
/// </summary>
public sealed class OfflineAccount : ICombatUserService, IPlayerCharacterService, ICharacterService
{
    public const string DefaultUserId = "offline";
    public const string DefaultDisplayName = "Recruit";

    /// <summary>The catalog bundle every new player's soldiers come from, and the key of a token's unit id.</summary>
    public const string StartBundleId = "start_soldiers";
    public const string SoldierIdKey = "soldier_id";

    private readonly List<PlayerCharacterData> _soldiers;

    public OfflineAccount(string userId, string displayName, IEnumerable<int> unitIds)
    {
        User = new PlayerData(userId, displayName);
        // One soldier per unit, in the order given; a unit named twice is owned once.
        _soldiers = unitIds.Distinct()
            .Select(unit => new PlayerCharacterData(unit, User.UserID, CharacterIdOf(unit), string.Empty, string.Empty))
            .ToList();
    }

    public PlayerData User { get; }

    public IReadOnlyList<PlayerCharacterData> Soldiers => _soldiers;

    /// <summary>The default offline user with the starting soldiers of a catalog (the backend's catalog document).</summary>
    public static OfflineAccount FromCatalog(object? catalog) =>
        new(DefaultUserId, DefaultDisplayName, StartingUnits(catalog));

    /// <summary>The same player with a soldier of the unit as well, the last one, which is the one he plays.</summary>
    public OfflineAccount PlayingUnit(int unitId) =>
        new(User.UserID, User.DisplayName, _soldiers.Select(s => s.UnitDataId).Where(u => u != unitId).Append(unitId));

    /// <summary>The unit ids of the starting bundle's soldier tokens, in bundle order; items that are not soldiers are skipped.</summary>
    public static List<int> StartingUnits(object? catalog)
    {
        var units = new List<int>();
        if (catalog is not IEnumerable<object?> items)
        {
            PlatformLog.LogError("The offline catalog is not a list of items; the offline player owns no soldier");
            return units;
        }
        var byId = new Dictionary<string, IReadOnlyDictionary<string, object?>>(StringComparer.Ordinal);
        foreach (object? item in items)
        {
            if (item is IReadOnlyDictionary<string, object?> row && row.GetValueOrDefault("ItemId") is string id)
                byId[id] = row;
        }
        if (!byId.TryGetValue(StartBundleId, out var bundle)
            || bundle.GetValueOrDefault("Bundle") is not IReadOnlyDictionary<string, object?> contents
            || contents.GetValueOrDefault("BundledItems") is not IEnumerable<object?> bundled)
        {
            PlatformLog.LogError($"The offline catalog has no \"{StartBundleId}\" bundle; the offline player owns no soldier");
            return units;
        }
        foreach (object? entry in bundled)
        {
            if (entry is string itemId && byId.TryGetValue(itemId, out var token)
                && token.GetValueOrDefault("CustomData") is IReadOnlyDictionary<string, object?> custom
                && int.TryParse(CastUtils.CastToString(custom.GetValueOrDefault(SoldierIdKey)), System.Globalization.NumberStyles.None,
                    System.Globalization.CultureInfo.InvariantCulture, out int unit))
            {
                units.Add(unit);
            }
            else
            {
                PlatformLog.LogWarning($"The starting soldier \"{entry}\" is not a soldier token of the offline catalog; skipped");
            }
        }
        return units;
    }

    /// <summary>The offline soldier id of a unit.</summary>
    public static string CharacterIdOf(int unitId) => "offline-" + unitId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public ICombatUser GetLocalPlayer() => User;

    // Only the local user exists offline.
    public IPromise<(ICombatUser? User, string Error)> GetPlayer(string userId) =>
        Promise<(ICombatUser?, string)>.Resolved(userId == User.UserID ? (User, string.Empty) : (null, "No user " + userId + " offline"));

    public PlayerCharacterData? GetTutorialCharacter() => _soldiers.FirstOrDefault();

    public PlayerCharacterData? GetPlayerCharacter(string characterId) => _soldiers.FirstOrDefault(s => s.CharacterId == characterId);

    public IEnumerable<PlayerCharacterData> GetCharactersEnumerator() => _soldiers;

    public IPromise<(PlayerCharacterData? Character, string Error)> FetchCharacter(string playerId, string characterId) =>
        Promise<(PlayerCharacterData?, string)>.Resolved(
            (playerId == User.UserID ? GetPlayerCharacter(characterId) : null, string.Empty));
}
