using Ostrelan.Platform.Promises;
using Tavrin.Log;
using VeskCo.DI;
using VeskCo.Models;
using VeskCo.Playfab.Service;
using VeskCo.Utils;

namespace VeskCo.Osk.Managers;

/// <summary>
/// The backend's title data and catalog as fetched, in one model that only grows, and the lookups the
/// game makes of them. Lookups never fail: they log and answer nothing, false, -1 or a fixed text.
/// Main thread.
/// </summary>
public abstract class GameDataService : ITitleDataService, IClientCatalogDataService
{
    public const string StartupBundleId = "start_soldiers";
    public const string LevelUpUnlocksBundleId = "level_up_unlocks";
    public const string SoldierIdKey = "soldier_id";
    public const string LevelKey = "level";
    public const string SoldierTokenClass = "soldier_token";

    private TitleDataFetchedSignal? _titleDataFetchedSignal;

    protected GameDataService()
    {
    }

    public PlayFabGameDataModel Model { get; } = new();

    public bool StartupGameDataFetched { get; protected set; }

    public bool TitleDataFetched { get; private set; }

    public bool CatalogDataFetched { get; protected set; }

    protected CatalogDataFetchedSignal? CatalogDataFetchedSignal { get; private set; }

    protected LoginIssueSignal? LoginIssueSignal { get; private set; }

    /// <summary>Called once by the container after construction.</summary>
    public void Init(TitleDataFetchedSignal titleDataFetchedSignal, CatalogDataFetchedSignal catalogDataFetchedSignal, LoginIssueSignal loginIssueSignal)
    {
        _titleDataFetchedSignal = titleDataFetchedSignal;
        CatalogDataFetchedSignal = catalogDataFetchedSignal;
        LoginIssueSignal = loginIssueSignal;
    }

    public PlayFabTitleData? GetTitleData(string key)
    {
        if (Model.TitleData.TryGetValue(key, out var entry))
            return entry;
        Log.Error($"Title data key: '{key}' not found.");
        return null;
    }

    public abstract IPromise<(bool Success, string? Error)> FetchTitleData(IReadOnlyList<string>? keys);

    /// <summary>Title data handed over with the account's data at log-in: stored, then reported as fetched.</summary>
    public void UpdateTitleData(IReadOnlyDictionary<string, string> titleData)
    {
        AddTitleData(titleData);
        _titleDataFetchedSignal?.Fire();
        TitleDataFetched = true;
    }

    public abstract void FetchCatalogs(IReadOnlyList<string>? catalogVersions, Action success, Action<string> failure);

    /// <summary>The item's custom data (null when it has none); only items are searched, not bundles.</summary>
    public Dictionary<string, object?>? GetCustomDataForItem(string itemId) => FindItem(itemId)?.CustomData;

    public bool GetUnitIdFromSoldierItemId(string soldierItemId, out int unitId)
    {
        unitId = 0;
        var text = GetCustomDataForItem(soldierItemId)?.GetValueOrDefault(SoldierIdKey) as string;
        return text is not null && int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out unitId);
    }

    public string GetDisplayNameForItem(string itemId) => FindItem(itemId)?.DisplayName ?? "NO DISPLAY NAME";

    public string GetDescriptionForItem(string itemId) => FindItem(itemId)?.Description ?? "NO DESCRIPTION";

    /// <summary>The rank level whose bundle in "level_up_unlocks" first holds the soldier; -1 when none does.</summary>
    public bool TryGetSoldierUnlockLevel(string soldierItemId, out int level)
    {
        level = -1;
        if (!Model.Bundles.TryGetValue(LevelUpUnlocksBundleId, out var levels))
        {
            Log.Error("could not find level up unlocks bundle");
            return false;
        }

        foreach (var id in levels.ContainedItemIds)
        {
            if (Model.Bundles.TryGetValue(id, out var bundle) && bundle.ContainedItemIds.Contains(soldierItemId))
            {
                level = CastUtils.CastToInt(bundle.CustomData?.GetValueOrDefault(LevelKey), 0);
                return true;
            }
        }

        return false;
    }

    /// <summary>How many soldiers a new account starts with; 0 (logged) when the catalog lacks the bundle.</summary>
    public int GetStartupBundleItemCount()
    {
        if (Model.Bundles.TryGetValue(StartupBundleId, out var bundle))
            return bundle.ContainedItemIds.Count;
        Log.Error($"The catalog has no bundle \"{StartupBundleId}\".");
        return 0;
    }

    public List<PlayFabCatalogItem> GetCatalogItemsByClass(string itemClass) =>
        Model.CatalogItems.Values.Where(item => string.Equals(item.ItemClass, itemClass, StringComparison.Ordinal)).ToList();

    protected void AddTitleData(IReadOnlyDictionary<string, string> titleData)
    {
        foreach (var (key, value) in titleData)
            Model.AddTitleData(PlayFabTitleData.FromText(key, value));
    }

    private PlayFabCatalogItem? FindItem(string itemId)
    {
        if (Model.CatalogItems.TryGetValue(itemId, out var item))
            return item;
        Log.Error($"Item ID '{itemId}' not found in catalog items.");
        return null;
    }
}
