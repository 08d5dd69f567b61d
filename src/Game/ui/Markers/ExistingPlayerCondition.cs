using Ostrelan.Platform.DI;
using VeskCo.Utils;
using VeskCo.Osk.Managers;

namespace VeskCo.Osk;

/// <summary>
/// Holds for a player who had played a game when first asked: the first evaluation classifies the player once
/// and for all in the settings.
/// </summary>
public sealed class ExistingPlayerCondition : NotificationCondition
{
    public const int MinimumNumberOfGamesPlayed = 0;
    public const string NewPlayerAfterScoutKey = "NEW_PLAYER_AFTER_SCOUT";

    private IClientStatisticsService? _statistics;

    [Inject]
    public void Init([InjectOptional] IClientStatisticsService? statisticsService) => _statistics = statisticsService;

    public override bool ExecuteCondition()
    {
        if (Settings.HasKey(NewPlayerAfterScoutKey))
            return !Settings.GetBool(NewPlayerAfterScoutKey, false);
        int games = _statistics?.GetLocalUserStats().GamesPlayed ?? 0;
        if (games == MinimumNumberOfGamesPlayed)
        {
            Settings.SetBool(NewPlayerAfterScoutKey, true);
            return false;
        }

        if (games > MinimumNumberOfGamesPlayed)
        {
            Settings.SetBool(NewPlayerAfterScoutKey, false);
            return true;
        }

        return false;
    }
}
