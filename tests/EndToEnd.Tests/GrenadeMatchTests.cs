namespace Ostrelan.EndToEnd.Tests;

/// <summary>
/// A grenade through the dedicated server: Alice (a 2010 rifleman, whose ability is the grenade) plays in the window
/// and throws from the ability button at her feet, towards Bob in front of her; Carol stands behind a wall within
/// the blast, Dan, Alice's teammate, beside it. Frozen past the time-out during the cooldown, Alice's client
/// reconnects and takes the cooldown's state, charges and time spent from the server again.
/// </summary>
public sealed class GrenadeMatchTests
{
    private static readonly TimeSpan Start = TimeSpan.FromSeconds(90);

    // Looking down as far as the stance lets her, she throws the grenade into the ground between her and Bob.
    private const string Script =
        """
        wait-log Game started
        seconds 1
        press 0.75 0.2
        drag 0 -300 5
        release
        seconds 0.5
        press-on Ability
        frames 2
        release
        wait-log took 50 damage
        seconds 30
        """;

    [SkippableFact]
    public async Task A_grenade_from_the_ability_button_damages_the_enemy_in_sight_only_stresses_the_one_behind_the_wall_and_a_reconnected_thrower_sees_the_cooldown()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Assert.True(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")), "CI must run the tests under a virtual screen (xvfb-run).");
            Skip.If(true, "No display available.");
        }
        // Teams alternate in the order given: Alice and Dan on team 1, Bob and Carol on team 2.
        await using var match = await LocalMatch.Record(MatchContent.Grenade, MatchContent.GrenadeMap, "alice:2", "bob:7", "dan:3", "carol:9");
        GameProcess server = match.StartServer(timeLimit: 120, warmup: 1, "alice", "bob", "dan", "carol");
        GameProcess bob = match.StartClient("bob");
        GameProcess carol = match.StartClient("carol");
        GameProcess dan = match.StartClient("dan");
        GameProcess alice = match.StartWindowClient("alice", "--input-script", match.WriteFile("grenade.txt", Script));
        string alicesId = match.UserId("alice");

        try
        {
            await alice.WaitForLine("Game started", Start);
            await server.WaitForLine("Grenade of alice exploded", Start);
            string blast = server.Output.Split('\n').First(l => l.Contains("Grenade of alice exploded", StringComparison.Ordinal));
            // Alice stands in her own blast too, and is struck like an enemy; her teammate Dan is spared.
            string damaged = blast[(blast.IndexOf("damaged ", StringComparison.Ordinal) + 8)..blast.IndexOf(';', StringComparison.Ordinal)];
            string stressed = blast[(blast.IndexOf("stressed ", StringComparison.Ordinal) + 9)..];
            Assert.Contains("bob", damaged, StringComparison.Ordinal);
            Assert.DoesNotContain("carol", damaged, StringComparison.Ordinal);
            Assert.Contains("bob", stressed, StringComparison.Ordinal);
            Assert.Contains("carol", stressed, StringComparison.Ordinal);
            Assert.DoesNotContain("dan", blast, StringComparison.Ordinal);
            await server.WaitForLine("Player bob took 50 damage from alice", Start);
            Assert.False(server.HasLine("Player carol took"), server.Output);

            // Back after the time-out, her button asks again and shows the cooldown from the server's answer.
            string cooldown = $"Ability of {alicesId} synchronised: Cooldown, 2 charges";
            int reconnected = alice.Count("Reconnected after"), disconnects = server.Count("disconnected");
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
            await alice.WaitForMoreLines("Reconnected after", reconnected, Start);
            await alice.WaitForLine(cooldown, Start);
        }
        catch (Exception e) when (e is TimeoutException or Xunit.Sdk.XunitException)
        {
            throw new Xunit.Sdk.XunitException($"{e.Message}\n--- server:\n{server.Output}\n--- alice:\n{alice.Output}");
        }
    }
}
