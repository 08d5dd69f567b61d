using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.Data.Sqlite;
using Ostrelan.Services;

namespace Ostrelan.EndToEnd.Tests;

/// <summary>
/// The main screen's connection indicator and the internet checker in the game window, against local services
/// that the test stops and starts again on their own port and data folder: the icon turns from ready to
/// disconnected, four failed pings show "Connection lost", the icon is ready again once the services are back,
/// and RETRY LOGIN restarts into the loading scene, which logs in again.
/// </summary>
public sealed class ConnectivityWindowTests : IAsyncLifetime
{
    // Screenshots are kept for a look, in a folder of this run's own so that runs side by side keep theirs.
    private static readonly string Shots = Directory.CreateTempSubdirectory("ostrelan-shots-").FullName;

    private static readonly TimeSpan Within = TimeSpan.FromSeconds(150);

    private readonly string _dir = Directory.CreateTempSubdirectory("ostrelan-connect-e2e-").FullName;
    private WebApplication? _services;
    private string _build = string.Empty;
    private string _bundles = string.Empty;
    private int _port;

    private string Address => $"http://127.0.0.1:{_port}";

    public async Task InitializeAsync()
    {
        _build = Path.Combine(_dir, "build");
        _bundles = Ostrelan.ContentBuild.ContentPacker.Pack(MatchContent.Outpost.Root, _build, "b1").BundleDirectory;
        // A port of its own, kept across the stop and the start.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        _port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        await StartServices();
    }

    public async Task DisposeAsync()
    {
        await StopServices();
        SqliteConnection.ClearAllPools();
        Directory.Delete(_dir, recursive: true);
    }

    private async Task StartServices()
    {
        _services = ServicesApp.Create(new ServicesOptions
        {
            Port = _port,
            ContentRoot = MatchContent.Outpost.Root,
            DataDir = Path.Combine(_dir, "services"),
            BundleRoot = _build,
            CdnPorts = [0, 0],
        });
        await _services.StartAsync();
    }

    private async Task StopServices()
    {
        if (_services is null)
            return;
        await _services.StopAsync();
        await _services.DisposeAsync();
        _services = null;
    }


    [SkippableFact(Timeout = 400_000)]
    public async Task Stopping_the_services_turns_the_icon_to_disconnected_shows_connection_lost_and_retry_logs_in_again()
    {
        VirtualScreen.Require();
        string lost = Path.Combine(Shots, "ostrelan-connection-lost.png");
        File.Delete(lost);
        string script = Path.Combine(_dir, "script.txt");
        File.WriteAllText(script,
            $"""
            wait-log sign-in panel
            press-on New Game Button
            release
            wait-log Connection status: Ready
            log connectivity test: ready
            wait-log Connection status: Disconnected
            wait-log Connection lost: failed pings in a row: 4
            shot {lost}
            log connectivity test: lost
            wait-log Connection status: Ready
            press-on Update Button
            release
            wait-log Main menu ready
            wait-log Connection status: Ready
            quit
            """);
        using var client = GameProcess.Start("window client", "Ostrelan.Client.dll", ["--width", "960", "--height", "540", "--input-script", script], new Dictionary<string, string>
        {
            ["OSTRELAN_DATA_DIR"] = Path.Combine(_dir, "device"),
            ["OSTRELAN_BUNDLE_DIR"] = _bundles,
            ["OSTRELAN_CONTENT_DIR"] = MatchContent.Outpost.Root,
            ["OSTRELAN_STATIC_HOST"] = Address,
            ["OSTRELAN_DATA_SERVICE"] = Address + "/v3",
            ["OSTRELAN_BACKEND"] = Address + "/backend",
            ["OSTRELAN_FERROWICK"] = Address,
            ["OSTRELAN_ORLUN"] = Address,
            ["OSTRELAN_SELVANE"] = Address,
            ["OSTRELAN_BRANTOR"] = Address,
        });
        try
        {
            await client.WaitForLine("connectivity test: ready", Within);
            await StopServices();
            await client.WaitForLine("connectivity test: lost", Within);
            await StartServices();
            Assert.Equal(0, await client.WaitForExit(Within));
        }
        catch (Exception e) when (e is TimeoutException or Xunit.Sdk.XunitException)
        {
            throw new Xunit.Sdk.XunitException($"{e.Message}\n--- client:\n{client.Output}");
        }

        var lines = client.Lines.ToList();
        int down = lines.FindIndex(l => l.Contains("Connection status: Disconnected", StringComparison.Ordinal));
        int shown = lines.FindIndex(l => l.Contains("Connection lost: failed pings in a row: 4", StringComparison.Ordinal));
        int back = lines.FindIndex(shown, l => l.Contains("Connection status: Ready", StringComparison.Ordinal));
        int login = lines.FindIndex(back, l => l.Contains("Loading: LOGGING IN...", StringComparison.Ordinal));
        int menu = lines.FindIndex(login, l => l.Contains("Main menu ready for ", StringComparison.Ordinal));
        Assert.True(down > 0 && shown > down && back > shown && login > back && menu > login, client.Output);
    }
}
