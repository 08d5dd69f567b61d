/*
 * Answers for player statistics from two sources. The local player's come from the one model
 * handed to the constructor, which PlayerProgressService reads for rank and rank XP; another
 * player's are requested from the backend and built into a new model on each call, with nothing
 * cached. A failed request ends as a null result, so callers check for null instead of adding a
 * rejection handler.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.Promises;
using PlayFab.ClientModels;
using VeskCo.Models;
using VeskCo.Playfab.Service;
using VeskCo.Utils;

namespace VeskCo.Osk.Managers;

/// <summary>The local player's statistics, and any other player's fetched afresh. Main thread.</summary>
public sealed class ClientStatisticsService : IClientStatisticsService
{
    private readonly UserStatsModel _userStatsModel;
    private readonly IPlayfabClientAPI _playfabClientAPI;

    public ClientStatisticsService(UserStatsModel userStatsModel, IPlayfabClientAPI playfabClientAPI)
    {
        _userStatsModel = userStatsModel ?? throw new ArgumentNullException(nameof(userStatsModel));
        _playfabClientAPI = playfabClientAPI ?? throw new ArgumentNullException(nameof(playfabClientAPI));
    }

    /// <summary>
    /// This is the shared instance, not a copy: a statistic changed on it is seen by every holder.
    /// </summary>
    public UserStatsModel GetLocalUserStats() => _userStatsModel;

    /// <summary>A new model of the player's statistics, or null (logged) when the backend fails; never rejects.</summary>
    public IPromise<UserStatsModel?> GetUserStats(string playerId)
    {
        var promise = new Promise<UserStatsModel?>();
        _playfabClientAPI.GetPlayerCombinedInfo(new GetPlayerCombinedInfoRequest { PlayFabId = playerId, InfoRequestParameters = PlayFabAccountUtils.GetDefaultPlayerRequestParams() }, result =>
        {
            var model = new UserStatsModel();
            // A reply without a payload or statistics gives an empty model, so null is kept for a
            // failed request.
            foreach (var statistic in result.InfoResultPayload?.PlayerStatistics ?? [])
                model.SetStatistic(statistic.StatisticName ?? string.Empty, statistic.Value);
            promise.Resolve(model);
        }, error =>
        {
            PlatformLog.LogError($"Error fetching stats for user {playerId}: {error.ErrorMessage}");
            promise.Resolve(null);
        });
        return promise;
    }
}

/// <summary>Statistics of the local and of other players.</summary>
public interface IClientStatisticsService
{
    UserStatsModel GetLocalUserStats();

    IPromise<UserStatsModel?> GetUserStats(string playerId);
}
