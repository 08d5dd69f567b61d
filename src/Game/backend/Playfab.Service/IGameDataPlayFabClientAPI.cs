using Ostrelan.Platform.Promises;
using PlayFab.ClientModels;

namespace VeskCo.Playfab.Service;

/// <summary>The game-data service's backend call as a promise; a backend error rejects it with a <see cref="PlayFab.PlayFabErrorException"/>.</summary>
public interface IGameDataPlayFabClientAPI
{
    IPromise<GetCatalogItemsResult> GetCatalogItems(GetCatalogItemsRequest request, object? customData = null, Dictionary<string, string>? extraHeaders = null);
}
