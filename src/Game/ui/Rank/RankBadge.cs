using Ostrelan.Platform.DI;
using Ostrelan.Platform.Views;
using VeskCo.Osk.Managers;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// A rank as an emblem with one to three stars, three ranks per emblem; above rank 20 the top emblem on
/// yellow without stars. The local player's own rank has the green background, any other the grey one.
/// </summary>
public class RankBadge : View
{
    public const int EmblemLevel = 3;

    public enum BadgeBackground
    {
        Gray = 0,
        Green = 1,
        Yellow = 2,
    }

    [ChangeHandler(nameof(DataUpdated))]
    public readonly ViewField<int> RankNumber = new(0);

    public ViewSwitcher? EmblemSwitcher;
    public ViewSwitcher? StarSwitcher;
    public ViewSwitcher? BackgroundViewSwitcher;

    private IClientStatisticsService? _statistics;

    [Inject]
    public void Init([InjectOptional] IClientStatisticsService? clientStatisticsService) => _statistics = clientStatisticsService;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (IsInitialized)
            DataUpdated();
    }

    public void DataUpdated()
    {
        if (_statistics is null || Config.SERVER)
            return;
        int rank = RankNumber.Value;
        if (rank <= 20)
        {
            EmblemSwitcher?.SwitchTo(Math.Max(0, rank) / EmblemLevel, animate: false);
            if (StarSwitcher is not null)
            {
                StarSwitcher.IsActive.Value = true;
                StarSwitcher.SwitchTo(Math.Max(0, rank) % EmblemLevel, animate: false);
            }

            var background = rank == _statistics.GetLocalUserStats().Rank ? BadgeBackground.Green : BadgeBackground.Gray;
            BackgroundViewSwitcher?.SwitchTo((int)background, animate: false);
            return;
        }

        EmblemSwitcher?.SwitchTo(7, animate: false);
        if (StarSwitcher is not null)
            StarSwitcher.IsActive.Value = false;
        BackgroundViewSwitcher?.SwitchTo((int)BadgeBackground.Yellow, animate: false);
    }
}
