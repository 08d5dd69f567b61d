/*
 * Runs the client as a separate process against services hosted in the test process, then checks
 * two views of the outcome against each other: the report line the client prints and the rows in
 * the services' database file. The services must be started before StartClient, which asks them
 * for their address. All state lies under one temporary directory, with a subfolder for the
 * services and one per device name, so a second start under the same name finds what the first
 * left there.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.Data.Sqlite;
using Ostrelan.Services;

namespace Ostrelan.EndToEnd.Tests;

/// <summary>
/// A headless client's first start against fresh local services: the device log-in makes the account, its
/// starting tokens become soldiers with Elo, the USA 1960 rifleman becomes current, the account gets a
/// random name, and the shop and balances are read.
/// </summary>
public sealed class AccountStartTests : IAsyncLifetime
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ostrelan-account-e2e-").FullName;
    private WebApplication _services = null!;

    private string DataDir => Path.Combine(_dir, "services");

    public async Task InitializeAsync()
    {
        // Port 0 lets the system choose a free port, so the address is known only once StartAsync
        // has finished.
        _services = ServicesApp.Create(new ServicesOptions { Port = 0, ContentRoot = MatchContent.Outpost.Root, DataDir = DataDir });
        await _services.StartAsync();
    }

    public Task DisposeAsync() => LocalServices.StopAndDelete(_services, _dir);

    /// <summary>
    /// The device name selects the data folder: the same name twice is the same device, another
    /// name would be a new one.
    /// </summary>
    private GameProcess StartClient(string device)
    {
        string address = _services.BaseAddress();
        string data = Path.Combine(_dir, device);
        Directory.CreateDirectory(data);
        return GameProcess.Start("client " + device, "Ostrelan.Client.dll", ["--headless", "--account-check"], new Dictionary<string, string>
        {
            ["OSTRELAN_DATA_DIR"] = data,
            ["OSTRELAN_BUNDLE_DIR"] = MatchContent.Outpost.BundleDirectory,
            ["OSTRELAN_CONTENT_DIR"] = MatchContent.Outpost.Root,
            ["OSTRELAN_BACKEND"] = address + "/backend",
            ["OSTRELAN_FERROWICK"] = address,
        });
    }

    private List<object[]> Rows(string sql) => LocalServices.Rows(Path.Combine(DataDir, "services.db"), sql);

    [Fact(Timeout = 180_000)]
    public async Task A_new_devices_account_holds_a_soldier_per_start_token_the_rifleman_and_a_random_name()
    {
        using var client = StartClient("phone");
        int status = await client.WaitForExit(TimeSpan.FromSeconds(120));
        Assert.True(status == 0, client.Output);

        string report = client.Lines.Single(l => l.StartsWith("account-check: account=", StringComparison.Ordinal));
        // Cuts the prefix, splits at spaces, then splits each piece at its first '=', so
        // "name=PAB12CD3" becomes the key "name" with the value "PAB12CD3". A value with a space
        // in it would break this, as would a repeated key.
        var fields = report["account-check: ".Length..].Split(' ').Select(f => f.Split('=', 2)).ToDictionary(f => f[0], f => f[1]);
        Assert.Matches("^P[A-Z0-9]{7}$", fields["name"]);
        Assert.Equal(("6", "6", "usa_1960_rifle"), (fields["characters"], fields["owned"], fields["current"]));
        Assert.Equal(("50", "1000", "5", "none"), (fields["HC"], fields["SC"], fields["items"], fields["issue"]));

        // One character per "start_soldiers" token, each with the starting Elo, and no token left unspent.
        Assert.Equal(
            ["china_1960_rezava", "china_1960_rifle", "china_1960_scout", "usa_1960_rezava", "usa_1960_rifle", "usa_1960_scout"],
            Rows("SELECT type FROM characters ORDER BY type;").Select(r => (string)r[0]));
        // The elo arrives as a boxed long, hence 2500L: a boxed int would not compare equal.
        Assert.All(Rows("SELECT elo FROM characters;"), r => Assert.Equal(2500L, r[0]));
        Assert.Empty(Rows("SELECT 1 FROM inventory WHERE item_class = 'soldier_token';"));
        // Single also requires that exactly one account has a current unit.
        var (name, current) = Rows("SELECT a.display_name, u.value FROM accounts a JOIN user_data u ON u.account_id = a.id AND u.key = 'CurrentUnitId';")
            .Select(r => ((string)r[0], (string)r[1])).Single();
        Assert.Equal(fields["name"], name);
        string rifleman = (string)Rows("SELECT id FROM characters WHERE type = 'usa_1960_rifle';").Single()[0];
        // The stored value includes double quotes around the id, so the id is wrapped in them
        // before comparing.
        Assert.Equal("\"" + rifleman + "\"", current);

        // The same device again: the same account, nothing granted twice.
        using var again = StartClient("phone");
        Assert.True(await again.WaitForExit(TimeSpan.FromSeconds(120)) == 0, again.Output);
        // Matching the three fields as one string also fixes their order in the report.
        Assert.Contains($"account={fields["account"]} name={name} characters=6", again.Output, StringComparison.Ordinal);
        Assert.Equal(6, Rows("SELECT 1 FROM characters;").Count);
    }
}
