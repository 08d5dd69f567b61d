/*
 * Drives the leaderboard screen through opening, switching tabs, filling and closing, with board
 * answers that the test releases by hand. Each request lands in _boards.Requests in order, and
 * resolving or rejecting its promise moves the screen on. Rows then arrive over several frames, so
 * tests usually call Open, answer the request, and run FillAll before they look at the list. The
 * clock is fixed, which keeps the period labels on the tabs predictable.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using VeskCo.Osk.UI;
using VeskCo.Osk.UI.Models;
using VeskCo.Osk.UI.Views;
using VeskCo.Playfab.Managers;

namespace Ostrelan.Game.Tests.UI.Standing;

public sealed class LeaderboardScreenTests : StandingTest
{
    private readonly HeldBoards _boards = new();
    private readonly LeaderboardScreenPresenter _screen;

    public LeaderboardScreenTests()
    {
        var ui = ViewFactory.Create<UserInterface>(null, "Menu UI");
        _screen = StandingTemplates.Leaderboard(ui, Manager);
        // A Friday at the end of a month: its week runs from 27 January to 2 February, so the
        // weekly label has to name two months.
        _screen.Now = () => new DateTime(2025, 1, 31, 12, 0, 0, DateTimeKind.Utc);
        // The board service and title data are handed over before the tree is initialised and
        // before any opening, since opening the screen already requests a board.
        _screen.Init(_boards, new StandingTitles(null, "LAST 90 DAYS"), null);
        ViewFactory.InitializeTree(ui);
        Frame();
    }

    /// <summary>
    /// Opening takes effect over frames; after these two the first request has been made and the
    /// tab animation is no longer skipped.
    /// </summary>
    private void Open()
    {
        _screen.OpenScreen(new RectOffset(), false);
        Frame();
        Frame();
    }

    /// <summary>
    /// Ranks start at 1 and scores fall by one a row, so the list is already in order. An own index
    /// of -1 matches no row and gives a board without the player.
    /// </summary>
    private static List<StandingsHighscore> Board(int count, int own) =>
        Enumerable.Range(0, count).Select(i => new StandingsHighscore(i + 1, "P" + i, 1000 - i, 3, i == own, "ID" + i)).ToList();

    /// <summary>
    /// The cap of 20 frames keeps a stuck load from looping forever; the assertions after it then
    /// fail instead. At five rows a frame it is ample for the largest board here, 50 rows.
    /// </summary>
    private void FillAll()
    {
        for (int i = 0; i < 20 && _screen.FetchingLeaderboard.Value; i++)
            Frame();
    }

    [Fact]
    public void Opening_selects_the_daily_board_without_animation_and_labels_the_tabs_with_their_periods()
    {
        Open();
        Assert.Equal((int)LeaderboardType.ScoreDaily, _screen.ActivatedTabIndex.Value);
        Assert.False(_screen.SkipTabAnimation.Value);
        Assert.Equal([LeaderboardType.ScoreDaily], _boards.Requests.Select(r => r.Type));
        Assert.True(_screen.FetchingLeaderboard.Value);
        Assert.False(_screen.LeaderboardList!.IsActive.Value);
        Assert.Equal("31 Jan", _screen.DailyTabDateText.Value);
        Assert.Equal("27 Jan - 02 Feb", _screen.WeeklyTabDateText.Value);
        Assert.Equal("January", _screen.MonthlyTabDateText.Value);
        Assert.Equal("LAST 90 DAYS", _screen.Tabs[0].DayText!.Text.Value);
    }

    [Fact]
    public void Coming_back_on_another_tab_switches_to_the_daily_one_without_tab_animation()
    {
        Open();
        _boards.Requests[0].Answer.Resolve(Board(3, 1));
        FillAll();
        // Leaves the screen on the weekly tab, so that reopening really has to change tabs.
        _screen.Tabs[(int)LeaderboardType.ScoreWeekly].ButtonClicked();
        _boards.Requests[1].Answer.Resolve(Board(3, 1));
        FillAll();
        _screen.CloseScreen();
        Frame();

        _screen.OpenScreen(new RectOffset(), false);
        // Both skip flags are read before any frame runs, because two frames later the screen has
        // dropped its own again.
        Assert.True(_screen.SkipTabAnimation.Value);
        Assert.True(_screen.Tabs[(int)LeaderboardType.ScoreDaily].SkipAnimation.Value);
        Frame();
        Frame();
        Assert.False(_screen.SkipTabAnimation.Value);
        Assert.Equal((int)LeaderboardType.ScoreDaily, _screen.ActivatedTabIndex.Value);
        Assert.Equal(LeaderboardType.ScoreDaily, _boards.Requests[^1].Type);
    }

    /// <summary>
    /// The target is the own index plus three, held within the list: 30 gives 33, 48 would give 51
    /// and stops at 49, and 0 on a two-row board stops at 1. Without an own row the list stays at
    /// the top.
    /// </summary>
    [Theory]
    [InlineData(50, 30, 33)]
    [InlineData(50, 48, 49)]
    [InlineData(50, -1, 0)]
    [InlineData(2, 0, 1)]
    public void A_board_scrolls_three_rows_past_the_players_own(int count, int own, int target)
    {
        Open();
        _boards.Requests[0].Answer.Resolve(Board(count, own));
        FillAll();
        Assert.False(_screen.FetchingLeaderboard.Value);
        Assert.True(_screen.IsListVisible.Value);
        Assert.Equal(count, _screen.Highscores.Count);
        Assert.Equal(target, _screen.LeaderboardList!.ScrolledToIndex);
    }

    [Fact]
    public void Rows_arrive_five_a_frame_and_the_tabs_ignore_taps_until_the_board_is_shown()
    {
        Open();
        _boards.Requests[0].Answer.Resolve(Board(12, 4));
        // The first count is taken before any frame, which shows that five rows are added as soon
        // as the answer arrives. The next frames bring 10 and then 12, and one more adds nothing.
        var counts = new List<int> { _screen.Highscores.Count };
        // This tap comes while rows are still being added, so it must leave no second request; the
        // same tap after FillAll does.
        _screen.Tabs[(int)LeaderboardType.ScoreMonthly].ButtonClicked();
        for (int i = 0; i < 3; i++)
        {
            Frame();
            counts.Add(_screen.Highscores.Count);
        }

        Assert.Equal([5, 10, 12, 12], counts);
        Assert.Single(_boards.Requests);
        FillAll();
        _screen.Tabs[(int)LeaderboardType.ScoreMonthly].ButtonClicked();
        Assert.Equal(LeaderboardType.ScoreMonthly, _boards.Requests[^1].Type);
    }

    [Fact]
    public void An_empty_board_unlocks_the_tabs_and_a_failed_one_shows_the_empty_board_with_a_toast()
    {
        Open();
        _boards.Requests[0].Answer.Resolve([]);
        FillAll();
        Assert.False(_screen.Tabs[0].FetchingLeaderboard.Value);
        Assert.Empty(_screen.Highscores);
        // With no rows there is nothing to scroll to, so the index stays at -1 rather than 0.
        Assert.Equal(-1, _screen.LeaderboardList!.ScrolledToIndex);

        _screen.Tabs[(int)LeaderboardType.ScoreWeekly].ButtonClicked();
        // The outcome is checked without running a frame, so the rejection has to end the loading
        // state and raise the toast at once.
        _boards.Requests[1].Answer.Reject(new InvalidOperationException("No PlayFab statistic"));
        Assert.False(_screen.FetchingLeaderboard.Value);
        Assert.True(_screen.IsListVisible.Value);
        Assert.Empty(_screen.Highscores);
        Assert.True(Toast.IsActive.Value);
    }

    [Fact]
    public void A_board_arriving_while_the_screen_is_away_is_asked_for_again_when_it_comes_back()
    {
        Open();
        _screen.CloseScreen();
        // The answer reaches a closed screen: its rows are dropped and the fetching flag stays
        // set, so reopening has to send a second request instead of waiting on the spent one.
        _boards.Requests[0].Answer.Resolve(Board(8, 2));
        Frame();
        Assert.Empty(_screen.Highscores);
        Assert.True(_screen.FetchingLeaderboard.Value);

        _screen.OpenScreen(new RectOffset(), false);
        Assert.Equal(2, _boards.Requests.Count);
        _boards.Requests[1].Answer.Resolve(Board(8, 2));
        FillAll();
        Assert.Equal(8, _screen.Highscores.Count);
    }
}
