using Ostrelan.Platform.Promises;
using PlayFab.ClientModels;

namespace VeskCo.Playfab.Service;

/// <summary>The game-data service's backend calls as promises; a backend error rejects them with a <see cref="PlayFab.PlayFabErrorException"/>.</summary>
public interface IGameDataPlayFabClientAPI
{
    IPromise<GetCatalogItemsResult> GetCatalogItems(GetCatalogItemsRequest request, object? customData = null, Dictionary<string, string>? extraHeaders = null);

    IPromise<GetTitleDataResult> GetTitleData(GetTitleDataRequest request, object? customData = null, Dictionary<string, string>? extraHeaders = null);
}
