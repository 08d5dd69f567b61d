namespace Ostrelan.EndToEnd.Tests;

/// <summary>
/// A spy plane through the dedicated server on the outpost: Alice (a 2010 unit whose ability is the spy plane)
/// plays in the window with Carol on her team; Bob is on the other. Every client flies the plane; only the
/// minimaps of Alice's team reveal the enemies, and the server flies nothing.
/// </summary>
public sealed class SpyplaneMatchTests
{
    private static readonly TimeSpan Start = TimeSpan.FromSeconds(90);

    private const string Script =
        """
        wait-log Game started
        seconds 1
        press-on Ability
        frames 2
        release
        wait-log reveals
        seconds 2
        """;

    [SkippableFact]
    public async Task A_spy_plane_flies_on_every_client_and_marks_the_enemies_on_its_own_team_s_minimaps_only()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Assert.True(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")), "CI must run the tests under a virtual screen (xvfb-run).");
            Skip.If(true, "No display available.");
        }
        // Teams alternate in the order given: Alice and Carol on team 1, Bob on team 2.
        await using var match = await LocalMatch.Record(MatchContent.Outpost, "outpost", "alice:6", "bob:7", "carol:1");
        GameProcess server = match.StartServer(timeLimit: 120, warmup: 1, "alice", "bob", "carol");
        GameProcess bob = match.StartClient("bob");
        GameProcess carol = match.StartClient("carol");
        GameProcess alice = match.StartWindowClient("alice", "--input-script", match.WriteFile("spyplane.txt", Script));

        try
        {
            await alice.WaitForLine("A spy plane of Team1 reveals 1 enemies", Start);
            await carol.WaitForLine("A spy plane of Team1 reveals 1 enemies", Start);
            foreach (GameProcess client in new[] { alice, bob, carol })
                await client.WaitForLine("Spy plane of Team1 takes off on lane 0", Start);
            // Bob's client has had the reveal's moment too: the ability has left its delay behind everywhere.
            await Task.Delay(TimeSpan.FromSeconds(1));
            Assert.False(bob.HasLine("reveals"), bob.Output);
            Assert.False(server.HasLine("takes off"), server.Output);
            Assert.False(server.HasLine("Plane Model Controller is null"), server.Output);
        }
        catch (Exception e) when (e is TimeoutException or Xunit.Sdk.XunitException)
        {
            throw new Xunit.Sdk.XunitException($"{e.Message}\n--- server:\n{server.Output}\n--- alice:\n{alice.Output}\n--- bob:\n{bob.Output}");
        }
    }

    // She waits long enough for Carol to have gone before she calls her plane.
    private const string LateScript =
        """
        wait-log Game started
        seconds 20
        press-on Ability
        frames 2
        release
        wait-log reveals
        seconds 2
        """;

    [SkippableFact]
    public async Task Planes_still_fly_on_every_client_after_another_spy_plane_player_has_left()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Assert.True(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")), "CI must run the tests under a virtual screen (xvfb-run).");
            Skip.If(true, "No display available.");
        }
        // Carol (team 1) brings a spy plane too, and leaves before Alice calls hers.
        await using var match = await LocalMatch.Record(MatchContent.Outpost, "outpost", "alice:6", "bob:7", "carol:12");
        GameProcess server = match.StartServer(timeLimit: 120, warmup: 1, "alice", "bob", "carol");
        GameProcess bob = match.StartClient("bob");
        GameProcess carol = match.StartClient("carol");
        GameProcess alice = match.StartWindowClient("alice", "--input-script", match.WriteFile("late.txt", LateScript));

        try
        {
            await alice.WaitForLine("Game started", Start);
            await carol.WaitForLine("Game started", Start);
            int disconnects = server.Count("disconnected");
            carol.Signal(GameProcess.SIGTERM);
            await server.WaitForMoreLines("disconnected", disconnects, TimeSpan.FromSeconds(60));
            Assert.False(bob.HasLine("takes off"), bob.Output);

            foreach (GameProcess client in new[] { alice, bob })
                await client.WaitForLine("Spy plane of Team1 takes off", Start);
            await alice.WaitForLine("A spy plane of Team1 reveals 1 enemies", Start);
            Assert.False(bob.HasLine("Plane Model Controller is null"), bob.Output);
        }
        catch (Exception e) when (e is TimeoutException or Xunit.Sdk.XunitException)
        {
            throw new Xunit.Sdk.XunitException($"{e.Message}\n--- server:\n{server.Output}\n--- alice:\n{alice.Output}\n--- bob:\n{bob.Output}");
        }
    }
}
