using Microsoft.AspNetCore.Builder;
using Microsoft.Data.Sqlite;
using Ostrelan.Platform;
using Ostrelan.Services;

namespace Ostrelan.EndToEnd.Tests;

/// <summary>
/// A window client from its normal start against fresh local services, played by a script: the main screen's
/// settings button opens the settings screen on its Controls tab; a "Music" change left by the back key stays on
/// the device, and left by the screen's back button reaches the account's "Settings" user data. The three tabs
/// are copied as settings-controls.png, settings-graphics.png and settings-preferences.png to the temporary folder.
/// </summary>
public sealed class SettingsWindowTests : IAsyncLifetime
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ostrelan-settings-e2e-").FullName;
    private WebApplication _services = null!;
    private string _bundles = string.Empty;

    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(200);

    public async Task InitializeAsync()
    {
        (_services, _bundles) = await LocalServices.StartOutpost(_dir, Path.Combine(_dir, "services"));
    }

    public Task DisposeAsync() => LocalServices.StopAndDelete(_services, _dir);


    // The account's "Settings" user data, or none while nothing was pushed.
    private string? StoredSettings()
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(_dir, "services", "services.db")};Mode=ReadOnly");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT value FROM user_data WHERE key = 'Settings';";
        return command.ExecuteScalar() as string;
    }

    // Best effort: another run may be copying the same name at the same moment.
    private static void KeepCopy(string shot)
    {
        try
        {
            File.Copy(shot, Path.Combine(Path.GetTempPath(), Path.GetFileName(shot)), overwrite: true);
        }
        catch (IOException)
        {
        }
    }

    private static double ShareDiffering(string a, string b)
    {
        Texture2D first = ImageConversion.DecodePng(File.ReadAllBytes(a)), second = ImageConversion.DecodePng(File.ReadAllBytes(b));
        int differ = 0, all = 0;
        for (int y = 0; y < first.Height; y += 3)
        {
            for (int x = 0; x < first.Width; x += 3)
            {
                Color p = first.GetPixel(x, y), q = second.GetPixel(x, y);
                all++;
                if (MathF.Abs(p.R - q.R) + MathF.Abs(p.G - q.G) + MathF.Abs(p.B - q.B) > 0.15f)
                    differ++;
            }
        }
        return (double)differ / all;
    }

    [SkippableFact(Timeout = 300_000)]
    public async Task Music_left_by_the_back_button_reaches_the_backend_and_left_by_the_back_key_does_not()
    {
        VirtualScreen.Require();
        // Shots go to this test's own folder (runs side by side must not share them) and are copied out at the end.
        string controls = Path.Combine(_dir, "settings-controls.png"), graphics = Path.Combine(_dir, "settings-graphics.png");
        string preferences = Path.Combine(_dir, "settings-preferences.png");
        string script = Path.Combine(_dir, "script.txt");
        File.WriteAllText(script, $"""
            wait-log sign-in panel
            press-on New Game Button
            release
            wait-log Main menu ready
            frames 10
            press-on Settings Button
            release
            wait-log Settings screen open
            frames 10
            shot {controls}
            press-on Graphics Tab
            release
            frames 10
            shot {graphics}
            press-on Preferences Tab
            release
            frames 10
            shot {preferences}
            press-on Music Switch
            release
            frames 5
            key Escape 0.1
            frames 10
            log Left the settings by the back key
            seconds 2
            press-on Settings Button
            release
            wait-log Settings screen open
            frames 10
            press-on Back Button
            release
            frames 30
            quit
            """);
        string address = _services.BaseAddress();
        using var client = GameProcess.Start("window client", "Ostrelan.Client.dll", ["--input-script", script], new Dictionary<string, string>
        {
            ["OSTRELAN_DATA_DIR"] = Path.Combine(_dir, "device"),
            ["OSTRELAN_BUNDLE_DIR"] = _bundles,
            ["OSTRELAN_STATIC_HOST"] = address,
            ["OSTRELAN_DATA_SERVICE"] = address + "/v3",
            ["OSTRELAN_BACKEND"] = address + "/backend",
            ["OSTRELAN_FERROWICK"] = address,
        });

        await client.WaitForLine("Left the settings by the back key", Limit);
        // Held still while the backend is read, so nothing the script does next can push first.
        client.Signal(GameProcess.SIGSTOP);
        string? afterBackKey;
        try
        {
            afterBackKey = StoredSettings();
        }
        finally
        {
            client.Signal(GameProcess.SIGCONT);
        }
        Assert.True(afterBackKey is null || !afterBackKey.Contains("setting:v2:Music", StringComparison.Ordinal), afterBackKey);

        Assert.True(await client.WaitForExit(Limit) == 0, client.Output);
        string? afterBackButton = StoredSettings();
        Assert.NotNull(afterBackButton);
        var music = System.Text.Json.Nodes.JsonNode.Parse(afterBackButton)!["SettingsList"]!.AsArray()
            .Single(s => (string?)s!["Key"] == "setting:v2:Music")!;
        Assert.Equal("0", (string?)music["Value"]);

        // Each tab draws its own page.
        Assert.True(ShareDiffering(controls, graphics) > 0.05, "the Graphics tab looks like the Controls tab");
        Assert.True(ShareDiffering(graphics, preferences) > 0.05, "the Preferences tab looks like the Graphics tab");
        foreach (string shot in new[] { controls, graphics, preferences })
            KeepCopy(shot);
    }
}
