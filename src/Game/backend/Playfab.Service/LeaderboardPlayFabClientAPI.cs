/*
 * Offers the leaderboard service its one backend call as a promise, by passing the operation name
 * and request to PlayFabPromises.Call together with the client given at construction.
 */
using Ostrelan.Platform.Promises;
using PlayFab;
using PlayFab.ClientModels;

namespace VeskCo.Playfab.Service;

public sealed class LeaderboardPlayFabClientAPI : ILeaderboardPlayFabClientAPI
{
    private readonly PlayFabClient _client;

    public LeaderboardPlayFabClientAPI(PlayFabClient client) => _client = client ?? throw new ArgumentNullException(nameof(client));

    /// <summary>
    /// Both type arguments are written out because the result type appears in no argument and could
    /// not be inferred.
    /// </summary>
    public IPromise<GetLeaderboardAroundPlayerResult> GetLeaderboardAroundPlayer(GetLeaderboardAroundPlayerRequest request, object? customData = null, Dictionary<string, string>? extraHeaders = null) =>
        PlayFabPromises.Call<GetLeaderboardAroundPlayerRequest, GetLeaderboardAroundPlayerResult>(_client, nameof(GetLeaderboardAroundPlayer), request, customData, extraHeaders);
}
