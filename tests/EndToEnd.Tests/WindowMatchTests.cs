namespace Ostrelan.EndToEnd.Tests;

/// <summary>
/// A match through the dedicated server with a player in the game window: its input, played from a script as
/// a player's mouse and keys would give it, steps, aims and fires at the enemy standing in front, a headless
/// client, until the enemy falls, and both clients see it dead.
/// </summary>
public sealed class WindowMatchTests
{
    private static readonly TimeSpan Start = TimeSpan.FromSeconds(90);

    // As a player would: a few steps, then before each pair of shots the aim set afresh (each shot kicks the view),
    // dragged down to the stance's limit, then up to the chest of the enemy in front and a degree to the left
    // against the breath's steady drift to the right (about half a degree a second, which otherwise turns the view
    // off the enemy within half a minute of misses), and held still a moment for the spread that aiming opens to close.
    private const string Script =
        """
        wait-log Game started
        seconds 1
        key W 0.3
        key S 0.3
        repeat-until-log was killed by alice
        press 0.75 0.2
        drag 0 -300 5
        release
        press 0.75 0.8
        drag -3.3 148.3 13
        release
        seconds 1
        press-on Shoot
        frames 2
        release
        seconds 0.4
        press-on Shoot
        frames 2
        release
        seconds 0.3
        end
        """;


    [SkippableFact]
    public async Task The_window_player_shoots_the_headless_enemy_in_front_and_both_clients_see_it_dead()
    {
        VirtualScreen.Require();
        await using var match = await LocalMatch.Record(MatchContent.Duel, MatchContent.DuelMap, "alice:1", "bob:7");
        GameProcess server = match.StartServer(timeLimit: 120, warmup: 1, "alice", "bob");
        GameProcess bob = match.StartClient("bob");
        GameProcess alice = match.StartWindowClient("alice", "--input-script", match.WriteFile("duel.txt", Script));

        try
        {
            await alice.WaitForLine("Game started", Start);
            await bob.WaitForLine("Game started", Start);
            await server.WaitForLine("Player bob was killed by alice", Start);
            await alice.WaitForLine("Player bob was killed by alice", Start);
            await bob.WaitForLine("Player bob was killed by alice", Start);
        }
        catch (Exception e) when (e is TimeoutException or Xunit.Sdk.XunitException)
        {
            throw new Xunit.Sdk.XunitException($"{e.Message}\n--- alice:\n{alice.Output}\n--- bob:\n{bob.Output}");
        }
        Assert.True(server.HasLine("Player bob took"), server.Output);
    }
}
