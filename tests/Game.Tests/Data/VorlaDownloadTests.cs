/*
 * Exercises the path of a data table from a local host, through an obscured cache file, into
 * memory, and the ways that path can fail. The constructor publishes data version 3 with one
 * weapon and fetches the version list, because a static table is refused without a version. A test
 * then runs a download to its end with `Download`, or steps the enumerator once to see whether the
 * cache alone was enough. `Load` without arguments reads the cache file back, so it belongs after
 * a finished download. Preferences, `DataSettings` and the files in `DataDir` are shared between
 * successive table objects, which is how a second run is imitated.
 */
using Ostrelan.Platform;

namespace Ostrelan.Game.Tests.Data;

public sealed class VorlaDownloadTests : DataHostTest
{
    /// <summary>
    /// The raw literal leaves the escape for the JSON decoder: a high surrogate with no low one
    /// after it. The JSON is well formed in syntax, yet the string is not valid Unicode, so the
    /// tests expect it to be refused both from the host and from the cache.
    /// </summary>
    private const string LoneSurrogateJson = """[ { "id": "\ud800", "show_dispersion_circle": true, "show_dispersion_cross": false } ]""";
    private const string WeaponsJson = """[ { "id": "m14", "name": "M14", "show_dispersion_circle": true, "show_dispersion_cross": false } ]""";

    public VorlaDownloadTests()
    {
        // The versions must be written before they are fetched, and the weapons file must lie in
        // the folder named after the `data` value, here `json/3`.
        WriteDataVersions("""[ { "client": "44.0", "data": "3", "bundles": "b3" } ]""");
        WriteContent("json/3/weapons.json", WeaponsJson);
        FetchDataVersions();
        Assert.Equal("3", DataVersions.Version);
    }

    private string CacheFile => Path.Combine(DataDir, "weapons.json");

