/*
 * Drives the rate-the-app popup the way the after-match flow does, and checks when it asks, what
 * it stores and what each answer leads to. A test sets the games played through a fake statistics
 * service, runs the popup's step in a coroutine on a scene object and moves time on by hand. The
 * coroutine ends when the step does, so its flag tells whether the flow still waits for an answer.
 * The showings and the acceptance live in Settings, which the tests seed beforehand or read back
 * afterwards.
 */
using System.Collections;
using Ostrelan.Platform;
using Ostrelan.Platform.Promises;
using VeskCo.Core;
using VeskCo.Models;
using VeskCo.Osk.Managers;
using VeskCo.Osk.UI.Views;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.UI;

public sealed class RateAppPopupTests : OverlayTest
{
    private sealed class Statistics : IClientStatisticsService
    {
        public readonly UserStatsModel Local = new();

        public UserStatsModel GetLocalUserStats() => Local;

        public IPromise<UserStatsModel?> GetUserStats(string playerId) => throw new NotSupportedException();
    }

    private sealed class Flow : Behaviour
    {
        /// <summary>
        /// Stays false while the popup holds the step open, which is how the tests tell a waiting
        /// flow from one that went on.
        /// </summary>
        public bool Ended;

        public IEnumerator Run(IEnumerator step)
        {
            yield return step;
            Ended = true;
        }
    }

    private readonly Statistics _statistics = new();

    private RateAppPopup Popup => Manager.GetOverlay<RateAppPopup>()!;

    /// <summary>
    /// xUnit builds a new instance for each test case, so Init runs with fresh statistics before
    /// each one.
    /// </summary>
    public RateAppPopupTests() => Popup.Init(_statistics, Sounds);

    // The after-match flow's step after the player's given game (counted from 1), won or not.
    private Flow AfterGame(int game, bool won)
    {
        // The popup adds the game just finished itself: for game 6 the statistic holds 5, yet 6 is
        // stored as the game of the last showing.
        _statistics.Local.SetStatistic(nameof(UserStatsModel.Stats.GamesPlayed), game - 1);
        var flow = new SceneObject("Flow").AddComponent<Flow>();
        flow.StartCoroutine(flow.Run(((IRateAppPrompt)Popup).ShowIfNecessary(won)));
        Seconds(1f);
        return flow;
    }

    private static (int Seen, int LastGame, bool Rated) Counters() =>
        (Settings.GetInt(RateAppPopup.TimesSeenRateWindow), Settings.GetInt(RateAppPopup.GamesPlayedLastTimeDisplayed), Settings.GetBool(RateAppPopup.AlreadyRated, false));

    /// <summary>
    /// A first showing needs a win and at least 6 games. Later ones need 10 games since the last:
    /// 15 - 6 = 9 is too few, 16 - 6 = 10 is enough. Game 9 with no showing passes although 9 - 0
    /// is below 10, so the gap matters only once there has been a showing.
    /// </summary>
    public static TheoryData<string, bool, int, int, int, bool, bool> Rule => new()
    {
        // why, won, games (this one included), times seen, games at the last showing, rated, shown
        { "a won sixth game", true, 6, 0, 0, false, true },
        { "a lost sixth game", false, 6, 0, 0, false, false },
        { "a won fifth game", true, 5, 0, 0, false, false },
        { "a later won game never asked before", true, 9, 0, 0, false, true },
        { "nine games after the first showing", true, 15, 1, 6, false, false },
        { "ten games after the first showing", true, 16, 1, 6, false, true },
        { "ten games after a showing at 20", true, 30, 2, 20, false, true },
        { "a lost game when due", false, 30, 2, 20, false, false },
        { "four showings", true, 100, 4, 40, false, true },
        { "five showings", true, 100, 5, 50, false, false },
        { "after an acceptance", true, 100, 1, 6, true, false },
    };

