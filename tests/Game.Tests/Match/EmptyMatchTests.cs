/*
 * Drives a match session with one client and checks when the server unloads a match that has lost
 * its last connection. StartedMatch brings the session to a loaded match; the tests then cut the
 * client off, step game time and look at IsEnding and Unloads. The countdown applies only to a
 * started match, and a returning player stops it.
 */
using Ostrelan.Platform;

namespace Ostrelan.Game.Tests.Match;

/// <summary>A started match that nobody is connected to any more ends after a grace time.</summary>
public sealed class EmptyMatchTests : GameTest
{
    private static MatchSession StartedMatch(out TokenClient client)
    {
        // The caller owns the returned session and disposes it; the client is handed out so a test
        // can cut it off.
        var session = new MatchSession();
        session.Server.OnMatchReady(new[] { new Dictionary<string, object?> { ["playfab_id"] = "alice" } });
        client = session.Join(MatchSession.Game, "alice", session.Ticket("alice"));
        Assert.True(client.Admitted);
        session.Server.StartGame();
        session.Run(2.1);
        Assert.Equal(new[] { "nam" }, session.Match.Loads);
        return session;
    }

    [Theory(Timeout = 30_000)]
    [InlineData("closes its connection", 5f)]
    [InlineData("stops answering", 60f)]
    public async Task The_match_ends_on_time_once_its_last_player_is_gone(string how, float grace)
    {
        await Task.Yield();
        using MatchSession session = StartedMatch(out TokenClient client);

        if (how == "closes its connection")
            client.Manager.Disconnect();
        else
            client.Faults.Loss = 1;
        session.RunUntil(() => session.ServerManager.ConnectionsCount == 0, 400);
        float gone = Time.GameTime;
        client.Manager.Shutdown(true);

        // For a grace of 5 this allows 50 + 20 steps, or 7 seconds, so an end that is slightly
        // late fails on the range below, which shows the time.
        session.RunUntil(() => session.Match.Unloads.Count == 1, (int)(grace / 0.1f) + 20, step: 0.1f);
        // A second of slack: on a loaded machine the network thread can report the loss a few frames late.
        // Game time is a float sum of steps, so the lower bound allows its rounding.
        Assert.InRange(Time.GameTime - gone, grace - 1e-3f, grace + 1f);
        Assert.Equal(0f, session.Match.Unloads.Single());
    }

    [Fact(Timeout = 30_000)]
    public async Task A_player_who_comes_back_within_the_grace_time_keeps_the_match_going()
    {
        await Task.Yield();
        using MatchSession session = StartedMatch(out TokenClient client);
        client.Faults.Loss = 1;
        session.RunUntil(() => session.ServerManager.ConnectionsCount == 0, 400);
        client.Manager.Shutdown(true);
        // Half of the 60 seconds a silent player is allowed, so the match is ending but not yet
        // unloaded.
        session.Run(30, step: 0.1f);
        Assert.True(session.Server.IsEnding);

        TokenClient back = session.Join(MatchSession.Game, "alice", session.Ticket("alice"));
        Assert.True(back.Admitted);
        // 30 seconds before the return and 40 after it exceed the 60, so a countdown that had kept
        // running would have unloaded the match.
        session.Run(40, step: 0.1f);

        Assert.False(session.Server.IsEnding);
        Assert.Empty(session.Match.Unloads);
    }

    [Fact(Timeout = 20_000)]
    public async Task A_match_that_has_not_started_is_not_ended_when_its_players_leave()
    {
        await Task.Yield();
        using var session = new MatchSession();
        session.Server.OnMatchReady(new[] { new Dictionary<string, object?> { ["playfab_id"] = "alice" } });
        TokenClient client = session.Join(MatchSession.Game, "alice", session.Ticket("alice"));
        client.Manager.Disconnect();
        session.RunUntil(() => session.ServerManager.ConnectionsCount == 0, 400);
        // Longer than the 5 seconds a started match gets after a closed connection.
        session.Run(6);

        Assert.False(session.Server.IsEnding);
        Assert.Empty(session.Match.Unloads);
    }
}
