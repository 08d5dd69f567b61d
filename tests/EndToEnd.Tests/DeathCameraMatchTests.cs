namespace Ostrelan.EndToEnd.Tests;

/// <summary>
/// A dedicated server and three headless clients on loopback: bob shoots down the first of the two teammates standing
/// in a file before him; the victim's client plays the death camera toward bob, then follows the live teammate, and
/// its quit while dead leaves the match's record.
/// </summary>
public sealed class DeathCameraMatchTests
{
    private static readonly TimeSpan Start = TimeSpan.FromSeconds(90);

    // As the duel's script aims: down to the stance's limit, then up to the chest of the enemy ahead (4 px short of
    // the duel's drag, which was measured with a 10 px drag threshold; the touch controls' threshold is 6 px here).
    private const string BobScript =
        """
        wait-log Game started
        seconds 1
        repeat-until-log was killed by
        press 0.75 0.2
        drag 0 -300 5
        release
        press 0.75 0.8
        drag -3.2 144.3 13
        release
        seconds 1
        press-on Shoot
        frames 2
        release
        seconds 0.4
        end
        """;

    private const string VictimScript =
        """
        wait-log Game started
        wait-log SPECTATING: 
        seconds 1
        press-on Home Button
        release
        wait-log Asking before quitting the match
        seconds 1
        press-on Right Button
        release
        seconds 60
        quit 3
        """;

    [Fact]
    public async Task A_killed_client_watches_its_killer_then_follows_a_live_teammate_and_quitting_leaves_the_record()
    {
        await using var match = await LocalMatch.Record(MatchContent.Line, MatchContent.LineMap, "alice:1", "bob:1", "carol:1");
        GameProcess server = match.StartServer(timeLimit: 180, warmup: 1, "alice", "bob", "carol");
        foreach (string player in new[] { "alice", "bob", "carol" })
            match.SetClientSettings(player, ("AutoShoot", 0));
        string victimScript = match.WriteFile("victim.txt", VictimScript);
        var teammates = new Dictionary<string, GameProcess>
        {
            ["alice"] = match.StartClient("alice", "--input-script", victimScript),
            ["carol"] = match.StartClient("carol", "--input-script", victimScript),
        };
        GameProcess bob = match.StartClient("bob", "--input-script", match.WriteFile("bob.txt", BobScript));

        string victim = "?", survivor = "?";
        int exit;
        try
        {
            await server.WaitForLine("was killed by bob", Start);
            victim = server.HasLine("Player alice was killed by bob") ? "alice" : "carol";
            survivor = victim == "alice" ? "carol" : "alice";
            GameProcess client = teammates[victim];
            await client.WaitForLine("Death camera: back along the bullet to bob", Start);
            await client.WaitForLine("SPECTATING: " + survivor.ToUpperInvariant(), Start);
            await client.WaitForLine("Leaving the match at the player's request", Start);
            exit = await client.WaitForExit(Start);
        }
        catch (Exception e) when (e is TimeoutException or Xunit.Sdk.XunitException)
        {
            throw new Xunit.Sdk.XunitException($"{e.Message}\n--- server:\n{server.Output}\n--- alice:\n{teammates["alice"].Output}\n--- carol:\n{teammates["carol"].Output}\n--- bob:\n{bob.Output}");
        }
        // Left before the end: status 1; the record no longer holds the victim, so nothing offers a reconnect, and the
        // teammate is still in, never spectating.
        GameProcess left = teammates[victim];
        Assert.True(exit == 1, left.Output);
        Assert.False(left.HasLine("Could not delete the current game"), left.Output);
        Assert.False(match.IsPresent(victim));
        Assert.True(match.IsPresent(survivor));
        Assert.False(teammates[survivor].HasLine("SPECTATING:"), teammates[survivor].Output);
    }
}
