/*
 * Plays the end of a match and checks whether the result screen waits for the rate-app popup. The
 * popup reads games played from fake statistics and its own history from Settings, and is bound as
 * IRateAppPrompt so that the after-match screen can ask it. If the popup is due, the result screen
 * stays until a button is pressed; otherwise it closes by itself.
 */
using Enums;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Promises;
using VeskCo.Models;
using VeskCo.Osk.Managers;
using VeskCo.Osk.UI;
using VeskCo.Osk.UI.Views;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.UI.AfterMatch;

/// <summary>The after-match title waits on the rate-app popup, bound as the menu binds it.</summary>
public sealed class AfterMatchRateAppTests : OverlayTest
{
    private sealed class Statistics : IClientStatisticsService
    {
        public readonly UserStatsModel Local = new();

        public UserStatsModel GetLocalUserStats() => Local;

        public IPromise<UserStatsModel?> GetUserStats(string playerId) => throw new NotSupportedException();
    }

    /// <summary>
    /// A won sixth game is due, a lost one is not, and a won seventh is not because the popup was
    /// shown one game earlier.
    /// </summary>
    [Theory]
    [InlineData(6, true, true)]
    [InlineData(6, false, false)]
    [InlineData(7, true, false)]
    public void The_title_screen_holds_until_the_player_answers_a_due_popup(int game, bool won, bool asked)
    {
        var statistics = new Statistics();
        var popup = Manager.GetOverlay<RateAppPopup>()!;
        popup.Init(statistics);
        if (game > 6)
        {
            // Asked already at the sixth game.
            Settings.SetInt(RateAppPopup.TimesSeenRateWindow, 1);
            Settings.SetInt(RateAppPopup.GamesPlayedLastTimeDisplayed, 6);
        }

        // The statistic holds the games before this match, so 5 is stored when the sixth is being
        // played.
        statistics.Local.SetStatistic(nameof(UserStatsModel.Stats.GamesPlayed), game - 1);
        var container = new DiContainer();
        container.Bind<IPlayerProgressService>().FromInstance(new AfterMatchProgressTests.Ranks { Rank = 1, Xp = 20 }).AsSingle();
        container.Bind<UISounds>().FromInstance(Sounds).AsSingle();
        container.Bind<IRateAppPrompt>().FromInstance(popup).AsSingle();
        // The root screens are built from this container, so the progress, sound and prompt
        // bindings have to come first.
        var root = RootUITemplates.Build(container, Manager);
        var result = root.AfterMatchScreen!.ResultScreenView!;
        Frame();

        root.CombatEnded(null!);
        Frame();
        // The local player is in Team1, so naming the other team as winner makes this a loss.
        result.SetPlayerResultData(Team.Team1, won ? Team.Team1 : Team.Team2, VictoryType.Elimination, Team.None);
        // Eight seconds outlast the title when nothing holds it, so a screen still active at that
        // point is waiting for the popup.
        Seconds(8f);

        Assert.Equal(asked, popup.IsActive.Value);
        Assert.Equal(asked, result.IsActive.Value);
        if (!asked)
            return;
        popup.Animation!.ClickLeftButton();
        Seconds(4f);
        // The answer releases the screen, which then closes without further input.
        Assert.False(result.IsActive.Value);
        Assert.Equal(1, Settings.GetInt(RateAppPopup.TimesSeenRateWindow));
    }
}
