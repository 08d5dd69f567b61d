/*
 * Checks the two state tables of GameInfo, one for the match and one for Kestrom, and what Init
 * does to a record. The match table is tested with every pair of states: Reach walks a fresh
 * record to the first, then the test tries the second and compares result, state and log with
 * Allowed.
 */
using State = GameInfo.Game;
using Kestrom = GameInfo.Kestrom;

namespace Ostrelan.Game.Tests.Match;

public sealed class GameInfoTests : GameTest
{
    /// <summary>
    /// Taken from the enum, so a state added there is tested at once, and Reach must be able to get
    /// to it.
    /// </summary>
    private static readonly State[] All = Enum.GetValues<State>();

    // Every allowed move of the match state; every other move between two different states is refused.
    private static readonly HashSet<(State, State)> Allowed = new()
    {
        (State.Loading, State.Main),
        (State.Main, State.ConnectingToGame),
        (State.ConnectingToGame, State.GameStarted),
        (State.ConnectingToGame, State.Main),
        (State.GameStarted, State.GameEnded),
        (State.GameEnded, State.Loading),
    };

    public static TheoryData<State, State> Pairs()
    {
        var data = new TheoryData<State, State>();
        foreach (State from in All)
        {
            foreach (State to in All)
                data.Add(from, to);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void The_match_state_moves_only_along_the_allowed_transitions(State from, State to)
    {
        var info = new GameInfo();
        Reach(info, from);
        // The walk logs its own changes, which would spoil the checks below.
        Log.Clear();

        bool changed = info.SetGameState(to);

        // Staying in a state counts as success but logs nothing. Main to GameStarted is refused:
        // the result is false, the state stays Main and one error names both.
        bool expected = from == to || Allowed.Contains((from, to));
        Assert.Equal(expected, changed);
        Assert.Equal(expected ? to : from, info.GameState);
        if (from == to)
            Assert.Empty(Log.Lines);
        else if (expected)
            Assert.Equal("Changed GameState to " + to, Log.Lines.Single().Message);
        else
            Assert.Equal(new[] { $"GameState cannot go from state {from} to {to}" }, Errors);
    }

    [Fact]
    public void Init_resets_the_record_and_returns_to_loading_from_anywhere()
    {
        var info = new GameInfo { GameID = "g", GamePort = 9, Map = "x", TimeLimit = 300 };
        // GameStarted to Loading is not an allowed move, so Init cannot depend on the table that
        // SetGameState keeps.
        Reach(info, State.GameStarted);

        info.Init();

        Assert.Equal((State.Loading, "", 0, "nam", 300), (info.GameState, info.GameID, info.GamePort, info.Map, info.TimeLimit));
        // Without Init the id is null, not empty.
        Assert.Null(new GameInfo().GameID);
    }

    [Theory]
    [InlineData(Kestrom.Disconnected, Kestrom.Authenticated, false)]
    [InlineData(Kestrom.Disconnected, Kestrom.Connected, true)]
    [InlineData(Kestrom.Connected, Kestrom.Authenticated, true)]
    [InlineData(Kestrom.Authenticated, Kestrom.Connected, false)]
    [InlineData(Kestrom.Authenticated, Kestrom.Disconnected, true)]
    public void The_kestrom_state_has_its_own_table(Kestrom from, Kestrom to, bool allowed)
    {
        var info = new GameInfo();
        // Authenticated is refused straight from Disconnected, so it is reached through Connected.
        if (from != Kestrom.Disconnected)
            info.SetKestromState(Kestrom.Connected);
        if (from == Kestrom.Authenticated)
            info.SetKestromState(Kestrom.Authenticated);

        Assert.Equal(allowed, info.SetKestromState(to));
        Assert.Equal(allowed ? to : from, info.KestromState);
    }

    /// <summary>Walks the usual course of a game up to <paramref name="state"/>.</summary>
    private static void Reach(GameInfo info, State state)
    {
        // For ConnectingToGame the steps are Loading, Main, ConnectingToGame; the first relies on
        // a fresh record accepting Loading.
        State[] course = { State.Loading, State.Main, State.ConnectingToGame, State.GameStarted, State.GameEnded };
        foreach (State step in course.TakeWhile(s => s != state).Append(state))
            Assert.True(info.SetGameState(step));
    }
}
