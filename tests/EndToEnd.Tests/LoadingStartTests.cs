/*
 * Runs the headless client as a process of its own against services hosted inside the test, and
 * judges it only by its exit code and the lines it prints. xUnit makes a new instance for each
 * test, so InitializeAsync packs the bundles and starts fresh services before it, and DisposeAsync
 * stops them and deletes the folder afterwards. StartClient turns a script into a running client
 * and Statuses filters its output. Both tests start the client twice over one device folder, so
 * the second start meets the state the first one left.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.Data.Sqlite;
using Ostrelan.Services;

namespace Ostrelan.EndToEnd.Tests;

/// <summary>
/// The client's normal start, headless, against fresh local services: every status of the loading sequence in
/// order, the bundles from the services' CDN, a new device through the sign-in panel's new game, "Main" only after
/// the log-in chain; then a restart of the same device, which downloads no versioned table and no bundle again and
/// needs no sign-in.
/// </summary>
public sealed class LoadingStartTests : IAsyncLifetime
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ostrelan-loading-e2e-").FullName;
    private WebApplication _services = null!;

    private string _bundles = string.Empty;

    public async Task InitializeAsync()
    {
        // The commit the repository's data versions name, which the client asks the CDN for.
        string build = Path.Combine(_dir, "build");
        // Packing comes before the services are created, because their BundleRoot is this build
        // folder.
        _bundles = Ostrelan.ContentBuild.ContentPacker.Pack(MatchContent.Outpost.Root, build, "b1").BundleDirectory;
        // Port 0 lets the system pick a free port, so the address is known only once StartAsync
        // has finished; the two zeros do the same for two CDN ports.
        _services = ServicesApp.Create(new ServicesOptions
        {
            Port = 0,
            ContentRoot = MatchContent.Outpost.Root,
            DataDir = Path.Combine(_dir, "services"),
            // The bundles come from the services' CDN regions, from the build the client also has locally.
            BundleRoot = build,
            CdnPorts = [0, 0],
        });
        await _services.StartAsync();
    }

    public Task DisposeAsync() => LocalServices.StopAndDelete(_services, _dir);

    /// <summary>
    /// Each call writes its script under a new name but reuses the "device" folder, which is what
    /// makes a second call a restart rather than a fresh install.
    /// </summary>
    private GameProcess StartClient(string script)
    {
        string address = _services.BaseAddress();
        string scriptFile = Path.Combine(_dir, Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(scriptFile, script);
        return GameProcess.Start("client", "Ostrelan.Client.dll", ["--headless", "--input-script", scriptFile], new Dictionary<string, string>
        {
            ["OSTRELAN_DATA_DIR"] = Path.Combine(_dir, "device"),
            ["OSTRELAN_BUNDLE_DIR"] = _bundles,
            ["OSTRELAN_STATIC_HOST"] = address,
            ["OSTRELAN_DATA_SERVICE"] = address + "/v3",
            ["OSTRELAN_BACKEND"] = address + "/backend",
            ["OSTRELAN_FERROWICK"] = address,
        });
    }

    /// <summary>
    /// Keeps the order of printing and cuts the prefix: "Loading: LOGGING IN..." becomes "LOGGING
    /// IN...".
    /// </summary>
    private static List<string> Statuses(GameProcess client) =>
        client.Lines.Where(l => l.StartsWith("Loading: ", StringComparison.Ordinal)).Select(l => l["Loading: ".Length..]).ToList();

    [Fact(Timeout = 240_000)]
    public async Task A_fresh_start_reaches_Main_through_every_status_and_a_restart_downloads_no_table_again()
    {
        // The block disposes the first client before the second one opens the same device folder.
        using (var first = StartClient("wait-log sign-in panel\npress-on New Game Button\nrelease\nwait-log Main menu ready\nframes 5\nquit\n"))
        {
            Assert.Equal(0, await first.WaitForExit(TimeSpan.FromSeconds(120)));
            var statuses = Statuses(first);
            string[] order =
            [
                "CHECKING GAME VERSION... (1)", "CHECKING FOR DOWNLOADS... (1)", "DOWNLOADING WEAPONS", "DOWNLOADING UNITS",
                "DOWNLOADING UNIT_PARAMETERS", "DOWNLOADING WEAPON_PARAMETERS", "SETTING LANGUAGE...", "CHECKING BUNDLE COMMIT...",
                "LOGGING IN...", "CHECKING USER DATA...", "LOADING MODELS...", "CHECKING CURRENT GAME...", "STARTING...",
            ];
            // IndexOf gives the first occurrence, or -1. Missing statuses must be ruled out before
            // the order check, since a -1 in first place would still count as ascending.
            var positions = order.Select(s => statuses.IndexOf(s)).ToArray();
            Assert.True(positions.All(p => p >= 0), "missing statuses: " + string.Join(", ", order.Where(s => !statuses.Contains(s))) + "\n" + first.Output);
            // Sorting leaves only an ascending list unchanged: 0, 1, 4 passes and 0, 4, 1 fails.
            // Other statuses may stand in between.
            Assert.Equal(positions.Order(), positions);
            var lines = first.Lines.ToList();
            int signIn = lines.FindIndex(l => l.Contains("sign-in panel", StringComparison.Ordinal));
            int userData = lines.FindIndex(l => l == "Loading: CHECKING USER DATA...");
            int main = lines.FindIndex(l => l.StartsWith("Main menu ready for ", StringComparison.Ordinal));
            Assert.True(signIn >= 0 && signIn < userData && userData < main, first.Output);
            Assert.True(lines.FindIndex(l => l == "Loading: STARTING...") < main);
            // The bundles download between the bundle commit and the log-in.
            int firstBundle = statuses.FindIndex(s => s.StartsWith("DOWNLOADING BUNDLE ", StringComparison.Ordinal));
            // A run without bundle downloads gives -1 and fails here, as the commit status is
            // already known to be present.
            Assert.True(firstBundle > statuses.IndexOf("CHECKING BUNDLE COMMIT...") && firstBundle < statuses.IndexOf("LOGGING IN..."), first.Output);
        }

        using var second = StartClient("wait-log Main menu ready\nframes 5\nquit\n");
        Assert.Equal(0, await second.WaitForExit(TimeSpan.FromSeconds(120)));
        var again = Statuses(second);
        // Shows that the weapons table was still checked, so the missing downloads below do not
        // come from a skipped step.
        Assert.Contains("CHECKING WEAPONS", again);
        Assert.DoesNotContain(again, s => s is "DOWNLOADING WEAPONS" or "DOWNLOADING UNITS" or "DOWNLOADING WEAPON_PARAMETERS" or "DOWNLOADING LOCALISATION");
        Assert.DoesNotContain(again, s => s.StartsWith("DOWNLOADING BUNDLE ", StringComparison.Ordinal));
        Assert.False(second.HasLine("sign-in panel"), second.Output);
        Assert.True(second.HasLine("Main menu ready for "), second.Output);
    }

    [Fact(Timeout = 240_000)]
    public async Task A_banned_account_gets_the_banned_popup_whose_button_quits()
    {
        using (var first = StartClient("wait-log sign-in panel\npress-on New Game Button\nrelease\nwait-log Main menu ready\nquit\n"))
            Assert.Equal(0, await first.WaitForExit(TimeSpan.FromSeconds(120)));
        string account;
        using (var connection = new SqliteConnection($"Data Source={Path.Combine(_dir, "services", "services.db")};Mode=ReadOnly;Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // There is no filter: ExecuteScalar takes the first row, which relies on the data
            // folder being new for this test.
            command.CommandText = "SELECT id FROM accounts;";
            account = (string)command.ExecuteScalar()!;
        }

        Assert.Equal(0, Ostrelan.Services.Commands.BanCommand.Run(
            ["--DataDir=" + Path.Combine(_dir, "services"), "--ContentRoot=" + MatchContent.Outpost.Root, "--User=" + account], true, TextWriter.Null, TextWriter.Null));

        // The script has no "quit". An exit within the five seconds after the press, before "still
        // running" is logged, therefore shows that the button ended the process.
        using var banned = StartClient("wait-log account is banned\nseconds 1\npress-on Confirm Button\nrelease\nseconds 5\nlog still running\n");
        Assert.Equal(0, await banned.WaitForExit(TimeSpan.FromSeconds(120)));
        Assert.False(banned.HasLine("still running"), banned.Output);
        Assert.False(banned.HasLine("Main menu ready"), banned.Output);
    }
}
