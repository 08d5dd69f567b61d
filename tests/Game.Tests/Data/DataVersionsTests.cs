/*
 * Covers how DataVersions picks the entry for this build from data.json and what remains after a
 * failure. Each test writes the file into the served directory, fetches it over HTTP and reads the
 * static results. UpdateCheck is tested on top of that, by changing and then deleting the file
 * between runs.
 */
namespace Ostrelan.Game.Tests.Data;

public sealed class DataVersionsTests : DataHostTest
{
    /// <summary>
    /// The client must be the exact text "44.0": "44.01", "44.00" and the number 44.0 do not match,
    /// and neither does an entry without data. Of two matching entries the first wins, so the first
    /// row gives 7 and not 8.
    /// </summary>
    public static TheoryData<string, string, string, string> Documents => new()
    {
        // document, version, bundle commit, error ("" for none); this build is 44.0
        {
            """[ { "client": "44.01", "data": "x" }, { "client": "44.0", "data": "7", "bundles": "c7", "note": 1 }, { "client": "44.0", "data": "8", "bundles": "c8" } ]""",
            "7", "c7", ""
        },
        { """[ { "client": "44.00", "data": "x" }, { "client": "4.0", "data": "y" } ]""", "", "", "Game version not found on backend" },
        { """[ { "client": "44.0" } ]""", "", "", "Game version not found on backend" },
        { """[ 5, "44.0", { "client": 44.0, "data": "number" } ]""", "", "", "Game version not found on backend" },
        { """[]""", "", "", "Game version not found on backend" },
        { """{ "client": "44.0", "data": "7" }""", "", "", "Data versions are not a list" },
        { """[ { "client": "44.0", """, "", "", "Could not decode JSON" },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void First_entry_naming_this_build_exactly_gives_the_version(string document, string version, string commit, string error)
    {
        WriteDataVersions(document);
        FetchDataVersions();

        Assert.Equal(version, DataVersions.Version);
        Assert.Equal(commit, DataVersions.BundleCommit);
        Assert.Equal(error != string.Empty, DataVersions.HadError);
        if (error != string.Empty)
            Assert.Equal(error, DataVersions.Error);
    }

    [Fact]
    public void Build_missing_from_a_later_file_is_an_error_and_keeps_the_known_version()
    {
        WriteDataVersions("""[ { "client": "44.0", "data": "7", "bundles": "c7" } ]""");
        FetchDataVersions();
        Assert.False(DataVersions.HadError);

        // Valid JSON but without this build, so the fetch fails while version 7 and its commit
        // stay usable.
        WriteDataVersions("""[ { "client": "45.0", "data": "9", "bundles": "c9" } ]""");
        FetchDataVersions();
        Assert.True(DataVersions.HadError);
        Assert.Equal("7", DataVersions.Version);
        Assert.Equal("c7", DataVersions.BundleCommit);
        Assert.Contains(Errors, e => e.Contains("Game version not found on backend", StringComparison.Ordinal));
    }

    [Fact]
    public void Update_check_reports_a_changed_version_only()
    {
        WriteDataVersions("""[ { "client": "44.0", "data": "7" } ]""");
        FetchDataVersions();

        // One instance serves all three runs, so each wait relies on Run clearing IsDone as it
        // starts; otherwise RunUntil would return with the previous result.
        var check = new UpdateCheck();
        Host.StartCoroutine(check.Run(Host));
        RunUntil(() => check.IsDone);
        Assert.False(check.UpdateAvailable);

        WriteDataVersions("""[ { "client": "44.0", "data": "8" } ]""");
        Host.StartCoroutine(check.Run(Host));
        RunUntil(() => check.IsDone);
        Assert.True(check.UpdateAvailable);
        // The check does more than compare: it leaves the new version in DataVersions.
        Assert.Equal("8", DataVersions.Version);

        // A check that fails must not be taken for an update, even though the previous run
        // reported one.
        File.Delete(Path.Combine(ContentDir, "env", Environment, "data.json"));
        Host.StartCoroutine(check.Run(Host));
        RunUntil(() => check.IsDone);
        Assert.False(check.UpdateAvailable);
        Assert.True(DataVersions.HadError);
        Assert.Equal("404 Not Found", DataVersions.Error);
    }

    [Fact]
    public void Unreachable_host_is_an_error_with_the_failure_logged()
    {
        StopHost();
        FetchDataVersions();

        Assert.True(DataVersions.HadError);
        Assert.NotEqual(string.Empty, DataVersions.Error);
        // Nothing was fetched earlier in this test, so there is no known version to keep.
        Assert.Equal(string.Empty, DataVersions.Version);
        // The failure's reason names the host, for the loading steps' report.
        Assert.Contains(new Uri(BaseAddress).Authority, DataVersions.Error, StringComparison.Ordinal);
    }
}
