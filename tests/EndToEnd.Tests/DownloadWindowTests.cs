using Microsoft.AspNetCore.Builder;
using Ostrelan.Platform;
using Ostrelan.Services;

namespace Ostrelan.EndToEnd.Tests;

/// <summary>
/// A window client from its normal start on a fresh device against local services whose one CDN region is slowed,
/// played by a script: once the main screen is up, the download icon shows the background download, and a click
/// on it opens the background download popup, shot mid-download.
/// </summary>
public sealed class DownloadWindowTests : IAsyncLifetime
{
    // About 28 s for the required bundles and 20 s for the background ones: time enough to reach the icon.
    private const long BytesPerSecond = 64 * 1024;

    private readonly string _dir = Directory.CreateTempSubdirectory("ostrelan-download-e2e-").FullName;
    private WebApplication _services = null!;
    private string _bundles = string.Empty;

    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(240);

    public async Task InitializeAsync()
    {
        string build = Path.Combine(_dir, "build");
        _bundles = Ostrelan.ContentBuild.ContentPacker.Pack(MatchContent.Outpost.Root, build, "b1").BundleDirectory;
        _services = ServicesApp.Create(new ServicesOptions
        {
            Port = 0, ContentRoot = MatchContent.Outpost.Root, DataDir = Path.Combine(_dir, "services"), BundleRoot = build, CdnPorts = [0],
            CdnRegionBytesPerSecond = new Dictionary<string, long> { ["local-east"] = BytesPerSecond },
        });
        await _services.StartAsync();
    }

    public Task DisposeAsync() => LocalServices.StopAndDelete(_services, _dir);


    // The popup's green bar over its dark track, at the popup's middle.
    private static int BarPixels(string png)
    {
        Texture2D shot = ImageConversion.DecodePng(File.ReadAllBytes(png));
        int count = 0;
        for (int y = shot.Height / 3; y < shot.Height * 2 / 3; y += 2)
        {
            for (int x = shot.Width / 4; x < shot.Width * 3 / 4; x += 2)
            {
                Color c = shot.GetPixel(x, y);
                if (c.G > 0.55f && c.G > c.R * 1.4f && c.G > c.B * 1.4f)
                    count++;
            }
        }
        return count;
    }

    [SkippableFact(Timeout = 300_000)]
    public async Task The_download_icon_opens_the_background_download_popup_while_bundles_arrive()
    {
        VirtualScreen.Require();
        string popup = Path.Combine(_dir, "popup.png");
        string device = Path.Combine(_dir, "device");
        string script = Path.Combine(_dir, "script.txt");
        File.WriteAllText(script, $"""
            wait-log sign-in panel
            press-on New Game Button
            release
            wait-log Main menu ready
            press-on Download Icon
            release
            wait-log Background download popup shown
            seconds 1.5
            shot {popup}
            quit
            """);
        string address = _services.BaseAddress();
        using var client = GameProcess.Start("window client", "Ostrelan.Client.dll", ["--input-script", script], new Dictionary<string, string>
        {
            ["OSTRELAN_DATA_DIR"] = device,
            ["OSTRELAN_BUNDLE_DIR"] = _bundles,
            ["OSTRELAN_STATIC_HOST"] = address,
            ["OSTRELAN_DATA_SERVICE"] = address + "/v3",
            ["OSTRELAN_BACKEND"] = address + "/backend",
            ["OSTRELAN_FERROWICK"] = address,
        });
        Assert.True(await client.WaitForExit(Limit) == 0, client.Output);

        var lines = client.Lines.ToList();
        int ready = lines.FindIndex(l => l.Contains("Main menu ready", StringComparison.Ordinal));
        int shown = lines.FindIndex(l => l.Contains("Background download popup shown", StringComparison.Ordinal));
        Assert.True(ready >= 0 && ready < shown, client.Output);
        // The icon is there only while the background queue holds bundles: the popup opened mid-download.
        Assert.True(BarPixels(popup) > 200, $"{BarPixels(popup)} bar pixels\n{client.Output}");
    }
}
