/*
 * Runs the leaderboard client against locally started services and checks which rows come back and
 * that a repeated request is answered without a call. The player logs in first, because the
 * seeding needs that account's id; names and scores are then written straight to the services'
 * database. A counting transport under the client shows how many board requests were sent.
 */
using Ostrelan.Game.Tests.Economy;
using Ostrelan.Services.Storage;
using VeskCo.Playfab.Managers;
using VeskCo.Playfab.Service;
using VeskCo.Web;

namespace Ostrelan.Game.Tests.UI.Leaderboards;

/// <summary>The client's leaderboard service over the local services, with statistics seeded in their store.</summary>
public sealed class LeaderboardAgainstServicesTests : AccountServicesTest
{
    /// <summary>
    /// Passes each call on unchanged and counts only those for the board, so login and other
    /// traffic don't disturb the number.
    /// </summary>
    private sealed class Counting(IHttpTransport inner) : IHttpTransport
    {
        public int Boards { get; private set; }

        public void Send(HttpCall call, Action<HttpAnswer> done)
        {
            if (call.Url.EndsWith("/GetLeaderboardAroundPlayer", StringComparison.Ordinal))
                Boards++;
            inner.Send(call, done);
        }
    }

    [Fact]
    public void Fifty_seeded_entries_of_which_three_lack_a_name_give_47_rows_and_a_second_request_makes_no_call()
    {
        StartServices();
        var transport = new Counting(Http);
        var client = ComposeClient(transport);
        LogInNewAccount(client);
        var me = client.Parts.AccountModel.PlayFabId!;

        var database = ServicesDatabase();
        var accounts = new AccountStore(database, TimeProvider.System);
        var data = new PlayerDataStore(database, TimeProvider.System);
        accounts.SetDisplayName(me, "LOCALHERO");
        data.UpdateStatistics(me, [("ScoreWeekly", 333, null)]);
        // The others score 1000, 990 and so on down to 520, all above the player's 333, which puts
        // the player at position 50.
        for (int i = 0; i < 49; i++)
        {
            var id = accounts.Create(i is 5 or 20 or 40 ? string.Empty : "Player" + i);
            data.UpdateStatistics(id, [("ScoreWeekly", 1000 - i * 10, null), ("Rank", i + 2, null)]);
        }

        var service = new LeaderboardService(client.Player, new LeaderboardPlayFabClientAPI(client.Parts.Client));
        var rows = Await(service.GetLeaderboardAroundPlayer(LeaderboardType.ScoreWeekly));

        Assert.Equal(47, rows.Count);
        // Nameless entries 5, 20 and 40 hold positions 6, 21 and 41. Their rows are dropped, but
        // the remaining positions keep the gaps.
        Assert.Equal(Enumerable.Range(1, 50).Except([6, 21, 41]), rows.Select(r => r.Position));
        var mine = Assert.Single(rows, r => r.IsUser);
        Assert.Equal(("LOCALHERO", 333, client.Player.GetLocalPlayer().Rank), (mine.Username, mine.Score, mine.Rank));
        Assert.Equal(1000, rows[0].Score);
        Assert.Equal(2, rows[0].Rank);
        Assert.Equal(1, transport.Boards);

        Assert.Same(rows, Await(service.GetLeaderboardAroundPlayer(LeaderboardType.ScoreWeekly)));
        Assert.Equal(1, transport.Boards);
    }
}
