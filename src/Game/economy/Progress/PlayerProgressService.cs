using System.Globalization;
using Ostrelan.Platform;
using VeskCo.DI;
using VeskCo.Models;
using VeskCo.Playfab.Service;
using VeskCo.Utils;

namespace VeskCo.Osk.Managers;

/// <summary>
/// Ranks from the title data "RankToXP" (rank number to the XP that completes it): with N entries the ranks
/// run from 1 to N + 1, and the last has no requirement. Main thread.
/// </summary>
public sealed class PlayerProgressService : IPlayerProgressService
{
    private readonly ITitleDataService _titleDataService;
    private readonly TitleDataFetchedSignal? _titleDataFetchedSignal;
    private readonly IClientStatisticsService _clientStatisticsService;
    private Dictionary<string, object?>? _rankToXp;
    private int _maxRank;

    public PlayerProgressService(ITitleDataService titleDataService, IClientStatisticsService clientStatisticsService, TitleDataFetchedSignal? titleDataFetchedSignal = null)
    {
        _titleDataService = titleDataService ?? throw new ArgumentNullException(nameof(titleDataService));
        _clientStatisticsService = clientStatisticsService ?? throw new ArgumentNullException(nameof(clientStatisticsService));
        _titleDataFetchedSignal = titleDataFetchedSignal;
        if (_titleDataService.TitleDataFetched)
            InitRankToXpHashtable();
        else
            _titleDataFetchedSignal?.ListenTry(InitRankToXpHashtable);
    }

    public int MinRank => 1;

    public void InitRankToXpHashtable()
    {
        _titleDataFetchedSignal?.UnlistenTry(InitRankToXpHashtable);
        // Without the entry there is no table; the answers stay those of an unread one.
        if (_titleDataService.GetTitleData(PlayfabTitleDataId.RankToXP)?.AsHashtable is not { } table)
            return;
        _rankToXp = table;
        _maxRank = table.Count + 1;
    }

    public int GetXpForRank(int rank)
    {
        if (_rankToXp is null)
        {
            PlatformLog.LogError("Rank to XP hashtable not initialised.");
            return -1;
        }

        var key = rank <= 0 ? "1" : rank.ToString(CultureInfo.InvariantCulture);
        return _rankToXp.TryGetValue(key, out var value) && value is int or long or float or double ? CastUtils.CastToInt(value) : 0;
    }

    public int GetLocalUserRank() => Math.Max(1, _clientStatisticsService.GetLocalUserStats().Rank);

    public int GetLocalUserCurrentRankXp() => _clientStatisticsService.GetLocalUserStats().RankXp;

    public bool IsMaxLevelOrAbove(int rank) => rank >= _maxRank;
}

/// <summary>Rank progress of the local player.</summary>
public interface IPlayerProgressService
{
    int MinRank { get; }

    int GetXpForRank(int rank);

    int GetLocalUserRank();

    int GetLocalUserCurrentRankXp();

    bool IsMaxLevelOrAbove(int rank);
}
