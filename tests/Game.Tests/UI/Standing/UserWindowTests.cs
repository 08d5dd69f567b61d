/*
 * Tests the player's window on the main screen: the tab it opens on, the size of the name,
 * renaming, the way to the shop and its end when a match loads. The constructor adds currency and
 * signal bindings to the base container, builds the whole menu root and attaches the main screen
 * to it. Tests set the fake account first, call Open, and then read the window through the screen.
 */
using Ostrelan.Platform.DI;
using VeskCo.DI;
using VeskCo.Osk.UI;
using VeskCo.Osk.UI.Views;
using VeskCo.Playfab.Service;

namespace Ostrelan.Game.Tests.UI.Standing;

public sealed class UserWindowTests : StandingTest
{
    /// <summary>
    /// Fixed balances that the window shows as text; a currency missing from the table reads as 0,
    /// and updates are ignored so the amounts stay put.
    /// </summary>
    private sealed class Balances : IPlayerCurrencyService
    {
        public readonly Dictionary<string, int> Amounts = new() { ["HC"] = 120, ["SC"] = 4500 };

        public void UpdatePlayerCurrencies(IReadOnlyDictionary<string, int> currencies)
        {
        }

        public int GetCurrencyAmount(string currency) => Amounts.GetValueOrDefault(currency);
    }

    private readonly GameManagementGameLoadingSignal _loading = new();
    private readonly MainScreen _screen;

    /// <summary>
    /// The three bindings come before the root is built from the container. Attach then links the
    /// screen to the root, the overlays and the leaderboard, and the short run lets the menu
    /// settle.
    /// </summary>
    public UserWindowTests()
    {
        Container.Bind<IPlayerCurrencyService>().FromInstance(new Balances()).AsSingle();
        Container.Bind<GameManagementGameLoadingSignal>().FromInstance(_loading).AsSingle();
        Container.Bind<PlayerDisplayNameUpdatedSignal>().FromInstance(NameUpdated).AsSingle();
        var root = RootUITemplates.Build(Container, Manager, MainScreenTemplates.Build);
        _screen = root.SceneObject.GetComponentInChildren<MainScreen>(includeInactive: true)!;
        _screen.Attach(root, Manager, root.LeaderboardScreenPresenter);
        Seconds(0.2f);
    }

    /// <summary>
    /// Read through the screen on every use, so it needs an open screen with a window in place.
    /// </summary>
    private UserWindowContents Window => _screen.UserWindow!;

    private void Open()
    {
        _screen.OpenUserStatsWindow();
        Seconds(0.1f);
    }

    /// <summary>
    /// Both links are required for the statistics tab: a verified address without a social account
    /// still opens on the accounts tab.
    /// </summary>
    [Theory]
    [InlineData(true, true, UserWindowContents.TabIndex.Stats)]
    [InlineData(true, false, UserWindowContents.TabIndex.Accounts)]
    [InlineData(false, false, UserWindowContents.TabIndex.Accounts)]
    public void The_window_opens_on_the_statistics_only_for_a_fully_linked_account(bool verified, bool social, UserWindowContents.TabIndex tab)
    {
        Accounts.Verified = verified;
        Accounts.SocialLinked = social;
        Accounts.Email = "a@x.io";
        Open();
        Assert.True(Window.IsActive.Value);
        Assert.Equal((int)tab, Window.ActivatedTabIndex.Value);
        Assert.False(Window.SkipTabAnimation.Value);
        Assert.Equal(("120", "4500"), (Window.Diamonds!.Text.Value, Window.Cash!.Text.Value));
        // The accounts tab is the accounts page; leaving the page from there leaves the window too.
        Assert.Equal(tab == UserWindowContents.TabIndex.Accounts, _screen.AccountsPage!.IsActive.Value);
        // Closing the accounts page also closes the window when that page was the open tab; on the
        // statistics tab the same call leaves the window up.
        _screen.AccountsPage.Close();
        Assert.Equal(tab != UserWindowContents.TabIndex.Accounts, Window.IsActive.Value);
    }

    /// <summary>
    /// The limit is about drawn width: twelve wide letters pass it and get the small font, while
    /// three letters keep the large one.
    /// </summary>
    [Theory]
    [InlineData("ABC", UserWindowContents.LargeFontSize)]
    [InlineData("WWWWWWWWWWWW", UserWindowContents.SmallFontSize)]
    public void A_name_wider_than_the_limit_is_shown_smaller(string name, int fontSize)
    {
        Accounts.DisplayName = name;
        Open();
        Assert.Equal(name, Window.UserName!.Text.Value);
        Assert.Equal(fontSize, (int)Window.UserName.TextComponent.FontSize);
    }

    [Fact]
    public void A_new_name_from_the_popup_shows_in_the_window_and_the_shop_closes_the_window_for_the_shop_tab()
    {
        Open();
        Window.ClickEditUsername();
        // Gives the popup time to finish opening before a name is typed in.
        Seconds(0.6f);
        var popup = Manager.GetOverlay<UsernamePopup>()!;
        Assert.True(popup.IsActive.Value);
        popup.ChangeUsernameInput.Value = "sergeant";
        popup.ChangeUsername();
        // The answer comes through the dispatcher, so it is pumped until the account model holds
        // the upper-cased name.
        Main.PumpUntil(() => AccountModel.DisplayName == "SERGEANT");
        // The display-name service writes to AccountModel while the window reads the fake
        // accounts, so the name is copied across before the signal tells the window to refresh.
        Accounts.DisplayName = AccountModel.DisplayName;
        NameUpdated.Fire();
        Assert.Equal("SERGEANT", Window.UserName!.Text.Value);

        Window.OpenShop();
        Seconds(0.1f);
        Assert.False(Window.IsActive.Value);
        Assert.Equal(MainScreen.ShopTab, _screen.ActivatedTabIndex.Value);
    }

    [Fact]
    public void The_window_goes_away_when_a_match_loads()
    {
        Open();
        // Kept from before the signal, so the destroyed state can be read from the same object
        // rather than looked up through the screen again.
        var window = Window;
        _loading.Fire(null!);
        Seconds(0.1f);
        Assert.True(window.IsDestroyed);
    }
}
