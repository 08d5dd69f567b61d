/*
 * Alice's client is driven by a script that sends Attack and then Help, and delivery is judged
 * from the log lines of the server and the clients. The expected lines are awaited first, ending
 * with the end of alice's script. Only then are absences and counts checked, because they prove
 * nothing until the messages have had time to arrive.
 */
namespace Ostrelan.EndToEnd.Tests;

/// <summary>
/// A dedicated server and three headless clients on loopback, alice and carol on one team and bob on the other:
/// alice's two quick messages (the second once the button's lock is over) reach her own feed and carol's, never bob's.
/// </summary>
public sealed class QuickMessageMatchTests
{
    private static readonly TimeSpan Start = TimeSpan.FromSeconds(90);

    /// <summary>
    /// The 3.5 seconds let the button's lock run out before Help, and the last 2 let Help arrive
    /// before the script reports its end.
    /// </summary>
    private const string AliceScript =
        """
        wait-log Game started
        seconds 1
        press-on Message Wheel Toggle
        frames 2
        release
        frames 2
        press-on Message Attack
        frames 2
        release
        seconds 3.5
        press-on Message Wheel Toggle
        frames 2
        release
        frames 2
        press-on Message Help
        frames 2
        release
        seconds 2
        """;

    [Fact]
    public async Task Quick_messages_reach_the_feeds_of_the_sender_s_team_only_the_sender_included()
    {
        // Teams alternate in this order, so alice and carol make up Team1, the 2 recipients in the
        // server's line.
        await using var match = await LocalMatch.Record(MatchContent.Trio, MatchContent.TrioMap, "alice:1", $"bob:{MatchContent.TrioTargetUnit}", "carol:1");
        GameProcess server = match.StartServer(timeLimit: 120, warmup: 1, "alice", "bob", "carol");
        foreach (string player in new[] { "alice", "bob", "carol" })
            match.SetClientSettings(player, ("AutoShoot", 0));
        GameProcess bob = match.StartClient("bob");
        GameProcess carol = match.StartClient("carol");
        GameProcess alice = match.StartClient("alice", "--input-script", match.WriteFile("alice.txt", AliceScript));

        try
        {
            await server.WaitForLine("Quick message Attack from alice to 2 of team Team1", Start);
            await alice.WaitForLine("Message feed: ALICE ATTACK!", Start);
            await carol.WaitForLine("Message feed: ALICE ATTACK!", Start);
            await carol.WaitForLine("Message feed: ALICE HELP!", Start);
            await alice.WaitForLine("Input script finished", Start);
        }
        catch (Exception e) when (e is TimeoutException or Xunit.Sdk.XunitException)
        {
            // A time-out alone does not show which process stalled, so the outputs are added.
            throw new Xunit.Sdk.XunitException($"{e.Message}\n--- server:\n{server.Output}\n--- alice:\n{alice.Output}\n--- carol:\n{carol.Output}");
        }
        Assert.False(bob.HasLine("Quick message received"), bob.Output);
        // The prefix matches both ATTACK and HELP, so a message shown twice would give 3.
        Assert.Equal(2, alice.Count("Message feed: ALICE"));
        Assert.False(server.HasLine("Quick message dropped"), server.Output);
    }
}
