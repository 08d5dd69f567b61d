using Ostrelan.Contracts;

namespace Ostrelan.EndToEnd.Tests;

/// <summary>
/// Whole matches as separate processes on loopback: the local services record the match and issue the
/// tickets, a dedicated server runs it and two headless clients play it. Each match lasts a few seconds;
/// every wait has a deadline generous enough for a loaded machine, and every process is killed at the end.
/// </summary>
public sealed class LocalMatchTests
{
    private static readonly TimeSpan Start = TimeSpan.FromSeconds(90);
    private static readonly TimeSpan Finish = TimeSpan.FromSeconds(90);

    [Fact]
    public async Task Two_clients_play_a_match_that_ends_by_time_and_the_services_store_its_records()
    {
        await using var match = await LocalMatch.Record(MatchContent.Outpost, "outpost", "alice:1", "bob:7");
        GameProcess server = match.StartServer(timeLimit: 3, warmup: 1, "alice", "bob");
        GameProcess alice = match.StartClient("alice");
        GameProcess bob = match.StartClient("bob");

        await server.WaitForLine("Game started", Start);
        foreach (GameProcess client in new[] { alice, bob })
        {
            await client.WaitForLine("Load level: outpost", Start);
            await client.WaitForLine("Game started", Start);
        }
        Assert.Equal(0, await server.WaitForExit(Finish));
        Assert.True(server.HasLine("Match unloaded; the server stops"), server.Output);
        foreach (GameProcess client in new[] { alice, bob })
        {
            Assert.Equal(0, await client.WaitForExit(Finish));
            Assert.True(client.HasLine("Match over: None won by Time"), client.Output);
        }

        var (state, start, end, winner, victory) = match.StoredRecord();
        string[] players = [.. new[] { match.UserId("alice"), match.UserId("bob") }.Order(StringComparer.Ordinal)];
        Assert.Equal("ended", state);
        Assert.Equal(players, LocalMatch.PlayersOf(start!));
        Assert.Equal(players, LocalMatch.PlayersOf(end!));
        Assert.Equal("time", victory);
        // The outpost names no default winner: a draw on time.
        Assert.Equal(0, winner);

        // The server's statistics reach the players under the names the client reads, and the rank follows the XP.
        foreach (string name in new[] { "alice", "bob" })
        {
            var statistics = match.StoredStatistics(name);
            Assert.True(statistics.GetValueOrDefault("GamesPlayed") == 1 && statistics.GetValueOrDefault("GamesLost", -1) == 0
                && statistics.ContainsKey("XP") && statistics.GetValueOrDefault("Rank") >= 1 && statistics.GetValueOrDefault("RankXP", -1) >= 0,
                $"{name}: {string.Join(", ", statistics.Select(s => s.Key + "=" + s.Value))}");
        }
    }

    [Fact]
    public async Task A_team_whose_soldiers_spawn_inside_a_zone_wins_by_capture()
    {
        await using var match = await LocalMatch.Record(MatchContent.Capture, MatchContent.CaptureMap, "alice:1", "bob:7");
        GameProcess server = match.StartServer(timeLimit: 120, warmup: 1, "alice", "bob");
        GameProcess alice = match.StartClient("alice");
        GameProcess bob = match.StartClient("bob");

        await alice.WaitForLine("Game started", Start);
        Assert.Equal(0, await server.WaitForExit(Finish));
        Assert.Equal(0, await alice.WaitForExit(Finish));
        Assert.Equal(0, await bob.WaitForExit(Finish));
        Assert.True(alice.HasLine("Match over: Team1 won by Capture"), alice.Output);
        Assert.True(bob.HasLine("Match over: Team1 won by Capture"), bob.Output);

        var (state, _, end, winner, victory) = match.StoredRecord();
        Assert.Equal(("ended", 1L, "capture"), (state, winner, victory));
        var capturer = end!["players"]!.AsArray().Single(p => (string)p!["user_id"]! == match.UserId("alice"))!;
        Assert.True((bool)capturer["zone_captured"]!);
    }

