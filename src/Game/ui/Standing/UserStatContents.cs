/*
 * Each time the view is enabled, Refresh reads the local record and rank from the optional
 * services and writes each label through the function paired with it in Values. The static helpers
 * turn figures into text that does not depend on the device's culture.
 */
using System.Globalization;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Views;
using VeskCo.Models;
using VeskCo.Osk.Managers;

namespace VeskCo.Osk.UI.Views;

/// <summary>The user window's statistics tab: the local player's record and rank, filled each time it shows.</summary>
public class UserStatContents : View
{
    public readonly ViewField<UserStatsModel?> LocalPlayerStats = new(null);
    public PlayerLevel? Level;

    /// <summary>The shown values: each label with the figure it shows from the record.</summary>
    public readonly List<(Label Label, Func<UserStatsModel, string> Value)> Values = new();

    private IClientStatisticsService? _clientStatisticsService;
    private IPlayerProgressService? _playerProgressService;

    [Inject]
    public void Init([InjectOptional] IClientStatisticsService? clientStatisticsService, [InjectOptional] IPlayerProgressService? playerProgressService)
    {
        _clientStatisticsService = clientStatisticsService;
        _playerProgressService = playerProgressService;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    /// <summary>
    /// Without a service or a record the labels are filled from a fresh model's defaults, so no old
    /// text stays. The rank is written only when both its view and its service exist.
    /// </summary>
    public void Refresh()
    {
        LocalPlayerStats.Value = _clientStatisticsService?.GetLocalUserStats();
        if (Level is not null && _playerProgressService is not null)
            Level.Level.Value = _playerProgressService.GetLocalUserRank();
        var stats = LocalPlayerStats.Value ?? new UserStatsModel();
        foreach (var (label, value) in Values)
            label.Text.Value = value(stats);
    }

    public static string Whole(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The percent sign in the format multiplies by 100, so the value is a fraction: 0.256 gives
    /// "26%".
    /// </summary>
    public static string Percent(float value) => value.ToString("0%", CultureInfo.InvariantCulture);

    /// <summary>
    /// Keeps two decimals after a point: 1.5 gives "1.50".
    /// </summary>
    public static string Ratio(float value) => value.ToString("0.00", CultureInfo.InvariantCulture);
}
