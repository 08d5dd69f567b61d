/*
 * Turns the game-data service's catalog and title-data reads into promises. Each method gives
 * PlayFabPromises.Call an operation name and its request; that helper starts the call on the
 * client held here and settles the promise from the client's callbacks.
 */
using Ostrelan.Platform.Promises;
using PlayFab;
using PlayFab.ClientModels;

namespace VeskCo.Playfab.Service;

public sealed class GameDataPlayFabClientAPI : IGameDataPlayFabClientAPI
{
    private readonly PlayFabClient _client;

    /// <summary>
    /// Refusing a null client here makes a wiring mistake show at construction rather than at the
    /// first read.
    /// </summary>
    public GameDataPlayFabClientAPI(PlayFabClient client) => _client = client ?? throw new ArgumentNullException(nameof(client));

    /// <summary>
    /// The method's own name is the operation posted, so renaming it changes what the backend is
    /// asked for.
    /// </summary>
    public IPromise<GetCatalogItemsResult> GetCatalogItems(GetCatalogItemsRequest request, object? customData = null, Dictionary<string, string>? extraHeaders = null) =>
        PlayFabPromises.Call<GetCatalogItemsRequest, GetCatalogItemsResult>(_client, nameof(GetCatalogItems), request, customData, extraHeaders);

    public IPromise<GetTitleDataResult> GetTitleData(GetTitleDataRequest request, object? customData = null, Dictionary<string, string>? extraHeaders = null) =>
        PlayFabPromises.Call<GetTitleDataRequest, GetTitleDataResult>(_client, nameof(GetTitleData), request, customData, extraHeaders);
}
