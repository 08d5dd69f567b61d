/*
 * Tests how BundleListDocument.Read turns the JSON list of a commit into bundle records, and how
 * BundleSizeUtils adds up their sizes. Entry and List assemble the JSON, so a test states only the
 * part it varies. Reading also compares each entry with the files and preferences in
 * BundleStorage, which decides whether a bundle is current, can use a delta, or needs the full
 * file. A malformed list is refused as a whole with BundleListException.
 */
using System.Text.Json;
using VeskCo.Osk.Loading;

namespace Ostrelan.Game.Tests.Content.Download;

public sealed class BundleListDocumentTests : GameTest
{
    private const string Sha = "aa00000000000000000000000000000000000000000000000000000000000000";

    /// <summary>
    /// Gives a new object on each access, but over the same directory and preference store.
    /// </summary>
    private BundleStorage Storage => new(Path.Combine(TempDir, "device"), Ostrelan.Platform.Preferences.Store);

    /// <summary>
    /// The file name is serialized as JSON so that any text stays well formed; size is inserted
    /// without quotes, as a number.
    /// </summary>
    private static string Entry(string file, string hash = "1", string sha = Sha, string platform = "Android", string size = "10") =>
        $$"""{"file":{{JsonSerializer.Serialize(file)}},"hash":"{{hash}}","sha256":"{{sha}}","size":{{size}},"platform":"{{platform}}"}""";

    /// <summary>
    /// The extra "other" key checks that unknown fields are ignored.
    /// </summary>
    private static string List(string hashes, string patches = "") => $$"""{"hashes":[{{hashes}}],"patches":[{{patches}}],"other":1}""";

    public static TheoryData<string, string, string[]> Readable() => new()
    {
        { "other platform only", List(Entry("b", platform: "iOS")), [] },
        { "one of each platform", List(Entry("a") + "," + Entry("a", platform: "iOS")), ["a"] },
        { "list order kept", List(Entry("z") + "," + Entry("a")), ["z", "a"] },
    };

    [Theory]
    [MemberData(nameof(Readable))]
    public void Android_entries_become_records_in_list_order(string what, string body, string[] names)
    {
        var bundles = BundleListDocument.Read(body, "c1", Storage);
        // SequenceEqual checks order as well as content: z before a must stay so, with no sorting.
        Assert.True(names.SequenceEqual(bundles.Keys), what);
    }

    [Fact]
    public void A_size_beyond_32_bits_counts_as_0()
    {
        // 4294967296 is 2 to the power of 32, one more than an unsigned 32-bit number can hold.
        // The entry is kept with size 0 and the list is not refused.
        var bundles = BundleListDocument.Read(List(Entry("big", size: "4294967296")), "c1", Storage);
        Assert.Equal(0, bundles["big"].Size);
    }

    /// <summary>
    /// The third row is an object but has no "patches", and gets the same message as an array.
    /// </summary>
    [Theory]
    [InlineData("not json", "not JSON")]
    [InlineData("[]", "not an object")]
    [InlineData("{\"hashes\":[]}", "not an object")]
    [InlineData("unsafe name", "\"../prefs.json\"")]
    [InlineData("duplicate", "\"a\" twice")]
    [InlineData("a partial file's name", "\"a_temp\", whose ending is kept")]
    [InlineData("missing hash", "no hash and SHA-256 for \"a\"")]
    [InlineData("missing sha", "no hash and SHA-256 for \"a\"")]
    [InlineData("unsafe old commit", "\"..\"")]
    public void A_list_holding_a_bad_entry_is_refused_naming_it(string what, string expected)
    {
        // The named cases are expanded into a list; any other text is used as the body itself.
        // Several put a valid "a" before the bad entry, so that one bad entry is seen to reject
        // the whole list.
        string body = what switch
        {
            "unsafe name" => List(Entry("a") + "," + Entry("../prefs.json")),
            "duplicate" => List(Entry("a") + "," + Entry("a")),
            "a partial file's name" => List(Entry("a") + "," + Entry("a_temp")),
            "missing hash" => List(Entry("a", hash: "")),
            "missing sha" => List(Entry("a", sha: "")),
            "unsafe old commit" => List(Entry("a"), """{"platform":"Android","patch":"a_delta","old_commit":"..","size":3}"""),
            _ => what,
        };
        var e = Assert.Throws<BundleListException>(() => BundleListDocument.Read(body, "c1", Storage));
        Assert.Contains(expected, e.Message);
        Assert.Empty(Directory.GetFiles(Path.Combine(TempDir, "device")));
    }

