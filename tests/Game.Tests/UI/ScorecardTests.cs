/*
 * Runs the scorecard and the prematch overview against a lobby list that the tests fill through
 * Join. The views get the list through a delegate and poll it on a timer, so a change made by a
 * test shows only after enough frames have passed. Soldiers are dispatch proxies: the views see a
 * match character, while the test sets life, death and counters on the same object through its
 * class type.
 */
using System.Reflection;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.Views;
using VeskCo.Osk.Data;
using VeskCo.Osk.UI;
using VeskCo.Osk.UI.Views;

namespace Ostrelan.Game.Tests.UI;

/// <summary>The match scorecard and the prematch overview over a lobby the test writes.</summary>
public sealed class ScorecardTests : GameTest
{
    private readonly List<LobbyEntry> _lobby = new();
    /// <summary>
    /// Soldiers by player id, so that a test can change one after Join without having kept the
    /// returned object.
    /// </summary>
    private readonly Dictionary<string, Soldier> _soldiers = new();
    private readonly ScorecardView _card;

    /// <summary>A soldier with only the life, death and counters the scorecard reads.</summary>
    public class Soldier : DispatchProxy
    {
        public int Life = 100;
        public bool Dead;
        public int Kills;
        public int Damage;

        /// <summary>
        /// A proxy must return a real value for a member of value type, as null cannot be unboxed,
        /// hence the default instance. Void is excluded because its type also reports itself as a
        /// value type but cannot be instantiated.
        /// </summary>
        protected override object? Invoke(MethodInfo? method, object?[]? args) => method!.Name switch
        {
            "get_Life" => Dead ? 0 : Life,
            "get_IsDead" => Dead,
            "get_PlayerStats" => Stats(),
            _ => method.ReturnType.IsValueType && method.ReturnType != typeof(void) ? Activator.CreateInstance(method.ReturnType) : null,
        };

        /// <summary>
        /// Makes a new proxy at each read. It points back to this soldier instead of copying
        /// numbers, so kills changed later show up in stats fetched earlier too.
        /// </summary>
        private IPlayerStats Stats()
        {
            var stats = Create<IPlayerStats, Counters>();
            ((Counters)(object)stats).Owner = this;
            return stats;
        }
    }

    /// <summary>
    /// Stands behind two interfaces: the player stats, and the battle stats reached from them. Both
    /// proxies share one Owner, which must be set before kills or damage are read.
    /// </summary>
    public class Counters : DispatchProxy
    {
        public Soldier? Owner;

        protected override object? Invoke(MethodInfo? method, object?[]? args)
        {
            if (method!.Name == "get_BattleStats")
            {
                var battle = Create<IBattleLogPlayerStats, Counters>();
                ((Counters)(object)battle).Owner = Owner;
                return battle;
            }
            return method.Name switch
            {
                "get_Kills" => Owner!.Kills,
                "get_Damage" => Owner!.Damage,
                _ => method.ReturnType.IsValueType && method.ReturnType != typeof(void) ? Activator.CreateInstance(method.ReturnType) : null,
            };
        }
    }

    public ScorecardTests()
    {
        var ui = ViewFactory.Create<UserInterface>(null, "Combat UI");
        _card = ScorecardTemplates.Build(ui);
        // The sources are set before the tree is initialised, so the card has them from its first
        // poll. The delegate returns the live list, which lets later joins reach the card without
        // further wiring.
        _card.LobbySource = () => _lobby;
        _card.LocalUserId = () => "me";
        ViewFactory.InitializeTree(ui);
        Frame();
    }

    private Soldier Join(string id, string name, Team team)
    {
        // The proxy and the soldier are one object seen through two types. The cast goes by way of
        // object because the interface has no conversion to the class that the compiler accepts
        // for every case.
        var proxy = DispatchProxy.Create<IMatchCharacter, Soldier>();
        var soldier = (Soldier)(object)proxy;
        _soldiers[id] = soldier;
        _lobby.Add(new LobbyEntry(id, name, Role.Rifle, "USA Rifleman 1960", 3, Nation.USA, team, proxy));
        return soldier;
    }

    /// <summary>
    /// Moves time in steps of 0.05 seconds rather than one jump, so that timers and slides run
    /// through their stages as they would in play.
    /// </summary>
    private static void Seconds(float seconds)
    {
        for (float t = 0f; t < seconds; t += 0.05f)
            Frame(0.05f);
    }

    private static string[] Names(ScoreCardGrid grid) => [.. grid.TeamMembers.Select(r => r.PlayerId)];

    [Fact]
    public void Two_players_of_one_name_keep_their_own_rows_and_a_joiner_mid_match_lands_in_his_team_next_refresh()
    {
        _card.IsActive.Value = true;
        Seconds(1f);
        Assert.Empty(_card.Team1Stats!.TeamMembers);

        Join("me", "Sam", Team.Team1).Kills = 1;
        // Both names show as SAM, so rows can be told apart only by id. Matching by name would mix
        // up the kills, which are checked as 2 and 7 further on.
        Join("other", "sam", Team.Team1).Kills = 4;
        Join("enemy", "Rex", Team.Team2);
        Seconds(0.4f);
        Assert.Equal(["me", "other"], Names(_card.Team1Stats));
        Assert.Equal(["enemy"], Names(_card.Team2Stats!));
        Assert.Equal(["SAM", "SAM"], _card.Team1Stats.TeamMembers.Select(r => r.PlayerName));
        Assert.True(_card.Team1Stats.TeamMembers[0].IsLocalUser);

        _soldiers["me"].Kills = 2;
        _soldiers["other"].Kills = 7;
        Seconds(1.1f);
        Assert.Equal([2, 7], _card.Team1Stats.TeamMembers.Select(r => r.Kills));
        Assert.Equal("SAM", _card.Team1Stats.Rows[1].PlayerName!.Text.Value);
        Assert.Equal("7", _card.Team1Stats.Rows[1].Kills!.Text.Value);

        Join("late", "Kit", Team.Team2);
        Seconds(1.1f);
        Assert.Equal(["enemy", "late"], Names(_card.Team2Stats));
        Assert.True(_card.Team2Stats.Rows[1].IsActive.Value);
    }

