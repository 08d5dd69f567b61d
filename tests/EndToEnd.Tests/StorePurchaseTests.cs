using Microsoft.AspNetCore.Builder;
using Microsoft.Data.Sqlite;
using Ostrelan.Contracts;
using Ostrelan.Services;

namespace Ostrelan.EndToEnd.Tests;

/// <summary>
/// A headless client buys "hc_pack_small" (250 HC) through the local store and is killed as soon as the
/// store has taken the payment; its next start, on the same device, credits the pack exactly once.
/// </summary>
public sealed class StorePurchaseTests : IAsyncLifetime
{
    private const string StoreKey = "store-key-for-the-end-to-end-test-0123456789";
    private readonly string _dir = Directory.CreateTempSubdirectory("ostrelan-store-e2e-").FullName;
    private WebApplication _services = null!;

    private string DataDir => Path.Combine(_dir, "services");

    private string Device => Path.Combine(_dir, "phone");

    public async Task InitializeAsync()
    {
        _services = ServicesApp.Create(new ServicesOptions { Port = 0, ContentRoot = MatchContent.Outpost.Root, DataDir = DataDir, StoreKey = StoreKey });
        await _services.StartAsync();
    }

    public async Task DisposeAsync()
    {
        await _services.StopAsync();
        await _services.DisposeAsync();
        SqliteConnection.ClearAllPools();
        Directory.Delete(_dir, recursive: true);
    }

    private GameProcess StartClient(params string[] extra)
    {
        string address = _services.BaseAddress();
        Directory.CreateDirectory(Device);
        return GameProcess.Start("client", "Ostrelan.Client.dll", ["--headless", "--account-check", "--google-play-store", .. extra], new Dictionary<string, string>
        {
            ["OSTRELAN_DATA_DIR"] = Device,
            ["OSTRELAN_BUNDLE_DIR"] = MatchContent.Outpost.BundleDirectory,
            ["OSTRELAN_CONTENT_DIR"] = MatchContent.Outpost.Root,
            ["OSTRELAN_BACKEND"] = address + "/backend",
            ["OSTRELAN_FERROWICK"] = address,
            [StoreReceipt.KeyVariable] = StoreKey,
        });
    }

    private long ServerHardCurrency()
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(DataDir, "services.db")};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT amount FROM currencies WHERE code = 'HC';";
        return (long)command.ExecuteScalar()!;
    }

    private static string Field(GameProcess client, string name) =>
        client.Lines.Single(l => l.Contains("account-check: account=", StringComparison.Ordinal)).Split(' ').Single(f => f.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..];

    [Fact(Timeout = 240_000)]
    public async Task A_client_killed_after_the_stores_payment_gets_the_pack_exactly_once_at_its_next_start()
    {
        using (var buyer = StartClient("--buy", "hc_pack_small"))
        {
            // Killed at whatever point after the payment the line is seen: before, during or after the validation.
            await buyer.WaitForLine("The store took the payment for hc_pack_small.", TimeSpan.FromSeconds(150));
        }

        using var next = StartClient();
        int status = await next.WaitForExit(TimeSpan.FromSeconds(120));
        Assert.True(status == 0, next.Output);
        Assert.Equal("300", Field(next, "HC"));
        Assert.Equal(300, ServerHardCurrency());
        var receipt = Path.Combine(Device, "persistentReceipt.json");
        if (File.Exists(receipt) && !OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(receipt));

        using var third = StartClient();
        Assert.Equal(0, await third.WaitForExit(TimeSpan.FromSeconds(120)));
        Assert.Equal("300", Field(third, "HC"));
        Assert.Equal(300, ServerHardCurrency());
    }
}
