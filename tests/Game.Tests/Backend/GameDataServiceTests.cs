/*
 * Exercises ClientGameDataService over a fake backend that records each request with a pending
 * promise. A test calls the service, checks the recorded request, then resolves or rejects its
 * promise by hand and reads the outcome at once, with no dispatcher to pump. The constructor wires
 * the service to three signals, and _issues collects what the log-in issue signal reports.
 * SoldierCatalog supplies the items, bundles and levels that the lookups are checked against.
 */
using Ostrelan.Platform.Promises;
using PlayFab;
using PlayFab.ClientModels;
using VeskCo.DI;
using VeskCo.Osk.Managers;
using VeskCo.Playfab.Service;

namespace Ostrelan.Game.Tests.Backend;

/// <summary>The game-data service over a backend whose answers the test gives.</summary>
public sealed class GameDataServiceTests : GameTest
{
    private readonly FakeGameDataApi _backend = new();
    private readonly ClientGameDataService _service;
    private readonly CatalogDataFetchedSignal _catalogFetched = new();
    private readonly TitleDataFetchedSignal _titleFetched = new();
    private readonly LoginIssueSignal _loginIssue = new();
    private readonly List<string> _issues = new();

    public GameDataServiceTests()
    {
        _service = new ClientGameDataService(_backend);
        _service.Init(_titleFetched, _catalogFetched, _loginIssue);
        _loginIssue.Listen(_issues.Add);
    }

    /// <summary>
    /// The display name is the id in capitals, so "kept" reads back as "KEPT". Without bundled ids
    /// Bundle stays null, whatever the item's class says.
    /// </summary>
    private static CatalogItem Item(string id, string itemClass = "soldier_token", string? customData = null, params string[] bundled) => new()
    {
        ItemId = id, ItemClass = itemClass, DisplayName = id.ToUpperInvariant(), Description = "about " + id, CustomData = customData,
        Bundle = bundled.Length > 0 ? new CatalogItemBundleInfo { BundledItems = [.. bundled] } : null,
    };

    private static GetCatalogItemsResult Catalog(params CatalogItem[] items) => new() { Catalog = [.. items] };

    /// <summary>
    /// Covers the cases the lookups must tell apart: whole and fractional soldier ids, an item of
    /// another class, level bundles that overlap on "scout", a level list with a plain item between
    /// its bundles, and a bundle with no contents.
    /// </summary>
    private static GetCatalogItemsResult SoldierCatalog() => Catalog(
        Item("rifle", customData: """{"soldier_id":"1"}"""),
        Item("scout", customData: """{"soldier_id":"5"}"""),
        Item("odd", customData: """{"soldier_id":"5.5"}"""),
        Item("plain", itemClass: "currency_pack"),
        Item("level_2", "level_bundle", """{"level":2}""", "scout"),
        Item("level_4", "level_bundle", """{"level":4}""", "scout", "rifle"),
        Item("level_up_unlocks", "bundle", null, "level_2", "rifle", "level_4"),
        Item("start_soldiers", "bundle", null, "rifle", "scout"),
        Item("empty_bundle", "bundle"));

    [Fact]
    public void The_start_up_fetch_reads_the_primary_catalog_once()
    {
        int fired = 0;
        _catalogFetched.Listen(() => fired++);
        var first = _service.FetchStartupGameData();
        // The primary catalog is asked for by leaving the version null. Single also checks that
        // the start-up fetch makes exactly one request.
        Assert.Null(_backend.CatalogCalls.Single().Request.CatalogVersion);
        _backend.CatalogCalls[0].Promise.Resolve(SoldierCatalog());

        Assert.Equal((true, (string?)null), first.Value);
        Assert.True(_service.StartupGameDataFetched && _service.CatalogDataFetched);
        Assert.Equal(1, fired);

        var second = _service.FetchStartupGameData();
        // A repeat ends at once as not successful, with AlreadyFetched as its text, and sends
        // nothing. Callers cannot take a false result here to mean that the data is missing.
        Assert.Equal((false, (string?)ClientGameDataService.AlreadyFetched), second.Value);
        Assert.Single(_backend.CatalogCalls);
    }

