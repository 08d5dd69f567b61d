using Ostrelan.Platform.Promises;
using PlayFab.ClientModels;
using Tavrin.Log;
using VeskCo.Models;
using VeskCo.Playfab.Service;
using VeskCo.Utils;

namespace VeskCo.Osk.Managers;

/// <summary>
/// The client's game-data service: fetches the catalog once at start-up, and title data on request (the
/// log-in hands over its own copy through <see cref="GameDataService.UpdateTitleData"/>). Main thread.
/// </summary>
public sealed class ClientGameDataService : GameDataService
{
    public const string AlreadyFetched = "Trying to fetch game data after already fetching";

    private readonly IGameDataPlayFabClientAPI _backend;
    private readonly Func<Dictionary<string, string>?> _headers;

    /// <param name="backend">The backend calls.</param>
    /// <param name="headers">Extra headers of every call: the dedicated server's credential, which a server composes in; none on a client.</param>
    public ClientGameDataService(IGameDataPlayFabClientAPI backend, Func<Dictionary<string, string>?>? headers = null)
    {
        _backend = backend ?? throw new ArgumentNullException(nameof(backend));
        _headers = headers ?? (static () => null);
    }

    /// <summary>Fetches the title's primary catalog, once per process; a second call answers false at once.</summary>
    public IPromise<(bool Success, string? Error)> FetchStartupGameData()
    {
        if (StartupGameDataFetched)
        {
            Log.Error(AlreadyFetched);
            return Promise<(bool, string?)>.Resolved((false, AlreadyFetched));
        }

        var promise = new Promise<(bool, string?)>();
        FetchCatalogs(null, () =>
        {
            CatalogDataFetched = true;
            if (CatalogDataFetchedSignal is { } signal && (signal.NumListeners > 0 || signal.HasHandler))
                signal.Fire();
            StartupGameDataFetched = true;
            promise.Resolve((true, null));
        }, error =>
        {
            LoginIssueSignal?.Fire(error);
            promise.Resolve((false, error));
        });
        return promise;
    }

    /// <summary>
    /// Without versions, the primary catalog; otherwise each listed version at once, waiting for all: what
    /// arrived is kept, and one failure (the first error) is reported after the last call ends.
    /// </summary>
    public override void FetchCatalogs(IReadOnlyList<string>? catalogVersions, Action success, Action<string> failure)
    {
        if (catalogVersions is null || catalogVersions.Count == 0)
        {
            _backend.GetCatalogItems(new GetCatalogItemsRequest(), extraHeaders: _headers())
                .Then(result =>
                {
                    AddCatalog(result);
                    success();
                })
                .Catch(error => failure(error.Message));
            return;
        }

        var handler = new MultipleRequestHandler(catalogVersions.Count, success, failure, failFast: false);
        foreach (var version in catalogVersions)
        {
            _backend.GetCatalogItems(new GetCatalogItemsRequest { CatalogVersion = version }, extraHeaders: _headers())
                .Then(result =>
                {
                    AddCatalog(result);
                    handler.RequestSucceeded();
                })
                .Catch(error => handler.RequestFailed(error.Message));
        }
    }

    /// <summary>One title-data call for the keys (all keys when none are given); sets no flag and fires no signal.</summary>
    public override IPromise<(bool Success, string? Error)> FetchTitleData(IReadOnlyList<string>? keys)
    {
        var promise = new Promise<(bool, string?)>();
        var request = new GetTitleDataRequest { Keys = keys is { Count: > 0 } ? keys.ToList() : null };
        _backend.GetTitleData(request, extraHeaders: _headers())
            .Then(result =>
            {
                AddTitleData(result.Data ?? new Dictionary<string, string>());
                promise.Resolve((true, null));
            })
            .Catch(error => promise.Resolve((false, error.Message)));
        return promise;
    }

    private void AddCatalog(GetCatalogItemsResult result)
    {
        var items = new List<PlayFabCatalogItem>();
        var bundles = new List<PlayFabCatalogBundle>();
        foreach (var entry in result.Catalog ?? [])
        {
            if (string.IsNullOrEmpty(entry.ItemId))
                continue;
            var customData = CustomData(entry);
            if (entry.Bundle?.BundledItems is { Count: > 0 } contained)
            {
                bundles.Add(new PlayFabCatalogBundle
                {
                    ItemId = entry.ItemId, DisplayName = entry.DisplayName ?? string.Empty, Description = entry.Description ?? string.Empty,
                    ItemClass = entry.ItemClass ?? string.Empty, CustomData = customData, ContainedItemIds = contained.ToList(),
                });
            }
            else
            {
                items.Add(new PlayFabCatalogItem
                {
                    ItemId = entry.ItemId, DisplayName = entry.DisplayName ?? string.Empty, Description = entry.Description ?? string.Empty,
                    ItemClass = entry.ItemClass ?? string.Empty, CustomData = customData,
                });
            }
        }

        Model.AddCatalogItems(items);
        Model.AddBundles(bundles);
    }

    // Custom data must be a JSON object or absent; anything else is logged and counts as absent.
    private static Dictionary<string, object?>? CustomData(CatalogItem entry)
    {
        if (string.IsNullOrEmpty(entry.CustomData))
            return null;
        if (PlainJson.TryDecode(entry.CustomData, out var value) && value is Dictionary<string, object?> map)
            return map;
        Log.Error($"The custom data of catalog item '{entry.ItemId}' is not a JSON object.");
        return null;
    }
}
