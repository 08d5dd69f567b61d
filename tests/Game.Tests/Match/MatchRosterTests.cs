/*
 * Exercises the roster of loaded match players and what an engine reset does to it and to the game
 * record. A stub player with fixed answers is reported as loaded, forgotten or gone, and the
 * assertions compare what a listener heard with who is still listed. Roster and record are both
 * reached through static members, so the tests look them up again after a reset rather than
 * trusting a reference taken earlier.
 */
using Enums;
using Ostrelan.Platform;
using Tavrin.Network;

namespace Ostrelan.Game.Tests.Match;

public sealed class MatchRosterTests : GameTest
{
    private sealed class Soldier(string id) : IMatchPlayer
    {
        private readonly SceneObject _object = new(id);

        public string PlayerId => id;
        public bool IsLocalPlayer => false;
        public bool IsLoaded => true;
        public int EntityId => 0;
        public NetworkManager? NetworkManager => null;
        public Transform Transform => _object.Transform;
        public string Name => id;
        public Team Team => Team.Team1;
        public Role Role => Role.Rifle;
        public bool IsNPC => false;
        public bool IsReady => true;
        public bool IsDead => false;
        public int Life => 100;
        public int MaxLife => 100;
        public IPlayerStats? PlayerStats => null;
        /// <summary>
        /// The accessors are empty because the interface demands the event but the stub never
        /// raises it; subscribers are dropped.
        /// </summary>
        public event Action<IMatchCharacter>? Hit { add { } remove { } }
        public float GetParameterValue(string paramName, float defaultValue, bool suppressErrors = false) => defaultValue;
        public NetworkConnection? Controller => null;
        public void AssignControl(NetworkConnection? connection) { }
        public void TakeControl() { }
    }

    [Fact]
    public void A_late_listener_first_hears_the_soldiers_still_loaded_then_each_new_one()
    {
        var roster = MatchRoster.Current;
        Soldier alice = new("alice"), bob = new("bob"), carol = new("carol");
        roster.Loaded(alice);
        roster.Loaded(bob);
        Assert.True(roster.Forget(bob));
        roster.Gone(bob);

        var heard = new List<string>();
        // Subscribing replays alice alone, as bob has left. Each of carol's two loads then raises
        // the event, yet she is listed once.
        roster.PlayerLoaded += p => heard.Add(p.PlayerId);
        roster.Loaded(carol);
        roster.Loaded(carol);

        Assert.Equal(["alice", "carol", "carol"], heard);
        Assert.Equal([alice, carol], roster.LoadedPlayers);
        Assert.False(roster.Forget(bob));
    }

    [Fact]
    public void A_new_world_starts_with_an_empty_roster_and_a_fresh_game_record()
    {
        MatchRoster.Current.Loaded(new Soldier("alice"));
        GameInfo before = PersistentData.GameInfo;
        before.GameID = "g1";
        before.SetGameState(GameInfo.Game.Main);

        // The old record is held across the reset so that NotSame can tell a new instance from a
        // cleared one.
        Engine.Reset(manualClock: true);

        Assert.Empty(MatchRoster.Current.LoadedPlayers);
        Assert.NotSame(before, PersistentData.GameInfo);
        Assert.Null(PersistentData.GameInfo.GameID);
        Assert.Equal(GameInfo.Game.Loading, PersistentData.GameInfo.GameState);
    }
}
