/*
 * Supplies in-memory services and sample data for the soldier UI tests, so that no network,
 * catalog download or asset bundle is involved. Tests fill the public collections and fields, hand
 * the fakes to a container or presenter, and later read back what was recorded. FakeCatalog is the
 * centre: FakeBlueprints derives its blueprints from the catalog's items. FakeSprites imitates
 * slow loading with a countdown that moves on each poll and not with time. The unit ids 1 to 4 of
 * SoldierData tie units, catalog entries and owned characters together, so they must be kept in
 * step.
 */
using System.Collections;
using Ostrelan.Platform.Promises;
using Ostrelan.Platform.UI;
using VeskCo.Models;
using VeskCo.Osk.Managers;
using VeskCo.Osk.UI;
using VeskCo.Playfab.Service;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.UI.Soldiers;

internal sealed class FakeTitleData : ITitleDataService
{
    /// <summary>
    /// Null stands for title data without this key, which differs from a text that holds a
    /// malformed list.
    /// </summary>
    public string? SoldierSelect;

    public bool TitleDataFetched => true;

    public PlayFabTitleData? GetTitleData(string key) =>
        key == "SoldierSelect" && SoldierSelect is not null ? PlayFabTitleData.FromText(key, SoldierSelect) : null;

    /// <summary>
    /// Already resolved with success, so code that chains on it has nothing to wait for.
    /// </summary>
    public IPromise<(bool Success, string? Error)> FetchTitleData(IReadOnlyList<string>? keys) => Promise<(bool, string?)>.Resolved((true, null));

    public void UpdateTitleData(IReadOnlyDictionary<string, string> titleData)
    {
    }
}

/// <summary>Soldier items by id: their unit, name, text, custom data and unlock rank.</summary>
internal sealed class FakeCatalog : IClientCatalogDataService
{
    public readonly Dictionary<string, PlayFabCatalogItem> Items = new(StringComparer.Ordinal);
    public readonly Dictionary<string, int> UnlockRanks = new(StringComparer.Ordinal);

    /// <summary>
    /// The unit id is stored as text because GetUnitIdFromSoldierItemId accepts nothing but a
    /// string. Stats and rank are left out when null, so a test can tell a missing entry from an
    /// empty one. Adding an id again replaces its item but keeps an earlier rank if none is given.
    /// </summary>
    public PlayFabCatalogItem Add(string id, int unit, string name, Dictionary<string, object?>? stats = null, int? rank = null)
    {
        var data = new Dictionary<string, object?> { ["soldier_id"] = unit.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        if (stats is not null)
            data["stats"] = stats;
        var item = new PlayFabCatalogItem { ItemId = id, ItemClass = "soldier_token", DisplayName = name, Description = name + " text", CustomData = data };
        Items[id] = item;
        if (rank is { } r)
            UnlockRanks[id] = r;
        return item;
    }

    public bool CatalogDataFetched => true;

    public Dictionary<string, object?>? GetCustomDataForItem(string itemId) => Items.GetValueOrDefault(itemId)?.CustomData;

    public bool GetUnitIdFromSoldierItemId(string soldierItemId, out int unitId)
    {
        unitId = 0;
        // An unknown item, a missing soldier_id, a value that is not a string and text that is no
        // number all end in false with unitId 0.
        return GetCustomDataForItem(soldierItemId)?.GetValueOrDefault("soldier_id") is string text && int.TryParse(text, out unitId);
    }

    public void FetchCatalogs(IReadOnlyList<string>? catalogVersions, Action success, Action<string> failure) => success();

    public string GetDisplayNameForItem(string itemId) => Items.GetValueOrDefault(itemId)?.DisplayName ?? "NO DISPLAY NAME";

    public string GetDescriptionForItem(string itemId) => Items.GetValueOrDefault(itemId)?.Description ?? "NO DESCRIPTION";

    public bool TryGetSoldierUnlockLevel(string soldierItemId, out int level)
    {
        // A missing rank becomes -1 and gives false, so rank 0 still counts as a real unlock rank.
        level = UnlockRanks.GetValueOrDefault(soldierItemId, -1);
        return level >= 0;
    }

    public int GetStartupBundleItemCount() => 0;

    public List<PlayFabCatalogItem> GetCatalogItemsByClass(string itemClass) => Items.Values.Where(i => i.ItemClass == itemClass).ToList();
}

internal sealed class FakeBlueprints(FakeCatalog catalog) : ICharacterBlueprintService
{
    /// <summary>
    /// Blueprints are built anew from the current items on each search, so an item added after the
    /// fake was bound is found too.
    /// </summary>
    public CharacterBlueprint? FindBlueprint(Func<CharacterBlueprint, bool> predicate) =>
        catalog.Items.Values.Select(i => new CharacterBlueprint(i)).FirstOrDefault(predicate);
}

internal sealed class FakeCharacters : IPlayerCharacterService
{
    public readonly List<PlayerCharacterData> Owned = new();

