using Ostrelan.Platform.Promises;
using PlayFab.ClientModels;
using VeskCo.Models;
using VeskCo.Playfab.Service;
using VeskCo.Web;

namespace Ostrelan.Game.Tests.Backend;

/// <summary>The main thread's queue of answers: the test runs what arrived when it pumps.</summary>
public sealed class ManualDispatcher
{
    /// <summary>
    /// Concurrent because answers from a real HTTP transport can be posted by other threads while
    /// the test's thread is pumping.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentQueue<Action> _posted = new();

    public void Post(Action action) => _posted.Enqueue(action);

    /// <summary>Runs what is queued; true when something ran.</summary>
    public bool Pump()
    {
        bool ran = false;
        // Runs until the queue is empty, so work posted by a running action is done in the same
        // pump. A scripted answer whose handler sends another request therefore gets that answer
        // too.
        while (_posted.TryDequeue(out var action))
        {
            action();
            ran = true;
        }

        return ran;
    }

    /// <summary>Pumps until <paramref name="done"/> holds; fails after a real-time bound (answers come over loopback).</summary>
    public void PumpUntil(Func<bool> done, double seconds = 15)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        // The condition is tested first, so one that already holds pumps nothing. The deadline is
        // looked at when the queue was empty, followed by a short sleep that leaves time for an
        // answer to arrive.
        while (!done())
        {
            if (!Pump())
            {
                Assert.True(DateTime.UtcNow < deadline, "Timed out waiting for the backend.");
                Thread.Sleep(2);
            }
        }
    }
}

/// <summary>A transport that answers from a script, queued for the next pump, and records what was sent.</summary>
public sealed class ScriptedTransport(ManualDispatcher dispatcher, Func<HttpCall, HttpAnswer> answer) : IHttpTransport
{
    public List<HttpCall> Calls { get; } = new();

    public void Send(HttpCall call, Action<HttpAnswer> done)
    {
        Calls.Add(call);
        // The reply is worked out at sending time but delivered by a later pump, so calling code
        // sees the same order as with a network: Send returns before the callback runs.
        var reply = answer(call);
        dispatcher.Post(() => done(reply));
    }
}

/// <summary>Records, in one list, the order in which the account population reaches each receiver.</summary>
public sealed class PopulationRecorder : ITitleDataService, IPlayerCurrencyService, IClientCharacterService, IClientCatalogDataService, ISerialisedSettingsReceiver
{
    public List<string> Events { get; } = new();

    public Dictionary<string, string> TitleData { get; } = new();

    public Dictionary<string, int> Currencies { get; } = new();

    public List<CharacterResult> Characters { get; } = new();

    public List<string> SettingsDocuments { get; } = new();

    public int StartupBundleItemCount { get; set; }

    /// <summary>Runs at each step, so a test can look at the models mid-population.</summary>
    public Action<string>? OnEvent { get; set; }

    public bool TitleDataFetched { get; private set; }

    public int LocalPlayerCharacterCount => Characters.Count;

    public PlayFabTitleData? GetTitleData(string key) => TitleData.TryGetValue(key, out var text) ? PlayFabTitleData.FromText(key, text) : null;

    public void UpdateTitleData(IReadOnlyDictionary<string, string> titleData)
    {
        // Merges into what is held: keys missing from the update keep their values. The event is
        // recorded last, so an OnEvent callback already sees the new data.
        foreach (var (key, value) in titleData)
            TitleData[key] = value;
        TitleDataFetched = true;
        Record("title data");
    }

    public void UpdatePlayerCurrencies(IReadOnlyDictionary<string, int> currencies)
    {
        foreach (var (code, amount) in currencies)
            Currencies[code] = amount;
        Record("currencies");
    }

    public int GetCurrencyAmount(string currency) => Currencies.GetValueOrDefault(currency);

    public void UpdateCharacters(IReadOnlyList<CharacterResult> characters, IReadOnlyList<CharacterInventory> characterInventories)
    {
        // Replaces the whole list, unlike title data and currencies, which are merged. The
        // character inventories are not kept.
        Characters.Clear();
        Characters.AddRange(characters);
        Record("characters");
    }

    public void ClearCachedData()
    {
        Characters.Clear();
        Record("characters cleared");
    }

    public int GetStartupBundleItemCount() => StartupBundleItemCount;

    /// <summary>
    /// From here the catalogue and fetch members give fixed "nothing known" answers, so code under
    /// test takes its path for missing catalogue data.
    /// </summary>
    public bool CatalogDataFetched => false;

    public IPromise<(bool Success, string? Error)> FetchTitleData(IReadOnlyList<string>? keys) => Promise<(bool, string?)>.Resolved((false, "not fetched here"));

    public void FetchCatalogs(IReadOnlyList<string>? catalogVersions, Action success, Action<string> failure) => failure("not fetched here");

    public Dictionary<string, object?>? GetCustomDataForItem(string itemId) => null;

    public bool GetUnitIdFromSoldierItemId(string soldierItemId, out int unitId)
    {
        unitId = 0;
        return false;
    }

    public string GetDisplayNameForItem(string itemId) => "NO DISPLAY NAME";

    public string GetDescriptionForItem(string itemId) => "NO DESCRIPTION";

    public bool TryGetSoldierUnlockLevel(string soldierItemId, out int level)
    {
        level = -1;
        return false;
    }

    public List<PlayFabCatalogItem> GetCatalogItemsByClass(string itemClass) => [];

    /// <summary>
    /// Keeps the document without recording an event, so settings do not show up in the order held
    /// by Events.
    /// </summary>
    public void UpdateFromSerialisedData(string document) => SettingsDocuments.Add(document);

    public void Record(string name)
    {
        // Added before the callback runs, so a callback that reads Events finds its own step as
        // the last entry.
        Events.Add(name);
        OnEvent?.Invoke(name);
    }
}

/// <summary>Delays that end only when the test releases them.</summary>
public sealed class ManualDelays : IDelayScheduler
{
    public List<(double Seconds, Promise Promise)> Pending { get; } = new();

    /// <summary>
    /// Every length asked for, kept after release, whereas Pending holds just the pauses not yet
    /// released.
    /// </summary>
    public List<double> Requested { get; } = new();

    public IPromise After(double seconds)
    {
        var promise = new Promise();
        Requested.Add(seconds);
        Pending.Add((seconds, promise));
        return promise;
    }

    public void ReleaseAll()
    {
        // Copies and clears before resolving, because a resolved pause may at once ask for the
        // next one. That new pause must stay pending until the next release, and adding it must
        // not disturb the loop.
        var pending = Pending.ToList();
        Pending.Clear();
        foreach (var (_, promise) in pending)
            promise.Resolve();
    }
}
