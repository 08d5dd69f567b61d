using Ostrelan.Platform.Promises;
using PlayFab.ClientModels;

namespace VeskCo.Playfab.Service;

/// <summary>The leaderboard service's backend call as a promise; a backend error rejects it with a <see cref="PlayFab.PlayFabErrorException"/>.</summary>
public interface ILeaderboardPlayFabClientAPI
{
    IPromise<GetLeaderboardAroundPlayerResult> GetLeaderboardAroundPlayer(GetLeaderboardAroundPlayerRequest request, object? customData = null, Dictionary<string, string>? extraHeaders = null);
}
