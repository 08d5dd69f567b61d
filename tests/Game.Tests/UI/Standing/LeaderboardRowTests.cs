/*
 * Checks how leaderboard rows draw their entries, using a real list bound to an observable
 * collection. The constructor builds and activates the screen and list, then binds them; a test
 * changes _rows and runs a frame before it reads the items. Compare requests are caught as user
 * ids in _compared, so a press can be checked without opening a popup.
 */
using System.Collections.ObjectModel;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using VeskCo.Osk.UI;
using VeskCo.Osk.UI.Models;
using VeskCo.Osk.UI.Views;

namespace Ostrelan.Game.Tests.UI.Standing;

public sealed class LeaderboardRowTests : StandingTest
{
    private readonly LeaderboardList _list;
    private readonly ObservableCollection<StandingsHighscore> _rows = new();
    private readonly List<string> _compared = new();

    /// <summary>
    /// The tree is initialised before the screen and list are activated, and the list is bound
    /// last. The closing frame lets that settle before a test adds rows.
    /// </summary>
    public LeaderboardRowTests()
    {
        var ui = ViewFactory.Create<UserInterface>(null, "Menu UI");
        var screen = StandingTemplates.Leaderboard(ui, Manager);
        ViewFactory.InitializeTree(ui);
        screen.IsActive.Value = true;
        _list = screen.LeaderboardList!;
        _list.IsActive.Value = true;
        _list.CompareRequested = e => _compared.Add(e.UserId);
        _list.BindTo(_rows);
        Frame();
    }

    /// <summary>
    /// Looks the item up afresh on each call, so the index refers to what the list shows at that
    /// moment.
    /// </summary>
    private LeaderboardListItem Item(int i) => _list.ShownItems.ElementAt(i);

    [Fact]
    public void The_players_own_row_has_its_style_and_no_compare_button_and_the_others_alternate()
    {
        _rows.Add(new StandingsHighscore(7, "ALPHA", 900, 4, false, "A"));
        _rows.Add(new StandingsHighscore(8, "MYSELF", 800, 5, true, "ME"));
        _rows.Add(new StandingsHighscore(9, "GAMMA", 700, 6, false, "G"));
        _rows.Add(new StandingsHighscore(10, "DELTA", 600, 7, false, "D"));
        Frame();

        // Rows at odd positions take the alternate style, but the player's own style wins: index 1
        // would alternate and shows PlayerStyle instead, while index 3 does alternate.
        Assert.Equal([View.DefaultState, LeaderboardListItem.PlayerStyle, View.DefaultState, LeaderboardListItem.AlternateStyle],
            _list.ShownItems.Select(i => i.State.Value));
        var own = Item(1).Handler!;
        Assert.False(own.CompareStatisticsButton!.SceneObject.ActiveSelf);
        Assert.Equal(StandingTemplates.PlayerFont, own.UsernameText!.Color);
        var other = Item(0).Handler!;
        Assert.True(other.CompareStatisticsButton!.SceneObject.ActiveSelf);
        Assert.Equal(("7", "ALPHA", "4", "900"), (other.RankingText!.Content, other.UsernameText!.Content, other.PlayerLevel!.Content, other.TrophyPointText!.Content));

        // The press has to hand over the entry's user id "A", not its rank 7 or its name.
        other.CompareStatisticsButton.Press();
        Assert.Equal(["A"], _compared);
    }

    [Fact]
    public void A_row_without_a_user_id_or_name_shows_dashes_and_a_button_that_cannot_be_pressed()
    {
        // The empty name and the level 0 are each drawn as a dash, and the empty user id leaves
        // nobody to compare with.
        _rows.Add(new StandingsHighscore(1, "", 50, 0, false, ""));
        Frame();
        var handler = Item(0).Handler!;
        Assert.Equal(("-", "-"), (handler.UsernameText!.Content, handler.PlayerLevel!.Content));
        Assert.True(handler.CompareStatisticsButton!.SceneObject.ActiveSelf);
        Assert.False(handler.CompareStatisticsButton.Interactable);
        Assert.False(handler.WhiteStatsImage!.Enabled);
        // Calling the item directly goes past the disabled button, so this shows that the item
        // itself refuses an entry without a user id.
        Item(0).CompareStatisticsWithPlayer();
        Assert.Empty(_compared);
    }

    [Fact]
    public void A_recycled_item_shows_its_new_entry_in_the_row_it_already_has()
    {
        _rows.Add(new StandingsHighscore(1, "OLD", 10, 2, false, "O"));
        Frame();
        // Item and row are remembered before the list is cleared, so that the later Same checks
        // can prove both objects were reused.
        var item = Item(0);
        var row = item.Handler;
        _rows.Clear();
        Frame();
        _rows.Add(new StandingsHighscore(3, "NEW", 30, 2, true, "N"));
        Frame();

        Assert.Same(item, Item(0));
        Assert.Same(row, item.Handler);
        // Inactive children are counted too, so a second row created and merely hidden would make
        // this fail.
        Assert.Single(item.SceneObject.GetComponentsInChildren<LeaderboardListItemHandler>(includeInactive: true));
        Assert.Equal("NEW", row!.UsernameText!.Content);
        Assert.Equal(LeaderboardListItem.PlayerStyle, item.State.Value);
    }
}
