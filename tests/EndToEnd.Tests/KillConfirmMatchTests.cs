namespace Ostrelan.EndToEnd.Tests;

/// <summary>
/// A dedicated server and three headless clients on loopback, each played by a script: carol's rifle hits bob once,
/// then alice's kills him. The killer's client confirms the kill with the rewards table's XP and asks for the
/// hit and kill one-shots; the earlier hitter's client shows the assist. The clients' audio records hold the
/// one-shots and the body's fall; the server's stays empty.
/// </summary>
public sealed class KillConfirmMatchTests
{
    private static readonly TimeSpan Start = TimeSpan.FromSeconds(90);

    // As the duel's window script aims: down to the stance's limit, then up to the chest of the enemy ahead.
    private const string Aim =
        """
        press 0.75 0.2
        drag 0 -300 5
        release
        press 0.75 0.8
        drag -3.3 148.3 13
        release
        seconds 1
        """;

    private const string CarolScript =
        $"""
        wait-log Game started
        seconds 1
        repeat-until-log damage from carol
        {Aim}
        press-on Shoot
        frames 2
        release
        seconds 1.5
        end
        """;

    private const string AliceScript =
        $"""
        wait-log Game started
        wait-log damage from carol
        repeat-until-log was killed by
        {Aim}
        press-on Shoot
        frames 2
        release
        seconds 0.4
        end
        """;

    [Fact]
    public async Task The_killer_s_client_confirms_the_kill_with_its_xp_and_sounds_and_the_earlier_hitter_s_shows_the_assist()
    {
        await using var match = await LocalMatch.Record(MatchContent.Trio, MatchContent.TrioMap, "alice:1", $"bob:{MatchContent.TrioTargetUnit}", "carol:1");
        GameProcess server = match.StartServer(timeLimit: 120, warmup: 1, "alice", "bob", "carol");
        // Nobody fires but by the scripts: auto-shoot off, and bob has none.
        foreach (string player in new[] { "alice", "bob", "carol" })
            match.SetClientSettings(player, ("AutoShoot", 0));
        string bobAudio = match.WriteFile("bob-audio.txt", string.Empty), aliceAudio = match.WriteFile("alice-audio.txt", string.Empty);
        GameProcess bob = match.StartClient("bob", "--audio-record", bobAudio);
        GameProcess carol = match.StartClient("carol", "--input-script", match.WriteFile("carol.txt", CarolScript));
        GameProcess alice = match.StartClient("alice", "--input-script", match.WriteFile("alice.txt", AliceScript), "--audio-record", aliceAudio);

        try
        {
            await server.WaitForLine("damage from carol", Start);
            await server.WaitForLine("Player bob was killed by alice", Start);
            await alice.WaitForLine($"Kill banner: CONFIRMED KILL BOB +{MatchContent.RewardXp("kill")}", Start);
            // Carol's misses may have passed close enough to suppress bob, and the banner ranks suppression over a hit.
            await carol.WaitForLine("KILL ASSIST BOB +", Start);
            // Each client logs the kill when its own copy of the match hears of it, which can trail the server.
            await bob.WaitForLine("Hit sound: player killed (bob)", Start);
            await alice.WaitForLine("Hit sound: enemy killed (bob)", Start);
        }
        catch (Exception e) when (e is TimeoutException or Xunit.Sdk.XunitException)
        {
            throw new Xunit.Sdk.XunitException($"{e.Message}\n--- server:\n{server.Output}\n--- alice:\n{alice.Output}\n--- carol:\n{carol.Output}\n--- bob:\n{bob.Output}");
        }
        Assert.True(carol.HasLine($"Kill banner: KILL ASSIST BOB +{MatchContent.RewardXp("kill_assists")}")
            || carol.HasLine($"Kill banner: SUPPRESSION KILL ASSIST BOB +{MatchContent.RewardXp("suppression_kill_assists")}"), carol.Output);
        // The killer heard its hits and the kill; the victim its own; nobody else's client banners or hears them.
        Assert.True(alice.HasLine("Hit sound: enemy hit (bob)") || carol.HasLine("Hit sound: enemy hit (bob)"), alice.Output);
        Assert.True(carol.HasLine("Hit sound: enemy hit (bob)"), carol.Output);
        Assert.False(carol.HasLine("Hit sound: enemy killed"), carol.Output);
        Assert.False(bob.HasLine("Kill banner:"), bob.Output);
        Assert.False(server.HasLine("Hit sound:") || server.HasLine("Kill banner:"), server.Output);

        // Each line: time, clip, source, group, volume, kind; a client may still be writing the frame of the kill.
        // The one-shots go through the group the map's routing names; bob's fall is heard on his client and his killer's.
        await Heard(aliceAudio, f => f[1] == "enemy_killed" && f[3] == "Master/SFX", f => f[1] == "foley_body_fall" && f[2] == "CharacterAudio");
        await Heard(bobAudio, f => f[1] == "player_killed" && f[3] == "Master/SFX", f => f[1] == "foley_body_fall");
        Assert.True(File.Exists(match.ServerAudioRecord), "The server wrote no audio record");
        Assert.Equal(string.Empty, File.ReadAllText(match.ServerAudioRecord));
    }

    private static async Task Heard(string file, params Func<string[], bool>[] expected)
    {
        string[][] lines = [];
        for (var waited = System.Diagnostics.Stopwatch.StartNew(); waited.Elapsed < TimeSpan.FromSeconds(20); await Task.Delay(200))
        {
            lines = File.ReadAllLines(file).Select(l => l.Split('\t')).Where(f => f.Length == 6).ToArray();
            if (expected.All(e => lines.Any(e)))
                return;
        }
        Assert.Fail($"{file} lacks an expected sound:\n" + string.Join("\n", lines.Select(f => string.Join(' ', f))));
    }
}