    [Fact]
    public void A_failed_start_up_fetch_reports_a_log_in_issue_and_may_be_tried_again()
    {
        var failed = _service.FetchStartupGameData();
        // The backend's ErrorMessage becomes both the outcome's text and the reported issue.
        _backend.CatalogCalls[0].Promise.Reject(new PlayFabErrorException(new PlayFabError { ErrorMessage = "down" }));
        Assert.Equal((false, (string?)"down"), failed.Value);
        Assert.Equal(["down"], _issues);
        Assert.False(_service.StartupGameDataFetched);

        // The failure left StartupGameDataFetched false, so this call reaches the backend as a
        // second request instead of ending with AlreadyFetched.
        var again = _service.FetchStartupGameData();
        _backend.CatalogCalls[1].Promise.Resolve(SoldierCatalog());
        Assert.True(again.Value.Success);
    }

    [Fact]
    public void Several_catalogs_report_once_after_all_ended_with_the_first_error_and_keep_what_arrived()
    {
        var outcomes = new List<string>();
        _service.FetchCatalogs(["a", "b", "c"], () => outcomes.Add("success"), error => outcomes.Add(error));
        Assert.Equal(["a", "b", "c"], _backend.CatalogCalls.Select(c => c.Request.CatalogVersion));

        // The answers come out of order on purpose: b fails, a succeeds, c fails. "First error"
        // means first in time, so "b failed" is reported and "c failed" is dropped.
        _backend.CatalogCalls[1].Promise.Reject(new PlayFabErrorException(new PlayFabError { ErrorMessage = "b failed" }));
        _backend.CatalogCalls[0].Promise.Resolve(Catalog(Item("kept")));
        // Two of the three have ended here, one of them in failure, and neither callback may have
        // run yet.
        Assert.Empty(outcomes);
        _backend.CatalogCalls[2].Promise.Reject(new PlayFabErrorException(new PlayFabError { ErrorMessage = "c failed" }));

        Assert.Equal(["b failed"], outcomes);
        // Items from catalog a stay usable although the fetch as a whole reported an error.
        Assert.Equal("KEPT", _service.GetDisplayNameForItem("kept"));
    }

    [Fact]
    public void Catalog_lookups_answer_from_items_and_bundles()
    {
        // A null list of versions still leads to a catalog request, answered on the next line.
        _service.FetchCatalogs(null, () => { }, _ => { });
        _backend.CatalogCalls[0].Promise.Resolve(SoldierCatalog());

        Assert.True(_service.GetUnitIdFromSoldierItemId("scout", out int unit));
        Assert.Equal(5, unit);
        // "5.5" is not a whole number, so the lookup fails and sets the out value back to 0,
        // overwriting the 5 from the call before.
        Assert.False(_service.GetUnitIdFromSoldierItemId("odd", out unit));
        Assert.Equal(0, unit);
        Assert.False(_service.GetUnitIdFromSoldierItemId("plain", out _));
        Assert.False(_service.GetUnitIdFromSoldierItemId("nothing", out _));
        Assert.Contains(Errors, e => e.Contains("Item ID 'nothing' not found in catalog items.", StringComparison.Ordinal));

        // "rifle" stands in the level list itself and is no bundle: it is passed over, and the first level bundle holding a soldier wins.
        Assert.True(_service.TryGetSoldierUnlockLevel("scout", out int level));
        // The list holds level_2, rifle, level_4. "scout" is in both level bundles and gets 2 from
        // the earlier one; "rifle" is inside level_4 only and gets 4.
        Assert.Equal(2, level);
        Assert.True(_service.TryGetSoldierUnlockLevel("rifle", out level));
        Assert.Equal(4, level);
        Assert.False(_service.TryGetSoldierUnlockLevel("plain", out level));
        // Failure writes -1 over the earlier 4, so a level of -1 stands for an item that no level
        // unlocks.
        Assert.Equal(-1, level);

        Assert.Equal(2, _service.GetStartupBundleItemCount());
        // The items come back in catalog order, and "odd" is among them because only the class is
        // compared. The next line shows that the comparison is case-sensitive.
        Assert.Equal(["rifle", "scout", "odd"], _service.GetCatalogItemsByClass("soldier_token").Select(i => i.ItemId));
        Assert.Empty(_service.GetCatalogItemsByClass("Soldier_Token"));
        // level_2 has both custom data and bundled items, and this lookup still gives null for it.
        // empty_bundle, which has the class but no bundled items, is found in CatalogItems.
        Assert.Null(_service.GetCustomDataForItem("level_2"));
        Assert.True(_service.Model.CatalogItems.ContainsKey("empty_bundle"));
        // An unknown id gives fixed texts, not null, so a caller can show the result directly.
        Assert.Equal(("NO DISPLAY NAME", "NO DESCRIPTION"), (_service.GetDisplayNameForItem("x"), _service.GetDescriptionForItem("x")));
        Assert.Equal("about plain", _service.GetDescriptionForItem("plain"));
    }

