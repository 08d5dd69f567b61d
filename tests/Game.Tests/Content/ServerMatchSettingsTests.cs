/*
 * Checks how a dedicated server's match is read by ServerMatchSettings, through FromEnvironment
 * and FromFile, and what happens when a value cannot be used. Each test sets environment variables
 * or writes a file into its own temporary directory, then reads the settings back. The variables
 * belong to the whole process, so Dispose clears them before another test can see them. A refusal
 * has two halves that are checked together: a null result, and a line in the inherited Errors list
 * that starts with a fixed prefix.
 */
using VeskCo.Osk.Server;

namespace Ostrelan.Game.Tests.Content;

/// <summary>The dedicated server's match from its start-up settings: a file or the environment, and what is refused.</summary>
public sealed class ServerMatchSettingsTests : GameTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no two cases share this directory.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("match-settings").FullName;

    public override void Dispose()
    {
        // Setting a variable to null deletes it. A file variable left behind would win over the
        // values that a later test sets.
        foreach (string name in new[] { ServerMatchSettings.FileVariable, ServerMatchSettings.GameIdVariable, ServerMatchSettings.MapVariable, ServerMatchSettings.TimeLimitVariable, ServerMatchSettings.WarmupVariable, ServerMatchSettings.PlayersVariable })
            Environment.SetEnvironmentVariable(name, null);
        Directory.Delete(_dir, true);
        base.Dispose();
    }

    [Fact]
    public void The_environment_names_the_match_and_its_players()
    {
        Environment.SetEnvironmentVariable(ServerMatchSettings.GameIdVariable, "local-1");
        Environment.SetEnvironmentVariable(ServerMatchSettings.MapVariable, "outpost");
        Environment.SetEnvironmentVariable(ServerMatchSettings.TimeLimitVariable, "20");
        Environment.SetEnvironmentVariable(ServerMatchSettings.WarmupVariable, "3");
        // The space after the comma is deliberate: the second player must still come out as "u2",
        // not " u2".
        Environment.SetEnvironmentVariable(ServerMatchSettings.PlayersVariable, "u1:c1:1, u2:c2:2");

        ServerMatchSettings match = ServerMatchSettings.FromEnvironment()!;
        match.Apply(PersistentData.GameInfo);

        Assert.Equal(("local-1", "outpost", 20, 3), (PersistentData.GameInfo.GameID, PersistentData.GameInfo.Map, PersistentData.GameInfo.TimeLimitOverride, PersistentData.GameInfo.WarmupOverride));
        // Each entry is user:character:team, so "u1:c1:1" becomes a record with u1, c1 and 1, in
        // the order of the variable.
        var records = match.MatchReadyRecords();
        Assert.Equal(["u1", "u2"], records.Select(r => r["playfab_id"]));
        Assert.Equal(["c1", "c2"], records.Select(r => r["playfab_unit_id"]));
        Assert.Equal([1, 2], records.Select(r => r["team"]));
    }

    [Fact]
    public void A_file_named_by_the_environment_takes_precedence_and_may_leave_the_time_to_the_map()
    {
        string path = Path.Combine(_dir, "match.json");
        File.WriteAllText(path, """{"gameId":"g-2","map":"outpost","players":[{"userId":"a","character":"x","team":2}]}""");
        Environment.SetEnvironmentVariable(ServerMatchSettings.FileVariable, path);
        // Set as well as the file, so the "g-2" asserted below can only have come from the file.
        Environment.SetEnvironmentVariable(ServerMatchSettings.GameIdVariable, "ignored");

        ServerMatchSettings match = ServerMatchSettings.FromEnvironment()!;

        Assert.Equal(("g-2", "outpost", (int?)null, (int?)null), (match.GameId, match.Map, match.TimeLimit, match.Warmup));
        Assert.Equal(new ServerMatchPlayer("a", "x", 2), Assert.Single(match.Players));
    }

    /// <summary>
    /// Each row spoils one value and keeps the others valid, so the reason must name that value. An
    /// entry with too few parts, such as "u:c", does not count as a player, while "u:c:3" is
    /// complete and fails on its team.
    /// </summary>
    [Theory]
    [InlineData("../etc", "outpost", "10", "u:c:1", "game id")]
    [InlineData("g", "maps/../x", "10", "u:c:1", "map")]
    [InlineData("g", "outpost", "ten", "u:c:1", "time limit")]
    [InlineData("g", "outpost", "-5", "u:c:1", "time limit")]
    [InlineData("g", "outpost", "10", "", "at least one player")]
    [InlineData("g", "outpost", "10", "u:c:3", "team 1 or 2")]
    [InlineData("g", "outpost", "10", "u:c", "at least one player")]
    public void Bad_values_are_refused_with_the_reason_and_give_no_match(string gameId, string map, string limit, string players, string reason)
    {
        Environment.SetEnvironmentVariable(ServerMatchSettings.GameIdVariable, gameId);
        Environment.SetEnvironmentVariable(ServerMatchSettings.MapVariable, map);
        Environment.SetEnvironmentVariable(ServerMatchSettings.TimeLimitVariable, limit);
        Environment.SetEnvironmentVariable(ServerMatchSettings.PlayersVariable, players);

        Assert.Null(ServerMatchSettings.FromEnvironment());
        Assert.Contains(Errors, e => e.StartsWith("The match settings are refused", StringComparison.Ordinal) && e.Contains(reason, StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows fail at different depths: text that does not parse, a team that is not a number,
    /// and a player that is not an object.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"gameId":"g","map":"m","players":[{"userId":"a","team":"red"}]}""")]
    [InlineData("""{"gameId":"g","map":"m","players":[5]}""")]
    public void A_damaged_file_is_refused(string text)
    {
        string path = Path.Combine(_dir, "bad.json");
        File.WriteAllText(path, text);

        Assert.Null(ServerMatchSettings.FromFile(path));
        Assert.Null(ServerMatchSettings.FromFile(Path.Combine(_dir, "missing.json")));
        // One refusal for the damaged file and one for the missing file: neither may throw or pass
        // silently.
        Assert.Equal(2, Errors.Count(e => e.StartsWith("The match settings are refused", StringComparison.Ordinal)));
    }
}
