namespace Ostrelan.Platform.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ostrelan-prefs-").FullName;

    private string PathOf(string name = "prefs.json") => Path.Combine(_dir, name);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Values_survive_a_save_and_reload_with_their_types()
    {
        var store = new PreferenceStore(PathOf());
        store.SetInt("count", 3);
        store.SetFloat("volume", 0.5f);
        store.SetFloat("whole", 2f);
        store.SetString("name", "Ådne \"quoted\"");
        store.SetFloat("nan", float.NaN);
        store.SetFloat("far", float.NegativeInfinity);
        store.Save();

        var reloaded = new PreferenceStore(PathOf());
        Assert.Equal(3, reloaded.GetInt("count"));
        Assert.Equal(0.5f, reloaded.GetFloat("volume"));
        Assert.Equal(2f, reloaded.GetFloat("whole"));
        Assert.Equal(0, reloaded.GetInt("whole", 0));
        Assert.Equal("Ådne \"quoted\"", reloaded.GetString("name"));
        Assert.Equal(7, reloaded.GetInt("name", 7));
        Assert.Equal(1.5f, reloaded.GetFloat("count", 1.5f));
        Assert.True(float.IsNaN(reloaded.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, reloaded.GetFloat("far"));
    }

    [Fact]
    public void Delete_and_delete_all_persist()
    {
        var store = new PreferenceStore(PathOf());
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.Save();
        store.DeleteKey("a");
        store.Save();
        Assert.False(new PreferenceStore(PathOf()).HasKey("a"));
        Assert.True(new PreferenceStore(PathOf()).HasKey("b"));
        store.DeleteAll();
        store.Save();
        Assert.Empty(new PreferenceStore(PathOf()).Keys);
    }

    [Fact]
    public void A_save_interrupted_half_way_leaves_the_old_file()
    {
        var store = new PreferenceStore(PathOf());
        store.SetString("profile", "old");
        store.Save();

        store.SetString("profile", "new");
        store.SaveInterrupt = _ => throw new IOException("power lost");
        Assert.Throws<IOException>(() => store.Save());

        Assert.Equal("old", new PreferenceStore(PathOf()).GetString("profile"));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
        Assert.True(store.IsDirty);

        store.SaveInterrupt = null;
        store.Save();
        Assert.Equal("new", new PreferenceStore(PathOf()).GetString("profile"));
    }

    public static TheoryData<string> DamagedFiles =>
    [
        "truncated", "not JSON", "an array root", "a number root", "a null root", "empty", "a key twice",
        "a text with a lone surrogate", "past the size cap", "unreadable",
    ];

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_set_aside_and_the_store_starts_empty(string damage)
    {
        var files = new FaultyFiles();
        byte[] content = damage switch
        {
            "truncated" => "{\"int\": {\"a\": 1"u8.ToArray(),
            "not JSON" => "\u0000\u0001garbage"u8.ToArray(),
            "an array root" => "[1,2,3]"u8.ToArray(),
            "a number root" => "5"u8.ToArray(),
            "a null root" => "null"u8.ToArray(),
            "empty" => [],
            "a key twice" => "{\"int\": {\"a\": 1, \"a\": 2}}"u8.ToArray(),
            "a text with a lone surrogate" => "{\"string\": {\"s\": \"\\ud800\"}}"u8.ToArray(),
            _ => "{\"int\": {\"a\": 1}}"u8.ToArray(),
        };
        File.WriteAllBytes(PathOf(), content);
        if (damage == "past the size cap")
        {
            using var grow = new FileStream(PathOf(), FileMode.Open);
            grow.SetLength(PreferenceStore.MaxFileBytes + 1);
            content = File.ReadAllBytes(PathOf());
        }

        if (damage == "unreadable")
            files.ReadFailure = new UnauthorizedAccessException("Access to the path is denied.");

        var store = new PreferenceStore(PathOf(), files);

        Assert.Empty(store.Keys);
        Assert.False(store.IsInMemoryOnly);
        Assert.False(File.Exists(PathOf()));
        Assert.Equal(content, File.ReadAllBytes(PathOf() + ".corrupt"));
        store.SetInt("fresh", 1);
        store.Save();
        Assert.Equal(1, new PreferenceStore(PathOf()).GetInt("fresh"));
    }

    [Fact]
    public void A_second_damage_keeps_the_first_copy()
    {
        File.WriteAllText(PathOf(), "first");
        _ = new PreferenceStore(PathOf());
        File.WriteAllText(PathOf(), "second");
        _ = new PreferenceStore(PathOf());

        Assert.Equal("first", File.ReadAllText(PathOf() + ".corrupt"));
        Assert.Equal("second", File.ReadAllText(PathOf() + ".corrupt.1"));
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_set_aside_is_said_and_left_while_the_store_keeps_to_memory()
    {
        File.WriteAllText(PathOf(), "[damaged]");
        var files = new FaultyFiles { MoveFailure = new UnauthorizedAccessException("read-only folder") };
        var lines = new List<string>();
        PlatformLog.LogHandler listen = (message, _, _) =>
        {
            if (message.Contains(_dir, StringComparison.Ordinal))
                lock (lines)
                    lines.Add(message);
        };
        PlatformLog.MessageReceived += listen;
        PreferenceStore store;
        try
        {
            store = new PreferenceStore(PathOf(), files);
        }
        finally
        {
            PlatformLog.MessageReceived -= listen;
        }

        Assert.True(store.IsInMemoryOnly);
        var line = Assert.Single(lines);
        Assert.Contains("could not be set aside", line);
        Assert.Contains("read-only folder", line);
        Assert.DoesNotContain("moved to", line);

        store.SetString("name", "kept in memory");
        store.Save();
        Assert.Equal("kept in memory", store.GetString("name"));
        Assert.Equal("[damaged]", File.ReadAllText(PathOf()));
        Assert.False(File.Exists(PathOf() + ".corrupt"));
    }

    [Fact]
    public void Saving_where_a_folder_stands_in_the_file_s_place_is_said_once_and_the_values_stay_in_memory()
    {
        Directory.CreateDirectory(PathOf());
        var lines = new List<string>();
        PlatformLog.LogHandler listen = (message, _, _) =>
        {
            if (message.Contains(_dir, StringComparison.Ordinal))
                lock (lines)
                    lines.Add(message);
        };
        PlatformLog.MessageReceived += listen;
        var store = new PreferenceStore(PathOf());
        try
        {
            store.SetInt("volume", 7);
            store.Save();
            store.SetString("name", "later");
            store.Save();
        }
        finally
        {
            PlatformLog.MessageReceived -= listen;
        }

        var line = Assert.Single(lines);
        Assert.Contains("cannot be written", line, StringComparison.Ordinal);
        Assert.True(store.IsInMemoryOnly);
        Assert.Equal((7, "later"), (store.GetInt("volume"), store.GetString("name")));
        Assert.True(Directory.Exists(PathOf()));
        Assert.Empty(Directory.GetFiles(_dir));
    }

    [Fact]
    public void A_byte_order_mark_is_read_not_taken_for_damage()
    {
        File.WriteAllBytes(PathOf(), [0xEF, 0xBB, 0xBF, .. "{\"int\": {\"a\": 7}}"u8]);
        var store = new PreferenceStore(PathOf());
        Assert.Equal(7, store.GetInt("a"));
        Assert.False(File.Exists(PathOf() + ".corrupt"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_save_never_opens_what_lies_at_its_temporary_name(bool link)
    {
        var store = new PreferenceStore(PathOf());
        store.SetString("a", "old");
        store.Save();
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(PathOf(), UnixFileMode.UserRead | UnixFileMode.UserWrite);
        var outside = Path.Combine(_dir, "outside.txt");
        File.WriteAllText(outside, "not yours");
        var planted = new List<string>();
        var files = new FaultyFiles
        {
            BeforeNextCreate = path =>
            {
                planted.Add(path);
                if (link)
                    File.CreateSymbolicLink(path, outside);
                else
                    File.WriteAllText(path, "stale");
                if (!link && !OperatingSystem.IsWindows())
                    File.SetUnixFileMode(path, (UnixFileMode)0b110_110_110);
            },
        };

        store = new PreferenceStore(PathOf(), files);
        store.SetString("a", "new");
        store.Save();

        Assert.Equal("new", new PreferenceStore(PathOf()).GetString("a"));
        Assert.Equal("not yours", File.ReadAllText(outside));
        Assert.Equal(link ? "not yours" : "stale", File.ReadAllText(planted[0]));
        Assert.Equal(2, files.Created.Count);
        if (!OperatingSystem.IsWindows())
        {
            // The final file's permissions from the start, not the stale file's.
            Assert.All(files.Created, c => Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, c.Mode));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(PathOf()));
        }
    }

    [Fact]
    public void Rows_of_the_wrong_kind_are_skipped_and_the_rest_kept()
    {
        File.WriteAllText(PathOf(), "{\"format\":1,\"int\":{\"a\":\"x\",\"b\":4,\"big\":1e20},\"string\":{\"s\":5,\"t\":\"ok\"}}");
        var store = new PreferenceStore(PathOf());
        Assert.False(store.HasKey("a"));
        Assert.False(store.HasKey("big"));
        Assert.Equal(4, store.GetInt("b"));
        Assert.False(store.HasKey("s"));
        Assert.Equal("ok", store.GetString("t"));
    }
}