    [Fact]
    public void A_delta_is_used_only_from_the_commit_on_the_device_and_an_installed_current_file_joins_the_new_commit()
    {
        var storage = Storage;
        byte[] installed = [1, 2, 3, 4];
        File.WriteAllBytes(Path.Combine(storage.Directory, "a"), installed);
        // The stored hash differs from the listed "1", so a is outdated, and its commit c0 decides
        // which delta fits.
        storage.Preferences.SetString(Bundle.LocalHashPrefix + "a", "old");
        storage.Preferences.SetString(Bundle.CommitPrefix + "a", "c0");
        File.WriteAllBytes(Path.Combine(storage.Directory, "b"), installed);
        // For b the stored hashes equal the listed ones, so it is current although its recorded
        // commit is still c0.
        storage.Preferences.SetString(Bundle.LocalHashPrefix + "b", BundleHashes.Xxh32(installed));
        storage.Preferences.SetString(Bundle.LocalShaPrefix + "b", BundleHashes.Sha256(installed));
        storage.Preferences.SetString(Bundle.CommitPrefix + "b", "c0");

        // For a, the first delta starts from the wrong commit and the second is for another
        // platform; the third fits, hence the download size of 5.
        string patches = string.Join(",",
            """{"platform":"Android","patch":"a_delta","old_commit":"c9","size":3}""",
            """{"platform":"iOS","patch":"a_delta","old_commit":"c0","size":4}""",
            """{"platform":"Android","patch":"a_delta","old_commit":"c0","size":5}""",
            """{"platform":"Android","patch":"b_delta","old_commit":"c9","size":6}""");
        var bundles = BundleListDocument.Read(
            List(Entry("a") + "," + Entry("b", BundleHashes.Xxh32(installed), BundleHashes.Sha256(installed), size: "4"), patches), "c1", storage);

        Assert.True(bundles["a"].HasPatch);
        Assert.Equal(5, bundles["a"].DownloadSize);
        Assert.Equal("c0", bundles["a"].LocalCommit);
        Assert.False(bundles["b"].HasPatch);
        Assert.True(bundles["b"].IsLatest);
        Assert.Equal("c1", bundles["b"].LocalCommit);
    }

    /// <summary>
    /// A new bundle needs its full 100. With a delta of 30 the need is 100 + 30 = 130, and the 80
    /// already on the device are not deducted. A current bundle needs nothing.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 0, false, 100)]
    [InlineData(100, 80, 30, false, 130)]
    [InlineData(100, 100, 0, true, 0)]
    public void The_disk_space_needed_covers_the_growth_and_the_largest_passing_need(long size, long local, long patch, bool latest, long expected)
    {
        var bundle = new MockBundle(size).SimulateLocalSize(local);
        if (patch > 0)
            bundle.SimulatePatch(patch);
        if (latest)
            bundle.SimulateLastest();
        Assert.Equal(expected, BundleSizeUtils.GetRequiredBytesForDownload([bundle]));
        // The download size follows the same cases: 0 when current, else the delta's 30 if there
        // is one, else the full 100.
        Assert.Equal(latest ? 0 : patch > 0 ? patch : size, BundleSizeUtils.GetDownloadSize([bundle]));
    }
}
