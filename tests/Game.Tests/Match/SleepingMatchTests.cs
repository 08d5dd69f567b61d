using Ostrelan.Platform;

namespace Ostrelan.Game.Tests.Match;

/// <summary>
/// A dedicated server's match that is ready before anyone has joined sleeps without its map; the first player
/// to connect wakes it, and it then loads and plays as a match whose players were there from the start.
/// </summary>
public sealed class SleepingMatchTests : GameTest
{
    private static MatchSession ReadyMatch()
    {
        Config.SERVER = true;
        var session = new MatchSession();
        // As on the dedicated server: the server has started (and its data-version check with it) before its match comes.
        session.Frame();
        session.Server.OnMatchReady(new[]
        {
            new Dictionary<string, object?> { ["playfab_id"] = "alice" },
            new Dictionary<string, object?> { ["playfab_id"] = "bob" },
        });
        session.Server.StartGame();
        return session;
    }

    [Fact(Timeout = 30_000)]
    public async Task A_sleeping_match_wakes_on_the_first_join_and_loads_its_map_as_before()
    {
        await Task.Yield();
        using MatchSession session = ReadyMatch();
        session.Run(10, step: 0.1f);
        Assert.True(session.Server.IsAsleep);
        // The server's loop rests with it (a few frames a second) until the join wakes it.
        Assert.True(Engine.State<LoopRest>().Requested);
        Assert.Empty(session.Match.Loads);

        TokenClient alice = session.Join(MatchSession.Game, "alice", session.Ticket("alice"));
        Assert.True(alice.Admitted);
        session.RunUntil(() => !session.Server.IsAsleep, 50);
        Assert.False(Engine.State<LoopRest>().Requested);
        session.Run(1.9);
        Assert.Empty(session.Match.Loads);
        session.Run(0.2);
        Assert.Equal(new[] { "nam" }, session.Match.Loads);

        // A second player changes nothing; the match, now awake, no longer ends for want of players.
        TokenClient bob = session.Join(MatchSession.Game, "bob", session.Ticket("bob"));
        Assert.True(bob.Admitted);
        session.Run(70, step: 0.1f);
        Assert.Equal(new[] { "nam" }, session.Match.Loads);
        Assert.False(session.Server.IsEnding);
        Assert.Empty(session.Match.Unloads);
        Assert.Empty(Errors);
    }

    [Fact(Timeout = 30_000)]
    public async Task A_match_nobody_joins_ends_as_an_empty_match_does()
    {
        await Task.Yield();
        using MatchSession session = ReadyMatch();
        session.Run(GameServer.DroppedPlayersGrace - 1, step: 0.1f);
        Assert.Empty(session.Match.Unloads);

        session.Run(2, step: 0.1f);

        Assert.Equal(new[] { 0f }, session.Match.Unloads);
        Assert.Empty(session.Match.Loads);
    }

    [Fact(Timeout = 20_000)]
    public async Task A_match_whose_player_is_in_before_it_is_ready_loads_at_once()
    {
        await Task.Yield();
        Config.SERVER = true;
        using var session = new MatchSession();
        session.Server.OnMatchReady(new[] { new Dictionary<string, object?> { ["playfab_id"] = "alice" } });
        Assert.True(session.Join(MatchSession.Game, "alice", session.Ticket("alice")).Admitted);

        session.Server.StartGame();
        session.Run(2.1);

        Assert.False(session.Server.IsAsleep);
        Assert.Equal(new[] { "nam" }, session.Match.Loads);
    }
}