    [Fact]
    public async Task A_client_frozen_past_the_time_out_rejoins_and_takes_back_its_soldier()
    {
        await using var match = await LocalMatch.Record(MatchContent.Outpost, "outpost", "alice:1", "bob:7");
        GameProcess server = match.StartServer(timeLimit: 30, warmup: 1, "alice", "bob");
        GameProcess alice = match.StartClient("alice");
        GameProcess bob = match.StartClient("bob");
        await alice.WaitForLine("Game started", Start);
        await bob.WaitForLine("Game started", Start);

        // Stopped, the client sends and reads nothing: the server gives its connection up after 5 s. A first
        // connection attempt that timed out under load may have been given up already: wait for the next one.
        int disconnects = server.Count("disconnected");
        string user = match.UserId("alice");
        int reassigned = server.Count("Re-assigning control of soldier " + user), reconnected = alice.Count("Reconnected after");
        alice.Signal(GameProcess.SIGSTOP);
        try
        {
            await server.WaitForMoreLines("disconnected", disconnects, TimeSpan.FromSeconds(60));
            await Task.Delay(TimeSpan.FromSeconds(1));
        }
        finally
        {
            alice.Signal(GameProcess.SIGCONT);
        }

        await server.WaitForMoreLines("Re-assigning control of soldier " + user, reassigned, Start);
        await alice.WaitForMoreLines("Reconnected after", reconnected, Start);
        // The soldier it had is the one it plays on: no second soldier was made for it.
        Assert.Equal(1, alice.Count("Loaded player alice"));
        Assert.Equal(0, await server.WaitForExit(Finish));
        Assert.Equal(0, await alice.WaitForExit(Finish));
        Assert.True(alice.HasLine("Match over: None won by Time"), alice.Output);
        Assert.Equal(0, await bob.WaitForExit(Finish));
    }

    [Fact]
    public async Task A_hostile_client_s_joins_to_everybody_and_refused_calls_neither_end_the_honest_client_s_match_nor_flood_the_log()
    {
        await using var match = await LocalMatch.Record(MatchContent.Outpost, "outpost", "alice:1", "bob:7");
        GameProcess server = match.StartServer(timeLimit: 20, warmup: 1, "alice", "bob");
        GameProcess alice = match.StartClient("alice");
        await alice.WaitForLine("Game started", Start);

        var ticket = match.Player("bob")["ticket"]!;
        var bobTicket = MatchTicket.FromParts((long)ticket["expiresAt"]!, Convert.FromBase64String((string)ticket["code"]!));
        using (var bob = new HostileClient(match.GameId, match.UserId("bob"), bobTicket, match.GamePort))
        {
            var deadline = DateTime.UtcNow + Start;
            while (!bob.Connected)
            {
                Assert.True(DateTime.UtcNow < deadline, "the hostile client never connected\n" + server.Output);
                await Task.Delay(50);
            }
            await Task.Delay(TimeSpan.FromSeconds(1));
            int before = server.Lines.Count();
            // 25 bursts of 128 calls over 5 s: joins to everybody on every entity, and calls refused for their sender or values.
            bob.Attack(25);
            while (bob.Bursts < 25 && bob.Connected)
            {
                Assert.True(DateTime.UtcNow < deadline, $"the hostile client stopped sending after {bob.Bursts} bursts (connected: {bob.Connected})\n{string.Join('\n', server.Lines.TakeLast(40))}");
                await Task.Delay(50);
            }
            await Task.Delay(TimeSpan.FromSeconds(1));
            int added = server.Lines.Count() - before;
            Assert.True(bob.Bursts >= 10, $"only {bob.Bursts} bursts went out before the server let the hostile client go");
            Assert.True(added <= 40, $"the server wrote {added} lines for {bob.Bursts * 128} hostile calls:\n{string.Join('\n', server.Lines.Skip(before))}");
            Assert.True(server.HasLine("Refused"), server.Output);
        }

        // The honest client stayed in its match to its end.
        Assert.Equal(0, await server.WaitForExit(Finish));
        Assert.Equal(0, await alice.WaitForExit(Finish));
        Assert.True(alice.HasLine("Match over: None won by Time"), alice.Output);
        // A client whose process stalls a second under load reconnects on its next datagram, which says nothing of
        // the hostile calls; it came back at once and never gave up.
        Assert.True(alice.Count("Reconnected after") <= 1, alice.Output);
        Assert.False(alice.HasLine("Could not reconnect"), alice.Output);
        Assert.False(alice.HasLine("Only game server should receive"), alice.Output);
    }
}