    [Fact]
    public void Downloaded_table_is_cached_and_a_second_run_is_served_from_the_cache_without_the_network()
    {
        var weapons = new Weapons();
        Download(weapons);
        Assert.False(weapons.HadError, weapons.Status);
        Assert.True(File.Exists(CacheFile));
        Assert.DoesNotContain("m14", File.ReadAllText(CacheFile)); // obscured, not plain JSON
        weapons.Load();
        Assert.Equal("M14", weapons.GetWeapon("m14")!.Name);

        // The next run: nothing listens any more, the preferences come back from their file.
        StopHost();
        Preferences.Open(Preferences.Store.FilePath);
        var again = new Weapons();
        var task = again.Download();
        // One step has to finish the job. With the host stopped a request could not succeed, so
        // being done without an error after a single step shows that the cache was accepted.
        task.MoveNext();
        Assert.True(again.IsDone);
        Assert.False(again.HadError);
        Assert.Equal("Checking weapons", again.Status);
        again.Load();
        Assert.Equal("M14", again.GetWeapon("m14")!.Name);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Each action receives the cache path and runs after a good download. The first five spoil the
    /// file itself; the last two ignore the path. Changing the static seed leaves the file intact
    /// but undecipherable, while the surrogate row saves a properly enciphered cache whose text
    /// cannot be decoded. Truncation keeps 12 base64 characters, which is 9 bytes and so not a
    /// whole number of eight-byte blocks.
    /// </summary>
    public static TheoryData<string, Action<string>> Damage => new()
    {
        { "garbage text", path => File.WriteAllText(path, "this is not base64 at all") },
        { "empty file", path => File.WriteAllText(path, string.Empty) },
        { "truncated", path => File.WriteAllText(path, File.ReadAllText(path)[..12]) },
        { "one flipped byte", path => FlipLastBlock(path) },
        { "binary junk", path => File.WriteAllBytes(path, [0xFF, 0x00, 0xFE, 0x01, 0x80]) },
        { "another seed", _ => DataSettings.CacheCipherSeed = [9, 9, 9, 9, 9, 9, 9, 9] },
        { "a lone surrogate", _ => VersionedData.Save("weapons", LoneSurrogateJson, "3") },
    };

    private static void FlipLastBlock(string path)
    {
        // The flip must happen on the decoded bytes, so that the file stays valid base64 and the
        // damage is met only when deciphering. Counted from the end, ^8 to ^1 are the last block,
        // which makes ^9 the final byte of the block before it.
        var bytes = Convert.FromBase64String(File.ReadAllText(path));
        bytes[^9] ^= 0x5A; // the last-but-one block: the last block's padding no longer deciphers
        File.WriteAllText(path, Convert.ToBase64String(bytes));
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void Damaged_cache_file_is_discarded_and_downloaded_again(string what, Action<string> damage)
    {
        var weapons = new Weapons();
        Download(weapons);
        damage(CacheFile);

        var again = new Weapons();
        var task = again.Download();
        // The single step only starts the new request. The enumerator is not advanced again;
        // completion arrives while `RunUntil` keeps the loop going.
        task.MoveNext();
        Assert.False(again.IsDone, what + ": the damaged cache must not count as current");
        RunUntil(() => again.IsDone);
        Assert.False(again.HadError, again.Status);
        again.Load();
        Assert.Equal("M14", again.GetWeapon("m14")!.Name);
        Assert.Contains(Errors, e => e.Contains("The cache of `weapons` is damaged", StringComparison.Ordinal));
    }

    [Fact]
    public void Load_without_a_readable_cache_logs_and_keeps_the_table()
    {
        var weapons = new Weapons();
        // The table is filled from decoded data in memory, without a download, so the weapon found
        // at the end can only come from this call and not from the cache.
        weapons.Load(Decode(WeaponsJson));
        File.WriteAllText(CacheFile, "damaged");
        weapons.Load();
        Assert.NotNull(weapons.GetWeapon("m14"));
        Assert.Contains(Errors, e => e.Contains("Missing data for `weapons`", StringComparison.Ordinal));
    }

    /// <summary>
    /// The `!` checks nothing at run time, so callers must pass JSON that decodes to a value and
    /// not the literal `null`.
    /// </summary>
    internal static object Decode(string json) => VeskCo.Utils.PlainJson.Decode(json)!;

    /// <summary>
    /// A null `content` deletes the file the constructor wrote, which gives the 404. The other rows
    /// are delivered successfully but hold cut-off JSON, a bare `null` or the lone surrogate, and
    /// all three must end in the same decoding error without creating a cache file.
    /// </summary>
    [Theory]
    [InlineData("json/3/weapons.json", null, "404 Not Found", "Could not download `weapons`: 404 Not Found")]
    [InlineData("json/3/weapons.json", "[ { \"id\": ", "Could not decode JSON", "Could not download `weapons`: could not read data")]
    [InlineData("json/3/weapons.json", "null", "Could not decode JSON", "Could not download `weapons`: could not read data")]
    [InlineData("json/3/weapons.json", LoneSurrogateJson, "Could not decode JSON", "Could not download `weapons`: could not read data")]
    public void Failed_download_reports_and_leaves_the_cache(string file, string? content, string error, string status)
    {
        var path = Path.Combine(ContentDir, file);
        if (content is null)
            File.Delete(path);
        else
            File.WriteAllText(path, content);

        var weapons = new Weapons();
        Download(weapons);
        Assert.True(weapons.HadError);
        Assert.Equal(error, weapons.Error);
        Assert.Equal(status, weapons.Status);
        Assert.False(File.Exists(CacheFile));
    }

    [Fact]
    public void A_completion_that_throws_ends_the_download_with_its_error()
    {
        // Storing the table's version stamp fails in a way the download does not expect.
        Preferences.Open(Preferences.Store.FilePath, new Ostrelan.Platform.Tests.Storage.FaultyFiles { MoveFailure = new InvalidOperationException("store broke") });
        var weapons = new Weapons();
        Download(weapons);

        Assert.True(weapons.HadError);
        Assert.Equal("store broke", weapons.Error);
        Assert.Equal("Could not download `weapons`: unexpected error", weapons.Status);
        Assert.Contains(Errors, e => e.Contains("Could not complete the download of `weapons`", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_data_version_static_tables_fail_without_asking_for_an_empty_version()
    {
        // A restarted session has fetched no data version yet; the data settings outlive it.
        VeskCo.Core.GameSession.Restart();
        // This file lies where a path without its version folder would lead. A download that went
        // ahead regardless could find it and succeed, so the expected error shows that the missing
        // version was noticed first.
        WriteContent("json/weapons.json", WeaponsJson);
        var weapons = new Weapons();
        weapons.Download().MoveNext();

        Assert.True(weapons.IsDone);
        Assert.True(weapons.HadError);
        Assert.Equal("No data version", weapons.Error);
        Assert.Equal("Could not download `weapons`: no data version", weapons.Status);
    }

    [Fact]
    public void Dynamic_key_is_fetched_on_every_download()
    {
        WriteContent("data/news_feed.json", """[ "first" ]""");
        var feed = new Feed();
        Download(feed);
        Assert.False(feed.HadError, feed.Status);
        feed.Load();
        Assert.Equal("first", feed.Text);

        WriteContent("data/news_feed.json", """[ "second" ]""");
        var task = feed.Download();
        // Still being unfinished after one step shows that the copy cached by the first download
        // was not taken as current, unlike that of a versioned table.
        task.MoveNext();
        Assert.False(feed.IsDone);
        RunUntil(() => feed.IsDone);
        feed.Load();
        Assert.Equal("second", feed.Text);
    }

    [Fact]
    public void Only_the_first_eight_characters_make_the_cipher_key_but_files_stay_apart()
    {
        // Both names begin with `table_on`, so they share a cipher key; reading back 1 and 2
        // separately shows that the file is chosen by the full name. Data saved as version 3 must
        // also come back as null when asked for as version 4.
        VersionedData.Save("table_one_long", "[1]", "3");
        VersionedData.Save("table_one_other", "[2]", "3");
        Assert.Equal(VersionedData.CipherBytes("table_one_long"), VersionedData.CipherBytes("table_on"));
        Assert.Equal(new List<object?> { 1 }, VersionedData.Load("table_one_long", "3"));
        Assert.Equal(new List<object?> { 2 }, VersionedData.Load("table_one_other", "3"));
        Assert.Null(VersionedData.Load("table_one_long", "4"));

        // A short text keeps the rest of the seed; the empty version's vector is the seed itself.
        Assert.Equal(DataSettings.DefaultSeed[2..], VersionedData.CipherBytes("ab")[2..]);
        Assert.Equal(DataSettings.DefaultSeed, VersionedData.CipherBytes(string.Empty));
    }

    private sealed class Feed : VorlaData
    {
        public string Text { get; private set; } = string.Empty;

        public override string Key => "news_feed";

        /// <summary>
        /// Expects a non-empty list: a first element that is not a string becomes empty text, but
        /// an empty list or another type throws.
        /// </summary>
        public override void Load(object data) => Text = ((List<object?>)data)[0] as string ?? string.Empty;
    }
}
