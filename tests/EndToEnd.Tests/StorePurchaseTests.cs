/*
 * Plays one purchase over three client processes that share a device directory, with a proxy
 * between the first of them and the services. InitializeAsync packs the content and starts the
 * services before each case, and DisposeAsync stops them afterwards; xUnit builds a new instance
 * per case, so both cases begin with an empty database. StartProxy completes a task once the
 * validation is held, which tells the test when to read the balance and end the buyer. The balance
 * comes straight from the services' SQLite file, so it shows what was granted whatever the client
 * was told.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Data.Sqlite;
using Ostrelan.Contracts;
using Ostrelan.Services;

namespace Ostrelan.EndToEnd.Tests;

/// <summary>
/// A headless client buys "hc_pack_small" (250 HC) through the local store, its backend calls passing a proxy
/// that holds the receipt's validation (never sent on, or sent on with its answer held back), and is killed
/// while it waits; its next start, the loading sequence on the same device, credits the pack exactly once in
/// its pending-purchase step, and a later start finds nothing more to credit.
/// </summary>
public sealed class StorePurchaseTests : IAsyncLifetime
{
    private const string StoreKey = "store-key-for-the-end-to-end-test-0123456789";
    private readonly string _dir = Directory.CreateTempSubdirectory("ostrelan-store-e2e-").FullName;
    private WebApplication _services = null!;
    private string _bundles = string.Empty;

    private string DataDir => Path.Combine(_dir, "services");

    private string Device => Path.Combine(_dir, "phone");

    public async Task InitializeAsync()
    {
        string build = Path.Combine(_dir, "build");
        _bundles = Ostrelan.ContentBuild.ContentPacker.Pack(MatchContent.Outpost.Root, build, "b1").BundleDirectory;
        _services = ServicesApp.Create(new ServicesOptions
        {
            Port = 0,
            ContentRoot = MatchContent.Outpost.Root,
            DataDir = DataDir,
            BundleRoot = build,
            CdnPorts = [0, 0],
            StoreKey = StoreKey,
        });
        await _services.StartAsync();
    }

    public Task DisposeAsync() => LocalServices.StopAndDelete(_services, _dir);

    /// <summary>Forwards backend calls to the services; a validation is held (after forwarding it, when <paramref name="forwardValidation"/>).</summary>
    private static async Task<WebApplication> StartProxy(string services, bool forwardValidation, TaskCompletionSource held)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var proxy = builder.Build();
        var http = new HttpClient();
        proxy.Run(async context =>
        {
            var path = context.Request.Path + context.Request.QueryString;
            using var request = new HttpRequestMessage(new HttpMethod(context.Request.Method), services + path);
            // Only the X- headers are copied here; HttpClient keeps Content-Type on the content,
            // so it is set there below, with JSON as the fallback.
            foreach (var header in context.Request.Headers.Where(h => h.Key.StartsWith("X-", StringComparison.OrdinalIgnoreCase)))
                request.Headers.TryAddWithoutValidation(header.Key, header.Value.ToArray());
            var body = new MemoryStream();
            await context.Request.Body.CopyToAsync(body);
            request.Content = new ByteArrayContent(body.ToArray());
            request.Content.Headers.TryAddWithoutValidation("Content-Type", context.Request.ContentType ?? "application/json");
            bool validation = context.Request.Path.Value!.EndsWith("/ValidateGooglePlayPurchase", StringComparison.Ordinal);
            if (validation && !forwardValidation)
            {
                held.TrySetResult();
                // The wait ends only when the caller's connection drops or the request is aborted;
                // the empty continuation swallows the cancellation, so the handler returns quietly
                // instead of throwing.
                await Task.Delay(Timeout.Infinite, context.RequestAborted).ContinueWith(_ => { });
                return;
            }

            using var answer = await http.SendAsync(request);
            var bytes = await answer.Content.ReadAsByteArrayAsync();
            if (validation)
            {
                // Signalled only after the whole answer has been read, so the services have dealt
                // with the validation before the test looks at the balance. TrySetResult lets a
                // repeated validation come through here without throwing.
                held.TrySetResult();
                await Task.Delay(Timeout.Infinite, context.RequestAborted).ContinueWith(_ => { });
                return;
            }

            context.Response.StatusCode = (int)answer.StatusCode;
            context.Response.ContentType = answer.Content.Headers.ContentType?.ToString();
            await context.Response.Body.WriteAsync(bytes);
        });
        await proxy.StartAsync();
        return proxy;
    }

    private static string Address(WebApplication app) =>
        app.Services.GetRequiredService<Microsoft.AspNetCore.Hosting.Server.IServer>().Features
            .Get<Microsoft.AspNetCore.Hosting.Server.Features.IServerAddressesFeature>()!.Addresses.First().TrimEnd('/');

    private GameProcess StartClient(params string[] args) => StartClientVia(_services.BaseAddress(), args);

    /// <summary>
    /// Only the backend address follows the argument; the other services are reached directly.
    /// Device is the same directory at each start, which is how a later process finds what an
    /// earlier, killed one left behind.
    /// </summary>
    private GameProcess StartClientVia(string backend, params string[] args)
    {
        string address = _services.BaseAddress();
        Directory.CreateDirectory(Device);
        return GameProcess.Start("client", "Ostrelan.Client.dll", ["--headless", "--google-play-store", .. args], new Dictionary<string, string>
        {
            ["OSTRELAN_DATA_DIR"] = Device,
            ["OSTRELAN_BUNDLE_DIR"] = _bundles,
            ["OSTRELAN_STATIC_HOST"] = address,
            ["OSTRELAN_DATA_SERVICE"] = address + "/v3",
            ["OSTRELAN_BACKEND"] = backend + "/backend",
            ["OSTRELAN_FERROWICK"] = address,
            [StoreReceipt.KeyVariable] = StoreKey,
        });
    }

    private long ServerHardCurrency()
    {
        // Read-only, so the check cannot change the database the services are using, and unpooled,
        // so the file handle is released on dispose and does not hinder deleting the directory.
        using var connection = new SqliteConnection($"Data Source={Path.Combine(DataDir, "services.db")};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        // No account is named, so the scalar is the first HC row; the check relies on a single
        // account holding HC.
        command.CommandText = "SELECT amount FROM currencies WHERE code = 'HC';";
        return (long)command.ExecuteScalar()!;
    }

    /// <summary>
    /// For the name HC, the part HC=300 loses its first three characters and gives 300. Both Single
    /// calls throw if the line or the field is missing or doubled.
    /// </summary>
    private static string Field(GameProcess client, string name) =>
        client.Lines.Single(l => l.Contains("account-check: account=", StringComparison.Ordinal)).Split(' ').Single(f => f.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..];

    [Theory(Timeout = 300_000)]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_client_killed_after_the_stores_payment_gets_the_pack_exactly_once_at_its_next_start(bool servicesGranted)
    {
        var held = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await using (var proxy = await StartProxy(_services.BaseAddress(), servicesGranted, held))
        using (var buyer = StartClientVia(Address(proxy), "--account-check", "--buy", "hc_pack_small"))
        {
            await buyer.WaitForLine("The store took the payment for hc_pack_small.", TimeSpan.FromSeconds(150));
            await held.Task.WaitAsync(TimeSpan.FromSeconds(60));
            // The pack adds 250 to a balance of 50: a forwarded validation has already made it
            // 300, though the client has not heard, while one never sent on leaves 50.
            if (servicesGranted)
                Assert.Equal(300, ServerHardCurrency());
            else
                Assert.Equal(50, ServerHardCurrency());
        }

        // The normal start: the loading sequence's pending-purchase step runs after the shop's refresh, unawaited.
        string script = Path.Combine(_dir, "start.txt");
        // The 600 s outlast the test's own 300 s timeout, so the script does not end the client
        // before it is disposed.
        File.WriteAllText(script, "wait-log Main menu ready\nseconds 600\n");
        using (var next = StartClient("--input-script", script))
        {
            await next.WaitForLine("Main menu ready", TimeSpan.FromSeconds(150));
            // When the services granted earlier, the balance is 300 from the outset and this loop
            // ends at once; the delay after it is then what gives a second grant time to show up.
            var deadline = DateTime.UtcNow.AddSeconds(90);
            while (ServerHardCurrency() != 300 && DateTime.UtcNow < deadline)
                await Task.Delay(100);
            Assert.True(ServerHardCurrency() == 300, next.Output);
            // Whatever the step still does (a receipt validated again grants nothing), it is given time to finish.
            await Task.Delay(2000);
        }

        var receipt = Path.Combine(Device, "persistentReceipt.json");
        if (File.Exists(receipt) && !OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(receipt));

        // The client's own figure and the database must agree; a pack credited twice would give
        // 550.
        using var third = StartClient("--account-check");
        Assert.Equal(0, await third.WaitForExit(TimeSpan.FromSeconds(120)));
        Assert.Equal("300", Field(third, "HC"));
        Assert.Equal(300, ServerHardCurrency());
    }
}