    public PlayerCharacterData? GetTutorialCharacter() => null;

    /// <summary>
    /// Matches the character id, such as "character-2", and not the soldier type; an unknown id
    /// gives null.
    /// </summary>
    public PlayerCharacterData? GetPlayerCharacter(string characterId) => Owned.FirstOrDefault(c => c.CharacterId == characterId);

    /// <summary>
    /// Hands out the live list, so characters added to Owned later are seen by the next
    /// enumeration.
    /// </summary>
    public IEnumerable<PlayerCharacterData> GetCharactersEnumerator() => Owned;
}

internal sealed class FakePlayerService : IPlayerService
{
    public PlayerCharacterData? Current;
    public readonly List<PlayerCharacterData> Set = new();

    public PlayerCharacterData? GetCurrentCharacter() => Current;

    public IPromise SetCurrentCharacter(PlayerCharacterData character)
    {
        // Logs the call even when the character is already current, so a test can prove that no
        // call was made by finding the list empty.
        Set.Add(character);
        Current = character;
        return Promise.Resolved();
    }

    public void CreateOfflineUser()
    {
    }
}

/// <summary>Bundles by name that load after some frames, or fail; counts the frames a load waited and the requests.</summary>
internal sealed class FakeSprites : IBundleSpriteSource
{
    public readonly HashSet<string> Loaded = new(StringComparer.Ordinal);
    public readonly HashSet<string> Failing = new(StringComparer.Ordinal);
    public readonly List<string> Requested = new();
    /// <summary>
    /// Copied into the countdown when a bundle is requested, so a change affects later requests and
    /// not a load already under way.
    /// </summary>
    public int FramesToLoad = 2;
    public int Polls;

    private readonly Dictionary<string, int> _loading = new(StringComparer.Ordinal);

    public bool LoadBundle(string bundle)
    {
        if (Loaded.Contains(bundle))
            return true;
        // Asking again for a bundle that is still loading restarts its countdown. A failing bundle
        // is entered too, but its countdown never moves.
        _loading[bundle] = FramesToLoad;
        return false;
    }

    public bool IsBundleLoaded(string bundle)
    {
        // Counted before any check, so polls of a bundle that is loaded or failing count as well.
        Polls++;
        if (Loaded.Contains(bundle))
            return true;
        // A bundle nobody asked for through LoadBundle stays unloaded however often it is polled.
        if (Failing.Contains(bundle) || !_loading.TryGetValue(bundle, out int left))
            return false;
        // With the default of 2, the first two polls lower the count to 1 and 0 and answer false;
        // the third finds 0, moves the bundle to Loaded and answers true.
        if (left <= 0)
        {
            Loaded.Add(bundle);
            return true;
        }

        _loading[bundle] = left - 1;
        return false;
    }

    public bool HasBundleFailed(string bundle) => Failing.Contains(bundle);

    /// <summary>
    /// As an iterator it does nothing until first stepped; then it records the request, calls done
    /// and ends without yielding, so it adds no frame. It does not check that the bundle is loaded.
    /// </summary>
    public IEnumerator RequestSprite(string bundle, string name, Action<Sprite?> done)
    {
        Requested.Add(bundle + "/" + name);
        done(Sprite.Create(new Ostrelan.Platform.Texture2D(4, 4) { Name = name }, name: name));
        yield break;
    }
}

/// <summary>
/// The units share the sprite bundle "portraits" and differ in the asset, p1 to p4, so one loaded
/// bundle serves them all and the asset name shows whose picture appeared.
/// </summary>
internal static class SoldierData
{
    /// <summary>Four units: USA rifleman, China scout, Russia rezava, UK rifleman.</summary>
    public static void LoadUnits() => Units.Instance.Load(PlainJson.Decode("""
        [{"id":1,"role":"rifle","nation":1,"era":"1960","hide":false,"tree":1,"level":0,"soldier_bundle":"b1","soldier_asset":"a1","sprite_bundle":"portraits","sprite_asset":"p1"},
         {"id":2,"role":"scout","nation":3,"era":"1960","hide":false,"tree":3,"level":0,"soldier_bundle":"b2","soldier_asset":"a2","sprite_bundle":"portraits","sprite_asset":"p2"},
         {"id":3,"role":"rezava","nation":4,"era":"2010","hide":false,"tree":2,"level":0,"soldier_bundle":"b3","soldier_asset":"a3","sprite_bundle":"portraits","sprite_asset":"p3"},
         {"id":4,"role":"rifle","nation":2,"era":"2010","hide":false,"tree":1,"level":0,"soldier_bundle":"b4","soldier_asset":"a4","sprite_bundle":"portraits","sprite_asset":"p4"}]
        """)!);

    /// <summary>
    /// Returns a new object on each call, so a test that compares by reference has to keep the
    /// instance it stored in Owned.
    /// </summary>
    public static PlayerCharacterData Owned(int unit, string type) => new(unit, "player", "character-" + unit, "Soldier " + unit, type);
}
