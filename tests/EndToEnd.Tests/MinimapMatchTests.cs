namespace Ostrelan.EndToEnd.Tests;

/// <summary>
/// A dedicated server and two headless clients on loopback on the trio map, where alice (team 1) spawns 3 m from
/// bob (team 2): the server spots bob for alice's team, so her minimap shows him and, once she has turned him off
/// her screen, an edge marker points at him; when she has run far enough the server unspots him and both go.
/// </summary>
public sealed class MinimapMatchTests
{
    private static readonly TimeSpan Start = TimeSpan.FromSeconds(90);

    // Turn a little at a time until bob leaves the screen, then walk away from him until he is no longer spotted.
    private const string AliceScript =
        """
        wait-log Game started
        wait-log Minimap shows enemy bob
        repeat-until-log Edge marker shows bob
        press 0.75 0.5
        drag -120 0 6
        release
        seconds 0.5
        end
        repeat-until-log Minimap hides enemy bob
        key W 1
        end
        seconds 1
        """;

    [Fact]
    public async Task An_enemy_the_server_spots_shows_on_the_spotting_side_s_minimap_and_edge_markers_and_leaves_both_once_unspotted()
    {
        await using var match = await LocalMatch.Record(MatchContent.Trio, MatchContent.TrioMap, "alice:1", $"bob:{MatchContent.TrioTargetUnit}");
        GameProcess server = match.StartServer(timeLimit: 180, warmup: 1, "alice", "bob");
        // Nobody fires, or firing would show the shooter as well as spotting does.
        foreach (string player in new[] { "alice", "bob" })
            match.SetClientSettings(player, ("AutoShoot", 0));
        GameProcess bob = match.StartClient("bob");
        GameProcess alice = match.StartClient("alice", "--input-script", match.WriteFile("alice.txt", AliceScript));

        try
        {
            await alice.WaitForLine("Minimap shows enemy bob", Start);
            await alice.WaitForLine("Edge marker shows bob", Start);
            await alice.WaitForLine("Minimap hides enemy bob", Start);
            await alice.WaitForLine("Edge marker hides bob", Start);
            // Bob's own client never shows him as an enemy; the server builds no HUD at all.
            Assert.False(bob.HasLine("Minimap shows enemy bob"), bob.Output);
            Assert.False(server.HasLine("Minimap shows") || server.HasLine("Edge marker"), server.Output);
        }
        catch (Exception e) when (e is TimeoutException or Xunit.Sdk.XunitException)
        {
            throw new Xunit.Sdk.XunitException($"{e.Message}\n--- server:\n{server.Output}\n--- alice:\n{alice.Output}\n--- bob:\n{bob.Output}");
        }
    }
}
