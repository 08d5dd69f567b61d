/*
 * Checks when the notification marker on a menu button is shown and how its dismissal is
 * remembered. Marker builds a button with the indicator, its component and an optional condition,
 * lets one frame pass and returns the button and the icon. A click hides the marker and stores
 * that under its key in Settings, so building another marker with the same key shows what was
 * remembered. Engine.Reset plays the part of a restart, and the serialised settings that of the
 * backend's copy.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Promises;
using Ostrelan.Platform.UI;
using VeskCo.Models;
using VeskCo.Osk;
using VeskCo.Osk.Managers;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.UI;

public sealed class MarkerTests : GameTest
{
    /// <summary>
    /// Supplies nothing but the games played, the one figure these tests vary.
    /// </summary>
    private sealed class Statistics(int games) : IClientStatisticsService
    {
        public UserStatsModel GetLocalUserStats()
        {
            var stats = new UserStatsModel();
            stats.SetStat(UserStatsModel.Stats.GamesPlayed, games);
            return stats;
        }

        public IPromise<UserStatsModel?> GetUserStats(string playerId) => Promise<UserStatsModel?>.Resolved(null);
    }

    // A button carrying a marker with the given conditions, as a menu screen builds it.
    private static (Button Button, NotificationIndicatorView Icon) Marker(string key, bool defaultValue, int? gamesPlayed, bool condition = true)
    {
        var button = RectTransform.Create("Button").SceneObject.AddComponent<Button>();
        var marker = RectTransform.Create("Marker", button.Transform).SceneObject;
        // Stays inactive until the key, the default and the condition are in place, because the
        // component evaluates them once it becomes active.
        marker.SetActive(false);
        marker.AddComponent<Image>();
        marker.AddComponent<NotificationPulse>();
        var icon = marker.AddComponent<NotificationIndicatorView>();
        var component = marker.AddComponent<ButtonNotificationComponent>();
        (component._conditionKey, component._defaultValueCondition) = (key, defaultValue);
        // A games count selects ExistingPlayerCondition with its statistics injected, and the
        // condition argument is then ignored. Otherwise the marker gets a plain
        // NotificationCondition, or none when condition is false.
        if (gamesPlayed is { } games)
        {
            var container = new DiContainer();
            container.Bind<IClientStatisticsService>().FromInstance(new Statistics(games)).AsSingle();
            container.Inject(marker.AddComponent<ExistingPlayerCondition>());
        }
        else if (condition)
        {
            marker.AddComponent<NotificationCondition>();
        }

        marker.SetActive(true);
        // The icon's state is valid only after a frame has passed.
        Frame();
        return (button, icon);
    }

    [Fact]
    public void A_clicked_through_marker_stays_hidden_after_a_restart_and_on_another_device()
    {
        var (button, icon) = Marker("marker:battle", false, null);
        Assert.True(icon.IsShown);
        button.OnClick.Invoke();
        Assert.False(icon.IsShown);
        // What the settings push hands the backend.
        string synced = Settings.Serialise();

        // A restart: the settings come back from the stored preferences.
        Engine.Reset(manualClock: true);
        Assert.False(Marker("marker:battle", false, null).Icon.IsShown);

        // Another device: a fresh install whose settings arrive from the backend's copy.
        Engine.Reset(manualClock: true);
        // An empty preferences file means nothing is remembered, so the marker must appear again.
        // This proves that the hidden state in the next step comes from the synced settings alone.
        Preferences.Open(Path.Combine(TempDir, "other-device.json"));
        Assert.True(Marker("marker:battle", false, null).Icon.IsShown);
        Engine.Reset(manualClock: true);
        Settings.UpdateFromSerialisedData(synced);
        Assert.False(Marker("marker:battle", false, null).Icon.IsShown);
    }

    [Fact]
    public void Markers_without_conditions_with_a_true_default_or_without_a_key_behave_as_documented()
    {
        // A marker needs at least one condition to be shown, and a default of true counts as
        // already dismissed.
        Assert.False(Marker("marker:none", false, null, condition: false).Icon.IsShown);
        Assert.False(Marker("marker:default", true, null).Icon.IsShown);

        var (button, icon) = Marker(string.Empty, false, null);
        button.OnClick.Invoke();
        Assert.False(icon.IsShown);
        // With an empty key the click hides only that marker. Nothing is remembered, so a newly
        // built one is shown.
        Assert.True(Marker(string.Empty, false, null).Icon.IsShown);
    }

    [Fact]
    public void The_existing_player_condition_classifies_the_player_once()
    {
        Assert.False(Marker("marker:a", false, gamesPlayed: 0).Icon.IsShown);
        // The fallback is the opposite of the expected value, here and at the end of the test, so
        // a missing setting cannot pass for a stored one.
        Assert.True(Settings.GetBool(ExistingPlayerCondition.NewPlayerAfterScoutKey, false));
        // Games played later do not change the first answer.
        Assert.False(Marker("marker:b", false, gamesPlayed: 12).Icon.IsShown);

        // Removing the stored answer makes the condition classify again: three games now mean an
        // existing player, so the marker shows and false is stored.
        Settings.DeleteSetting(ExistingPlayerCondition.NewPlayerAfterScoutKey);
        Assert.True(Marker("marker:c", false, gamesPlayed: 3).Icon.IsShown);
        Assert.False(Settings.GetBool(ExistingPlayerCondition.NewPlayerAfterScoutKey, true));
    }
}
