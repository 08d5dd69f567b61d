/*
 * Plays the end of a match against locally started backend services and reads the outcome back
 * through the accounts. Three devices log in to obtain account ids, soldiers carrying those ids
 * and hand-written battle figures go to BackendStatisticsService, and each device then logs in
 * again to see what was stored. The server's upload goes through a transport that adds the server
 * credential, which must be in place before the upload starts.
 */
using Enums;
using Ostrelan.Contracts;
using Ostrelan.Game.Tests.Backend;
using Ostrelan.Platform;
using Ostrelan.Platform.Promises;
using Tavrin.Network;
using VeskCo.Device;
using VeskCo.Osk.Data;
using VeskCo.Web;

namespace Ostrelan.Game.Tests.Match;

/// <summary>After a match the dedicated server's statistics reach the players' accounts under the names the client reads, and rank and XP move.</summary>
public sealed class BackendStatisticsTests : AccountTest
{
    public BackendStatisticsTests() => StartServices();

    /// <summary>
    /// Supplies just what the upload needs from a match player: id, team, role and battle figures.
    /// The remaining members return fixed values or do nothing, so no soldier has to be spawned.
    /// </summary>
    private sealed class Soldier(string id, Team team, IBattleLogPlayerStats? battle) : IMatchPlayer, IPlayerStats
    {
        private readonly SceneObject _object = new(id);

        public string PlayerId => id;
        public bool IsLocalPlayer => false;
        public bool IsLoaded => true;
        public int EntityId => 0;
        public NetworkManager? NetworkManager => null;
        public Transform Transform => _object.Transform;
        public string Name => id;
        public Team Team => team;
        public Role Role => Role.Rifle;
        public bool IsNPC => false;
        public bool IsReady => true;
        public bool IsDead => false;
        public int Life => 100;
        public int MaxLife => 100;
        /// <summary>
        /// Without battle figures this is null although BattleStats still holds an empty record.
        /// The idle player uses this to stand for someone in the match who has no statistics.
        /// </summary>
        public IPlayerStats? PlayerStats => battle is null ? null : this;
        public IBattleLogPlayerStats BattleStats { get; set; } = battle ?? new BattleLogPlayerStats();
        public event Action<IMatchCharacter>? Hit { add { } remove { } }
        public float GetParameterValue(string paramName, float defaultValue, bool suppressErrors = false) => defaultValue;
        public NetworkConnection? Controller => null;
        public void AssignControl(NetworkConnection? connection) { }
        public void TakeControl() { }
        public void Sync(int damage, int kills) { }
        public void Dispose() { }
    }

    /// <summary>The dedicated server's calls: its credential on each request.</summary>
    private sealed class ServerTransport(IHttpTransport inner, string credential) : IHttpTransport
    {
        /// <summary>
        /// Sends a copy of the call with the credential added after the existing headers; the
        /// caller's own call object is left as it was.
        /// </summary>
        public void Send(HttpCall call, Action<HttpAnswer> done) =>
            inner.Send(call with { Headers = [.. call.Headers, new(LocalServices.ServerCredentialHeader, credential)] }, done);
    }

    /// <summary>
    /// The device id has to be stored before the account is composed and logged in, since it
    /// decides whose account this is. Using the same device name again returns to the same account,
    /// which is how StatsOf gets figures loaded by a new login and not those held from before the
    /// match.
    /// </summary>
    private (string Id, Account Account) Player(string device)
    {
        Preferences.SetString(MockDeviceIdentification.DeviceIdKey, device);
        var account = Compose();
        Await(account.Service.LogInAndFetchUser(true, true, false, null));
        AwaitQuiet();
        return (account.Service.GetAccountId()!, account);
    }

    private VeskCo.Models.UserStatsModel StatsOf(string device) => Player(device).Account.Stats;

    [Fact]
    public void A_matchs_results_reach_the_winners_and_losers_statistics_and_move_rank_and_xp()
    {
        var (winner, _) = Player("winner");
        var (loser, _) = Player("loser");
        var (idle, _) = Player("idle");
        // The transport is static, so it serves the server API calls made after this point. The
        // credential is trimmed because a line end from the file would not belong in a header
        // value.
        Tavrin.API.Server.Transport = new ServerTransport(Http, File.ReadAllText(Path.Combine(ServicesDir, "server_credential")).Trim());
        var players = new IMatchPlayer[]
        {
            new Soldier(winner, Team.Team1, new BattleLogPlayerStats { Kills = 2, Score = 40, XP = 700, TotalXP = 800, Shots = 10, HeadShots = 1, BodyShots = 3, KillAssists = 1 }),
            new Soldier(loser, Team.Team2, new BattleLogPlayerStats { Kills = 1, Score = 15, XP = 120, TotalXP = 120, SuppressionKillAssists = 2 }),
            new Soldier(idle, Team.Team2, null),
            new Soldier("", Team.Team2, null),
        };

        // The list also holds a soldier with an empty id, who has no account to credit; the upload
        // as a whole must still succeed.
        var done = new BackendStatisticsService(() => BackendUrl).UpdateUsersStatistics(players, Team.Team1, VictoryType.Elimination);
        // Frames have to be run for the promise to settle. The wait ends on success or failure
        // alike, and the check after it tells the two apart.
        Main.PumpUntil(() =>
        {
            Frame();
            return done.State != PromiseState.Pending;
        });
        Assert.Equal((true, ""), done.Value);

        var won = StatsOf("winner");
        // The stored 800 is TotalXP, not the 700 in XP.
        Assert.Equal((1, 1, 0, 2, 40, 800), (won.GamesPlayed, won.GamesWon, won.GamesLost, won.Kills, won.Score, won.Xp));
        // 800 XP gives rank 2 with 50 left over, so the first rank used up 750. The loser's 120
        // falls short of that and stays whole at rank 1.
        Assert.Equal((2, 50), (won.Rank, won.RankXp));
        Assert.Equal((10, 1, 3, 1), (won.Shots, won.HeadShots, won.BodyShots, won.Assists));

        var lost = StatsOf("loser");
        Assert.Equal((1, 0, 1, 120, 1, 120, 2), (lost.GamesPlayed, lost.GamesWon, lost.GamesLost, lost.Xp, lost.Rank, lost.RankXp, lost.SuppressionAssists));

        var counted = StatsOf("idle");
        // Missing battle figures do not leave the player out: the game is counted, and as a loss,
        // because Team1 won and this soldier is in Team2.
        Assert.Equal((1, 1, 0, 1), (counted.GamesPlayed, counted.GamesLost, counted.Xp, counted.Rank));
    }
}
