using Ostrelan.Platform;
using VeskCo.Osk.Data;
using VeskCo.Osk.Managers;
using VeskCo.Osk.UI.Models;

namespace VeskCo.Osk.UI.Controllers;

/// <summary>
/// Turns the local player's rank, the XP already in it and the XP a match earned (then its victory bonus) into
/// the stretches the rank bar fills, one per rank passed; the times of one list add up to 1 s. Pure arithmetic
/// over the progress service.
/// </summary>
public sealed class AfterMatchProgressController : Controller
{
    /// <summary>Logged for a rank whose completing XP the table does not give.</summary>
    public const string NoRequirementLog = "Need to set a total value for the Trapezoid Progress Bar";

    private readonly IPlayerProgressService _playerProgressService;
    private List<ProgressModel> _experienceProgress = new();
    private List<ProgressModel> _victoryProgress = new();

    public AfterMatchProgressController(IPlayerProgressService playerProgressService) =>
        _playerProgressService = playerProgressService ?? throw new ArgumentNullException(nameof(playerProgressService));

    public IReadOnlyList<ProgressModel> GetExperienceProgressModels() => _experienceProgress;

    public IReadOnlyList<ProgressModel> GetVictoryProgressModels() => _victoryProgress;

    public void PopulateProgressModels(IBattleLogPlayerStats stats)
    {
        int rank = _playerProgressService.GetLocalUserRank();
        int rankXp = _playerProgressService.GetLocalUserCurrentRankXp();
        _experienceProgress = CreateProgressList(rankXp, rank, stats.XP, rankXp, out int lastXp, out int lastRank, out int newStart);
        // The bonus carries on where the match's XP left the bar.
        if (stats.VictoryXPBonus > 0)
            _victoryProgress = CreateProgressList(newStart, lastRank, stats.VictoryXPBonus, lastXp, out _, out _, out _);
    }

    public static float GetAnimationTime(int xpAdded, int totalXp) => totalXp <= 0 ? 0f : xpAdded / (float)totalXp;

    public List<ProgressModel> CreateProgressList(int startXp, int rank, int xpToAdd, int inProgressXp, out int lastXpProgress, out int lastRank, out int newStartXp)
    {
        var list = new List<ProgressModel>();
        int total = inProgressXp + xpToAdd;
        lastXpProgress = total;
        lastRank = rank;
        newStartXp = startXp;
        if (_playerProgressService.IsMaxLevelOrAbove(rank))
        {
            list.Add(new ProgressModel(1f, rank, startXp, inProgressXp, xpToAdd, 0, true));
            return list;
        }

        int required = _playerProgressService.GetXpForRank(rank);
        // A rank the table has no requirement for would fill without end: one stretch, and the bar shows it full.
        if (required <= 0)
            PlatformLog.LogError($"{NoRequirementLog} (rank {rank})");
        if (total < required || required <= 0)
        {
            list.Add(new ProgressModel(1f, rank, startXp, inProgressXp, xpToAdd, required, false));
            return list;
        }

        float Share(int xp) => xpToAdd >= 1 ? xp / (float)xpToAdd : 0f;
        do
        {
            list.Add(new ProgressModel(Share(required - inProgressXp), rank, startXp, inProgressXp, required - inProgressXp, required,
                _playerProgressService.IsMaxLevelOrAbove(rank)));
            rank++;
            total -= required;
            inProgressXp = 0;
            startXp = 0;
            if (_playerProgressService.IsMaxLevelOrAbove(rank))
                break;
            int next = _playerProgressService.GetXpForRank(rank);
            if (next <= 0)
            {
                PlatformLog.LogError($"{NoRequirementLog} (rank {rank})");
                break;
            }

            required = next;
        }
        while (total >= required);

        list.Add(new ProgressModel(Share(total), rank, 0, 0, total, required, _playerProgressService.IsMaxLevelOrAbove(rank)));
        lastXpProgress = total;
        lastRank = rank;
        newStartXp = 0;
        return list;
    }

    /// <summary>The bar's end state after a skip; null when the table gives nothing to show.</summary>
    public ProgressModel? GetSkippedProgressModels(int totalXp)
    {
        int rank = _playerProgressService.GetLocalUserRank();
        int rankXp = _playerProgressService.GetLocalUserCurrentRankXp();
        int required = _playerProgressService.GetXpForRank(rank);
        int total = totalXp + rankXp;
        if (total < required || required <= 0 || _playerProgressService.IsMaxLevelOrAbove(rank))
            return new ProgressModel(0f, rank, rankXp, 0, totalXp, required, _playerProgressService.IsMaxLevelOrAbove(rank));
        while (total >= required)
        {
            total -= required;
            rank++;
            if (_playerProgressService.IsMaxLevelOrAbove(rank))
                break;
            int next = _playerProgressService.GetXpForRank(rank);
            if (next <= 0)
                break;
            required = next;
        }

        return new ProgressModel(0f, rank, 0, 0, total, required, _playerProgressService.IsMaxLevelOrAbove(rank));
    }
}