    [Fact]
    public void A_death_moves_the_row_to_the_end_of_its_grid_once_and_it_stays_marked_dead()
    {
        Join("me", "Me", Team.Team1);
        var first = Join("a", "Ann", Team.Team2);
        Join("b", "Ben", Team.Team2);
        _card.IsActive.Value = true;
        Seconds(0.5f);
        Assert.Equal(["a", "b"], Names(_card.Team2Stats!));

        first.Dead = true;
        Seconds(1.1f);
        Assert.Equal(["b", "a"], Names(_card.Team2Stats));
        Assert.True(_card.Team2Stats.TeamMembers[1].WasDead);
        Assert.Equal(["a"], _card.DeadPlayerIds);
        Assert.True(_card.Team2Stats.Rows[1].DeadLine!.Enabled);

        // Back to life and dead again: the row does not move a second time.
        first.Dead = false;
        // Ben dies while Ann lives, so b goes to the end and the order b, a becomes a, b. Ann's
        // second death must leave it so; another move would give b, a.
        _soldiers["b"].Dead = true;
        Seconds(1.1f);
        first.Dead = true;
        Seconds(1.1f);
        Assert.Equal(["a", "b"], Names(_card.Team2Stats));
        // Ann stays listed from her first death, so her second adds no duplicate.
        Assert.Equal(["a", "b"], _card.DeadPlayerIds);
        Assert.True(_card.Team2Stats.TeamMembers[0].WasDead);
    }

    [Fact]
    public void The_start_slides_the_card_away_and_the_show_signal_brings_it_back()
    {
        Join("me", "Me", Team.Team1);
        _card.IsActive.Value = true;
        Frame();
        _card.OnStartGame();
        Assert.True(_card.IsClosing);
        Seconds(0.5f);
        Assert.False(_card.IsActive.Value);
        // The slide moved the card, so its position must be back at zero once it is hidden, or the
        // next showing would start off its place.
        Assert.Equal(System.Numerics.Vector2.Zero, _card.RectTransform.AnchoredPosition);

        _card.ShowDuringCombat();
        Frame();
        Assert.True(_card.IsActive.Value);
        Assert.False(_card.IsClosing);
        Assert.Equal(["me"], Names(_card.Team1Stats!));
    }

    [Theory]
    [InlineData(5, "05")]
    [InlineData(12, "12")]
    public void Ranks_show_with_at_least_two_digits(int rank, string shown) => Assert.Equal(shown, ScoreCardGrid.GetFormattedRankString(rank));

    [Fact]
    public void The_overview_lists_the_own_team_first_polls_fast_until_it_has_a_member_and_swaps_a_leaver_for_a_joiner()
    {
        // Created inactive so that the sources are in place before the first poll.
        var overview = ViewFactory.Create<Overview>(null, "Overview", v => v.IsActive.Value = false);
        overview.LobbySource = () => _lobby;
        overview.LocalUserId = () => "me";
        ViewFactory.InitializeTree(overview);
        Join("enemy", "Rex", Team.Team2);
        overview.IsActive.Value = true;
        Frame(0.01f);
        // An enemy is already in the lobby, yet the short interval holds: what counts is whether
        // the own team is empty.
        Assert.InRange(overview.TimeUntilListUpdate, 0.2f, Overview.InitialListUpdateIntervalSecs);
        Assert.Empty(overview.MyTeamPlayers);

        Join("me", "Me", Team.Team1);
        Seconds(0.35f);
        Assert.Equal(["ME"], overview.MyTeamPlayers.Select(p => p.PlayerName));
        Assert.Equal(["REX"], overview.EnemyTeamPlayers.Select(p => p.PlayerName));
        // The update that found the own team's first member was timed while it was empty; the next waits a second.
        Seconds(0.35f);
        Assert.True(overview.TimeUntilListUpdate > 0.5f);

        // The leaver and the joiner change within one refresh, so the enemy count stays 1. An
        // update that compared counts alone would keep showing REX.
        _lobby.RemoveAll(e => e.Id == "enemy");
        Join("new", "Neo", Team.Team2);
        Seconds(1.1f);
        Assert.Equal(["NEO"], overview.EnemyTeamPlayers.Select(p => p.PlayerName));
    }

    [Fact]
    public void A_map_without_a_localised_name_shows_in_capitals()
    {
        // The text key is the map name in lower case behind a prefix, so Outpost finds
        // map_name_outpost. For harbour no text is set here and the name itself is put in
        // capitals.
        ViewResources.Dictionary(ViewResources.Texts).Set("map_name_outpost", "OPERATION OUTPOST");
        Assert.Equal("OPERATION OUTPOST", Overview.MapDisplayName("Outpost"));
        Assert.Equal("HARBOUR", Overview.MapDisplayName("harbour"));
    }
}