    [Theory]
    [MemberData(nameof(Rule))]
    public void The_popup_asks_winners_from_the_sixth_game_every_ten_games_at_most_five_times_and_never_after_an_acceptance(
        string why, bool won, int games, int seen, int lastGame, bool rated, bool shown)
    {
        Settings.SetInt(RateAppPopup.TimesSeenRateWindow, seen);
        Settings.SetInt(RateAppPopup.GamesPlayedLastTimeDisplayed, lastGame);
        Settings.SetBool(RateAppPopup.AlreadyRated, rated);

        var flow = AfterGame(games, won);

        Assert.True(shown == Popup.IsActive.Value, why);
        Assert.Equal(!shown, flow.Ended);
        // The counters move at the showing, not at the answer: the row for game 16 goes from (1,
        // 6) to (2, 16) before any button is pressed.
        Assert.Equal(shown ? (seen + 1, games, rated) : (seen, lastGame, rated), Counters());
    }

    [Fact]
    public void A_decline_counts_the_showing_only_and_the_first_showing_holds_the_link_reminders_flag()
    {
        var flow = AfterGame(6, won: true);
        Assert.True(Popup.IsActive.Value);
        Assert.True(PersistentData.IsHeld(AccountUserDataService.FirstRatePopupShownKey));
        Seconds(2f);
        Assert.False(flow.Ended);

        Popup.Animation!.ClickLeftButton();
        Seconds(1.5f);

        Assert.True(flow.Ended);
        Assert.False(Popup.IsActive.Value);
        Assert.Equal((1, 6, false), Counters());
        Assert.DoesNotContain(Log.Lines, l => l.Message.Contains("Would open", StringComparison.Ordinal));
        Assert.Contains(Settings.AllSettings, s => s.Key == Settings.GetKey(RateAppPopup.TimesSeenRateWindow) && s.Value == "1");

        // Not due after the seventh game; due again at the sixteenth, and then the flag is not held anew.
        PersistentData.GetHeld(AccountUserDataService.FirstRatePopupShownKey);
        Assert.True(AfterGame(7, won: true).Ended);
        AfterGame(16, won: true);
        Assert.True(Popup.IsActive.Value);
        Assert.False(PersistentData.IsHeld(AccountUserDataService.FirstRatePopupShownKey));
    }

    [Fact]
    public void An_acceptance_opens_the_store_page_and_is_never_asked_again_until_the_values_are_reset()
    {
        AfterGame(6, won: true);
        Popup.Animation!.ClickRightButton();
        Seconds(1.5f);

        Assert.Equal((1, 6, true), Counters());
        Assert.Contains(Log.Lines, l => l.Message.Contains("Would open " + Config.ANDROID_STORE_LINK, StringComparison.Ordinal));
        // By count alone game 40 would be due, 34 games after the showing at 6, so it is the
        // stored acceptance that keeps the popup away.
        Assert.True(AfterGame(40, won: true).Ended);

        RateAppPopup.ResetValues();
        Assert.Equal((0, 0, false), Counters());
        Assert.False(AfterGame(40, won: true).Ended);
    }

    [Fact]
    public void A_store_address_that_is_not_http_or_https_is_refused_with_a_log_line()
    {
        Popup.StoreAddress = "file:///etc/passwd";
        AfterGame(6, won: true);
        Popup.Animation!.ClickRightButton();
        Seconds(1.5f);

        // The acceptance is stored even though the address is refused.
        Assert.True(Counters().Rated);
        Assert.Contains(Log.Lines, l => l.Type == LogType.Warning && l.Message.Contains("Refused to open \"file:///etc/passwd\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_toast_over_the_popup_puts_it_aside_and_it_comes_back_with_its_buttons_so_the_flow_hears_the_answer()
    {
        var flow = AfterGame(6, won: true);
        ToastPopup.ShowInfo("A friend is online");
        Seconds(0.5f);
        Assert.False(Popup.IsActive.Value);
        Assert.Equal(1, Manager.SuspendedCount);

        Seconds(ToastPopup.LengthOfShortSecondsTime + 2f);
        Assert.True(Popup.IsActive.Value);
        Assert.False(flow.Ended);
        Popup.Animation!.ClickRightButton();
        Seconds(1.5f);

        Assert.True(flow.Ended);
        // One showing is counted although the popup came on screen twice, since coming back from
        // behind a toast is not a new question.
        Assert.Equal((1, 6, true), Counters());
    }
}
