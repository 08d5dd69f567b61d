/*
 * Runs the leaderboard screen and the name popup end to end against services started for the test.
 * One account logs in, seeded players and a score are written straight to the database, and the
 * screen then fetches its board through the client. The same overlays next open the name popup,
 * and the new name is checked both in the store and in the client. Answers arrive in real time, so
 * each wait goes through FramesUntil.
 */
using Ostrelan.Game.Tests.Economy;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using Ostrelan.Services.Commands;
using Ostrelan.Services.Storage;
using VeskCo.Osk.Managers;
using VeskCo.Osk.UI;
using VeskCo.Osk.UI.Views;
using VeskCo.Playfab.Managers;
using VeskCo.Playfab.Service;

namespace Ostrelan.Game.Tests.UI.Standing;

/// <summary>The leaderboard screen and the name popup over the local services, among seeded players.</summary>
public sealed class StandingAgainstServicesTests : AccountServicesTest
{
    /// <summary>
    /// Alternates pumping the main dispatcher with engine frames, since an answer has to be
    /// delivered before the screen can act on it. The short sleep yields to other threads, and the
    /// 20 second limit turns a missing answer into a failed assertion instead of a hang.
    /// </summary>
    private void FramesUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "Timed out waiting for the screen.");
            Main.Pump();
            Frame();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void The_daily_board_surrounds_the_player_among_seeded_ones_and_a_new_name_is_stored_upper_cased()
    {
        StartServices();
        var client = ComposeClient();
        LogInNewAccount(client);
        var me = client.Parts.AccountModel.PlayFabId!;
        var database = ServicesDatabase();
        var accounts = new AccountStore(database, TimeProvider.System);
        var data = new PlayerDataStore(database, TimeProvider.System);
        Assert.Equal(60, SeedPlayersCommand.Seed(database, accounts, data, 60));
        // A score of 2000 is meant to place the player among the seeded ones, with rows both above
        // and below; the range check further down depends on it.
        data.UpdateStatistics(me, [("Score", null, 2000)]);

        var container = new DiContainer();
        container.Bind<IAccountManagementService>().FromInstance(client.Service).AsSingle();
        container.Bind<IDisplayNameService>().FromInstance(client.Names).AsSingle();
        container.Bind<IClientStatisticsService>().FromInstance(client.Statistics).AsSingle();
        var overlays = OverlayTemplates.Build(container);
        var ui = ViewFactory.Create<UserInterface>(null, "Menu UI");
        var screen = StandingTemplates.Leaderboard(ui, overlays);
        screen.Init(new LeaderboardService(client.Player, new LeaderboardPlayFabClientAPI(client.Parts.Client)), client.Catalog, null);
        ViewFactory.InitializeTree(ui);
        screen.OpenScreen(new RectOffset(), false);
        // A row count above zero is already true after the first batch, so the wait also requires
        // fetching to have ended.
        FramesUntil(() => screen.Highscores.Count > 0 && !screen.FetchingLeaderboard.Value);

        // There are at least 61 accounts, the 60 seeded ones and the player, yet the board holds
        // 50 rows, so it is a window around the player.
        Assert.Equal(50, screen.Highscores.Count);
        int own = screen.Highscores.ToList().FindIndex(r => r.IsUser);
        Assert.InRange(own, 1, 48);
        Assert.Equal(me, screen.Highscores[own].UserId);
        Assert.All(screen.Highscores.Where(r => !r.IsUser), r => Assert.StartsWith(SeedPlayersCommand.NamePrefix, r.Username));
        // Compares the scores with their own sorted copy, which allows ties but no rise from one
        // row to the next.
        Assert.Equal(screen.Highscores.OrderByDescending(r => r.Score).Select(r => r.Score), screen.Highscores.Select(r => r.Score));
        // Three rows past the player's own, stopping at 49, the last index of 50 rows.
        Assert.Equal(Math.Min(49, own + 3), screen.LeaderboardList!.ScrolledToIndex);

        var popup = overlays.GetOverlay<UsernamePopup>()!;
        popup.Show();
        // The name is typed in once the popup's title is active, not straight after Show.
        FramesUntil(() => popup.TitleLabel!.IsActive.Value);
        popup.ChangeUsernameInput.Value = "sharpshot";
        popup.ChangeUsername();
        FramesUntil(() => overlays.GetOverlay<ToastPopup>()!.IsActive.Value);
        Assert.Equal("SHARPSHOT", accounts.Find(me)!.DisplayName);
        Assert.Equal("SHARPSHOT", client.Service.GetDisplayName());
    }
}
