/*
 * Writes small JSON files into a temporary data folder and checks what UserUnits and UserUtils
 * read from them. The constructor sets the data path, the account id and a table of two units, all
 * process-wide, and Dispose empties the table and clears the path again. Each file test writes its
 * input, calls the loader or reader, and then looks at the result and often at the log, because
 * bad input is meant to end in a logged message and empty data, not in an exception.
 */
using Ostrelan.Platform;
using Tavrin.API;
using VeskCo.Osk.Managers;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.Economy;

/// <summary>The owned units, user statistics and division brackets read from their files in the data folder.</summary>
public sealed class UserFilesTests : GameTest
{
    private const string User = "U-ME";

    /// <summary>
    /// The position in this list is the division index: Bronze 0, Silver 1, Gold 2. Gold differs
    /// from the others in each number, its version included, so a value read from the wrong entry
    /// shows.
    /// </summary>
    private const string Divisions = """
        {"divisions":[
          {"version":1,"name":"Bronze","n_levels":3,"trophy":{"min":0,"max":99,"win":30,"lose":-10,"draw":5}},
          {"version":1,"name":"Silver","n_levels":4,"trophy":{"min":100,"max":299,"win":25,"lose":-15,"draw":4}},
          {"version":2,"name":"Gold","n_levels":5,"trophy":{"min":300,"max":999,"win":20,"lose":-20,"draw":3}}]}
        """;

    public UserFilesTests()
    {
        Application.PersistentDataPath = TempDir;
        AccountPlayerPrefs.PlayerPrefsId = User;
        // Only units 1 and 2 exist. The tests use 77 and 99 as ids that the table does not know.
        Units.Instance.Load(PlainJson.Decode("""
            [{"id":1,"role":"rifle","nation":1,"hide":false,"tree":1,"level":0,"soldier_bundle":"none","soldier_asset":"none","primary_weapon":""},
             {"id":2,"role":"rezava","nation":1,"hide":false,"tree":2,"level":0,"soldier_bundle":"none","soldier_asset":"none","primary_weapon":""}]
            """)!);
        // The table's own complaints (no weapons loaded) are not this test's.
        Log.Clear();
    }

    public override void Dispose()
    {
        // Undone before the base class deletes the folder, so that no later test finds these units
        // or a path to a deleted folder.
        Units.Instance.Load(new List<object?>());
        Application.PersistentDataPath = null!;
        base.Dispose();
    }

    private static string PathOf(string name) => Path.Combine(TempDirOf(), name + ".json");

    /// <summary>
    /// Reads the process-wide path because the static helpers cannot reach the TempDir field. It is
    /// valid only after the constructor has set it.
    /// </summary>
    private static string TempDirOf() => Application.PersistentDataPath;

    private static void Write(string name, string text) => File.WriteAllText(PathOf(name), text);

    /// <summary>
    /// The unit value goes in without quotes, so 1 becomes a JSON number, while a caller that wants
    /// a string passes the quotes itself.
    /// </summary>
    private static string Unit(string id, string user, object unit) =>
        $"{{\"_id\":\"{id}\",\"user_id\":\"{user}\",\"unit_id\":{unit}}}";

