/*
 * Tests the popup that compares the player's statistics with another player's. Showing it starts
 * two waits, an account refresh held in _refresh and a statistics request held in
 * Statistics.Requests, and the popup appears once both have succeeded. The tests settle the two in
 * different orders or let one fail, watching the loading overlay and the popup. The last test
 * follows closing, which depends on animations and so on engine time passing.
 */
using Ostrelan.Platform.Promises;
using PlayFab;
using VeskCo.Models;
using VeskCo.Osk.UI.Views;

namespace Ostrelan.Game.Tests.UI.Standing;

public sealed class StatComparisonPopupTests : StandingTest
{
    private readonly Promise<(bool Success, string? Error, PlayFabError? PlayFabError)> _refresh = new();

    /// <summary>
    /// The refresh has to be pending before Show is called, so that the test and not the fake
    /// decides when it finishes.
    /// </summary>
    public StatComparisonPopupTests() => Accounts.PendingRefresh = _refresh;

    private StatComparisonPopup Popup => Manager.GetOverlay<StatComparisonPopup>()!;

    /// <summary>
    /// Single makes a missing or doubled row fail at the lookup instead of comparing the wrong
    /// figures.
    /// </summary>
    private StatisticsEntryModern Row(string key) => Popup.Rows.Single(r => r.Row.Id == "Stat " + key).Row;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_popup_shows_once_both_halves_have_arrived_whichever_comes_last(bool otherFirst)
    {
        Popup.Show("OTHER1", "OTHER");
        Assert.True(Wait.IsActive.Value);
        Assert.Equal("OTHER1", Statistics.Requests.Single().UserId);
        // The local figures are set after Show but before the refresh resolves, so the popup has
        // to use what the refresh left behind: 3 of 4 won gives 0.75, and 3 against 1 gives 3.
        Statistics.Local.SetStat(UserStatsModel.Stats.GamesWon, 3);
        Statistics.Local.SetStat(UserStatsModel.Stats.GamesLost, 1);
        Statistics.Local.SetStat(UserStatsModel.Stats.GamesPlayed, 4);

        if (otherFirst)
            Statistics.Requests[0].Answer.Resolve(Stats(2, 0, 9));
        else
            _refresh.Resolve((true, null, null));
        // One half alone must change nothing on screen: the popup stays hidden and the loading
        // overlay stays up.
        Assert.False(Popup.IsActive.Value);
        Assert.True(Wait.IsActive.Value);
        if (otherFirst)
            _refresh.Resolve((true, null, null));
        else
            Statistics.Requests[0].Answer.Resolve(Stats(2, 0, 9));

        Assert.True(Popup.IsActive.Value);
        Assert.False(Wait.IsActive.Value);
        Assert.Equal("PLAYER", Popup.LocalPlayerDisplayName.Value);
        Assert.Equal("OTHER", Popup.OtherPlayerName.Value);
        // Each row counts up in turn; at the end the win rate is won over played and the ratio won over lost.
        Seconds(12f);
        // The other player has two wins and no losses, so the rate is 1 and the ratio falls back
        // to the win count, 2.
        Assert.Equal((0.75f, 1f), (Row("stat_win_rate").MainValue.Value, Row("stat_win_rate").ComparingValue.Value));
        Assert.Equal((3f, 2f), (Row("stat_win_loss_ratio").MainValue.Value, Row("stat_win_loss_ratio").ComparingValue.Value));
        Assert.All(Popup.StatList!.LayoutChildren, r => Assert.Equal(1f, r.GetAlpha()));
    }

    [Fact]
    public void A_half_that_fails_closes_the_wait_and_the_popup_never_shows()
    {
        Popup.Show("OTHER1", "OTHER");
        // A null answer counts as a failed half although the promise itself resolves, and the
        // refresh that succeeds afterwards must not bring the popup up.
        Statistics.Requests[0].Answer.Resolve(null);
        Assert.False(Wait.IsActive.Value);
        _refresh.Resolve((true, null, null));
        Assert.False(Popup.IsActive.Value);

        // The first promise is already settled and can't be used twice, so the second round needs
        // its own.
        var refresh = new Promise<(bool Success, string? Error, PlayFabError? PlayFabError)>();
        Accounts.PendingRefresh = refresh;
        Popup.Show("OTHER2", "SECOND");
        refresh.Resolve((false, "offline", null));
        Assert.False(Wait.IsActive.Value);
        // Good statistics arriving after the failed refresh are ignored. This is index 1 because
        // the second Show added its own request.
        Statistics.Requests[1].Answer.Resolve(Stats(1, 1, 1));
        Assert.False(Popup.IsActive.Value);
        Assert.Contains(Errors, e => e == StatComparisonPopup.RefreshFailedLog + "offline");
    }

    [Fact]
    public void Close_is_ignored_until_the_blur_is_made_and_a_second_close_while_closing_does_nothing()
    {
        Popup.Show("OTHER1", "OTHER");
        _refresh.Resolve((true, null, null));
        Statistics.Requests[0].Answer.Resolve(Stats(1, 0, 1));
        // The popup is already active here but can't be closed yet, so both the close call and the
        // back event have to be dropped.
        Assert.False(Popup.CanClosePopup);
        Popup.ClosePopup();
        Popup.HandleBackEvent();
        Assert.False(Popup.IsClosing);

        Seconds(0.5f);
        Assert.True(Popup.CanClosePopup);
        Assert.True(Popup.TitleLabel!.IsActive.Value);
        // Read after opening has finished, so the difference of one counts the closing sound and
        // shows that the second close stayed silent.
        int sounds = SoundCount;
        Popup.ClosePopup();
        Assert.True(Popup.IsClosing);
        Popup.ClosePopup();
        Assert.Equal(sounds + 1, SoundCount);
        // Closing is animated, so the popup and its title turn inactive only once this time has
        // run.
        Seconds(1.2f);
        Assert.False(Popup.IsActive.Value);
        Assert.False(Popup.TitleLabel.IsActive.Value);
    }
}