    [Fact]
    public void Without_the_level_or_start_bundles_lookups_log_and_answer_nothing()
    {
        _service.FetchCatalogs(null, () => { }, _ => { });
        // This catalog has neither of the two special bundles, and its one item carries custom
        // data that is valid JSON but an array.
        _backend.CatalogCalls[0].Promise.Resolve(Catalog(Item("rifle", customData: "[1]")));

        Assert.False(_service.TryGetSoldierUnlockLevel("rifle", out int level));
        Assert.Equal(-1, level);
        Assert.Contains(Errors, e => e.Contains("could not find level up unlocks bundle", StringComparison.Ordinal));
        Assert.Equal(0, _service.GetStartupBundleItemCount());
        // Custom data has to be a JSON object, so "[1]" reads as null.
        Assert.Null(_service.GetCustomDataForItem("rifle"));
    }

    [Fact]
    public void Title_data_is_fetched_or_handed_over_and_read_by_key()
    {
        int fired = 0;
        _titleFetched.Listen(() => fired++);
        var fetch = _service.FetchTitleData([]);
        // An empty key list is sent as null Keys, not as an empty list.
        Assert.Null(_backend.TitleCalls.Single().Request.Keys);
        _backend.TitleCalls[0].Promise.Resolve(new GetTitleDataResult
        {
            Data = new() { ["RankToXP"] = """{"1":750}""", ["Leaderboard90DaysLabel"] = """{"label":"LAST 90 DAYS"}""", ["SoldierSelect"] = "[]" },
        });
        Assert.Equal((true, (string?)null), fetch.Value);
        // Fetching stores the values but neither sets TitleDataFetched nor fires the signal. Code
        // that waits for the signal depends on UpdateTitleData.
        Assert.False(_service.TitleDataFetched);
        Assert.Equal(0, fired);
        Assert.Equal(750, _service.GetTitleData("RankToXP")!.AsHashtable!["1"]);
        // The shape of the JSON decides which view holds the value: an object is read through
        // AsHashtable, an array through AsArrayList.
        Assert.Empty(_service.GetTitleData("SoldierSelect")!.AsArrayList!);

        // Data handed over this way marks title data as fetched and fires the signal once. A key
        // that is already held takes the new value, so RankToXP goes from 750 to 800.
        _service.UpdateTitleData(new Dictionary<string, string> { ["DisplayNameDefinition"] = """{"definition":"^[A-Za-z0-9_]+$"}""", ["RankToXP"] = """{"1":800}""" });
        Assert.True(_service.TitleDataFetched);
        Assert.Equal(1, fired);
        Assert.Equal(800, _service.GetTitleData("RankToXP")!.AsHashtable!["1"]);
        Assert.Equal("^[A-Za-z0-9_]+$", _service.GetTitleData("DisplayNameDefinition")!.AsHashtable!["definition"]);

        Assert.Null(_service.GetTitleData("Missing"));
        Assert.Contains(Errors, e => e.Contains("Title data key: 'Missing' not found.", StringComparison.Ordinal));

        var failed = _service.FetchTitleData(["RankToXP"]);
        Assert.Equal(["RankToXP"], _backend.TitleCalls[1].Request.Keys!);
        _backend.TitleCalls[1].Promise.Reject(new PlayFabErrorException(new PlayFabError { ErrorMessage = "no" }));
        Assert.Equal((false, (string?)"no"), failed.Value);
    }

    /// <summary>
    /// Records calls in order and never ends a promise itself, so index 0 is the first request and
    /// the test decides when and in which order the answers arrive.
    /// </summary>
    private sealed class FakeGameDataApi : IGameDataPlayFabClientAPI
    {
        public List<(GetCatalogItemsRequest Request, Promise<GetCatalogItemsResult> Promise)> CatalogCalls { get; } = new();

        public List<(GetTitleDataRequest Request, Promise<GetTitleDataResult> Promise)> TitleCalls { get; } = new();

        public IPromise<GetCatalogItemsResult> GetCatalogItems(GetCatalogItemsRequest request, object? customData = null, Dictionary<string, string>? extraHeaders = null)
        {
            var promise = new Promise<GetCatalogItemsResult>();
            CatalogCalls.Add((request, promise));
            return promise;
        }

        public IPromise<GetTitleDataResult> GetTitleData(GetTitleDataRequest request, object? customData = null, Dictionary<string, string>? extraHeaders = null)
        {
            var promise = new Promise<GetTitleDataResult>();
            TitleCalls.Add((request, promise));
            return promise;
        }
    }
}