    /// <summary>
    /// Three outcomes are told apart. A record of another account empties the result and deletes
    /// the file. An unknown unit id, 77, drops only its own record. A repeated unit or record id, a
    /// value of the wrong type or a wrong shape leaves no units but keeps the file.
    /// </summary>
    public static TheoryData<string, string[], bool, string?> UnitFiles => new()
    {
        // records, character ids kept, file kept, a line the log must carry
        { $"[{Unit("a", User, 1)},{Unit("b", User, 2)}]", ["a", "b"], true, "Loaded 2 user units." },
        { $"[{Unit("a", User, 1)},{Unit("b", "U-OTHER", 2)}]", [], false, null },
        { $"[{Unit("a", User, 1)},{Unit("x", User, 77)}]", ["a"], true, "Loaded 1 user units." },
        { $"[{Unit("a", User, 1)},{Unit("b", User, 1)}]", [], true, null },
        { $"[{Unit("a", User, 1)},{Unit("a", User, 2)}]", [], true, null },
        { $"[{Unit("a", User, "\"one\"")}]", [], true, "Trying to cast System.String to int" },
        { "{\"_id\":\"a\"}", [], true, null },
        { "[1,2]", [], true, null },
        { "not json", [], true, null },
    };

    [Theory]
    [MemberData(nameof(UnitFiles))]
    public void The_units_file_loads_only_this_accounts_known_units_and_a_bad_one_leaves_none(string records, string[] kept, bool fileKept, string? line)
    {
        var units = new UserUnits();
        Write(UserFiles.UnitsFile, records);
        units.Load();

        // The order counts as well: units come back in the order of the file.
        Assert.Equal(kept, units.All.Select(u => u.CharacterId));
        Assert.Equal(fileKept, File.Exists(PathOf(UserFiles.UnitsFile)));
        if (line is not null)
            Assert.Contains(Log.Lines, l => l.Message.Contains(line, StringComparison.Ordinal));
        if (kept.Length > 0)
        {
            // In the rows that keep units, record "a" holds unit 1, so the lookup by unit id and
            // the one by character id must return the same object.
            var first = units.GetPlayerCharacter(1)!;
            Assert.Same(first, units.GetPlayerCharacter("a"));
            Assert.Equal((1, User), (first.UnitDataId, first.PlayerId));
        }
        else
            Assert.Null(units.GetPlayerCharacter(1));
    }

    [Fact]
    public void A_missing_units_file_changes_nothing_and_a_linked_one_is_not_followed()
    {
        var units = new UserUnits();
        units.Load();
        Assert.Empty(Errors);

        string target = Path.Combine(TempDir, "elsewhere.json");
        // The target holds a valid record, so an empty result can come only from refusing the
        // link, not from bad content.
        File.WriteAllText(target, $"[{Unit("a", User, 1)}]");
        // Windows lets a process create links only with developer mode or raised rights, so there
        // this step can throw before anything is checked.
        File.CreateSymbolicLink(PathOf(UserFiles.UnitsFile), target);
        units.Load();
        Assert.Empty(units.All);
        Assert.Contains(Errors, e => e.Contains("is a link", StringComparison.Ordinal));
    }

    [Fact]
    public void An_owned_rezava_is_known_and_units_are_equal_by_their_own_id()
    {
        var rezava = new UserUnit("r", User, 2);
        Assert.True(rezava.IsRezava);
        // The user and the unit differ here and the two are still equal; below, only the id
        // differs and they are not.
        Assert.Equal(rezava, new UserUnit("r", "someone", 1));
        Assert.NotEqual(rezava, new UserUnit("s", User, 2));
        // An id missing from the table gives a null Unit and a logged error instead of an
        // exception.
        Assert.Null(new UserUnit("q", User, 99).Unit);
        Assert.Contains("Could not load unit 99", Errors);
    }

    [Theory]
    [InlineData(0, 0, "Bronze", 0, 99)]
    [InlineData(2, 0, "Gold", 300, 999)]
    [InlineData(1, 1, "Gold", 300, 999)]
    [InlineData(1, -1, "Bronze", 0, 99)]
    [InlineData(0, -1, null, 0, 0)]
    [InlineData(2, 1, null, 0, 0)]
    public void A_division_is_found_at_the_users_index_plus_the_offset(int division, int offset, string? name, int min, int max)
    {
        // Trophies stay at 120, inside Silver's range, in each row, yet division 0 must give
        // Bronze: the stored index decides, not the trophies. Index 1 with offset 1 gives 2, Gold,
        // while 0 - 1 and 2 + 1 fall outside 0 to 2 and give empty data.
        Write(UserFiles.InfoFile, $"{{\"username\":\"Ana\",\"gamesWon\":3,\"division\":{division},\"trophies\":120}}");
        Write(UserFiles.DivisionFile, Divisions);

        var data = UserUtils.GetUserDivisionData(offset);

        Assert.Equal(name is not null, data.HasData);
        Assert.Equal(name ?? string.Empty, data.Name);
        Assert.Equal((min, max), (data.MinTrophies, data.MaxTrophies));
        // Checked in both directions: the warning must appear for an index out of range and must
        // be absent when a bracket is found.
        Assert.Equal(name is null, Log.Lines.Any(l => l.Type == LogType.Warning && l.Message == "Wrong division index"));
        if (name == "Gold")
            Assert.Equal((2, 5, 20, -20, 3), (data.Version, data.NumLevels, data.TrophiesPerWin, data.TrophiesPerLose, data.TrophiesPerDraw));
    }

    [Fact]
    public void The_next_and_previous_divisions_are_one_step_away()
    {
        // Silver is the one bracket here with a neighbour on both sides.
        Write(UserFiles.InfoFile, "{\"division\":1}");
        Write(UserFiles.DivisionFile, Divisions);
        Assert.Equal("Gold", UserUtils.GetUserNextDivisionData().Name);
        Assert.Equal("Bronze", UserUtils.GetUserPreviousDivisionData().Name);
    }

    [Theory]
    [InlineData(null, "{\"divisions\":[]}")]
    [InlineData("not json", "{\"divisions\":[]}")]
    [InlineData("[1]", "{\"divisions\":[]}")]
    [InlineData("{\"division\":0}", "{\"divisions\":{}}")]
    [InlineData("{\"division\":0}", "{\"divisions\":[3]}")]
    [InlineData("{\"division\":0}", null)]
    public void A_missing_or_malformed_file_is_logged_and_gives_no_data(string? info, string? divisions)
    {
        // Null means the file is not written at all. The first three rows spoil the user file, the
        // last three the division file, by absence, by broken text or by a wrong JSON shape.
        if (info is not null)
            Write(UserFiles.InfoFile, info);
        if (divisions is not null)
            Write(UserFiles.DivisionFile, divisions);

        Assert.False(UserUtils.GetUserDivisionData(0).HasData);
        // Errors leaves out warnings, so the "Wrong division index" warning alone would not
        // satisfy this.
        Assert.NotEmpty(Errors);
    }

    [Fact]
    public void The_user_data_reads_its_members_and_a_missing_one_is_empty()
    {
        Write(UserFiles.InfoFile, "{\"username\":\"Ana\",\"gamesWon\":3,\"gamesTotal\":7,\"shotsHit\":40,\"shotsFired\":90,\"winStreak\":2,\"trophies\":120}");
        // The file has no division, and the 0 before the trophies is what its absence must read
        // as.
        Assert.Equal(new UserUtils.UserData("Ana", 3, 7, 40, 90, 2, 0, 120), UserUtils.GetUserData());
    }

    [Theory]
    [InlineData(200, true)]
    [InlineData(404, false)]
    public void Only_a_200_answer_replaces_the_user_file(int status, bool replaced)
    {
        Write(UserFiles.InfoFile, "{\"username\":\"old\"}");
        UserUtils.OnCurrentUserData(new API.Response(status, "{\"username\":\"new\"}"));
        // A null answer must change nothing: after a 200 the new file survives it, after a 404 the
        // old one does.
        UserUtils.OnCurrentUserData(null);
        Assert.Equal(replaced ? "new" : "old", UserUtils.GetUserData()!.username);
    }

    [Fact]
    public void Refreshing_from_the_retired_service_sends_nothing_and_keeps_the_file()
    {
        Write(UserFiles.InfoFile, "{\"username\":\"old\"}");
        UserUtils.UpdateLocalUserFromServer();
        Assert.Equal("old", UserUtils.GetUserData()!.username);
        // Compares the whole list, so a second error, such as one from a failed request, would
        // fail the test.
        Assert.Equal(["API CLASS IS DEPRECATED, USE SERVER CLASS INSTEAD"], Errors);
    }
}
