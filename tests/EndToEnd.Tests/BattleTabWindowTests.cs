using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Ostrelan.Platform;
using Ostrelan.Services;

namespace Ostrelan.EndToEnd.Tests;

/// <summary>
/// A window client from its normal start against fresh local services, played by a script: the battle tab with
/// the soldier in its picture, the soldier turned by a drag, and the battle button, whose click is heard in the
/// audio record (no sound card needed), whose event lands in the events file and the services' database, and
/// which, once the "online" bundles pass their check, puts the player in the services' matchmaking queue.
/// </summary>
public sealed class BattleTabWindowTests : IAsyncLifetime
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ostrelan-battletab-e2e-").FullName;
    private WebApplication _services = null!;
    private string _bundles = string.Empty;

    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(200);

    public async Task InitializeAsync()
    {
        (_services, _bundles) = await LocalServices.StartOutpost(_dir, Path.Combine(_dir, "services"));
    }

    public Task DisposeAsync() => LocalServices.StopAndDelete(_services, _dir);


    // Olive cloth and dark boots: what the soldier's model shows and the menu's backdrop does not.
    private static int SoldierPixels(string png, int left, int right)
    {
        Texture2D shot = ImageConversion.DecodePng(File.ReadAllBytes(png));
        int count = 0;
        for (int y = 0; y < shot.Height; y += 2)
        {
            for (int x = left * shot.Width / 1280; x < right * shot.Width / 1280; x += 2)
            {
                Color c = shot.GetPixel(x, y);
                if (c.G > c.R && c.G > c.B && c.G < 0.45f && c.R > 0.12f)
                    count++;
            }
        }
        return count;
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
    public async Task The_tab_shows_the_soldier_a_drag_turns_him_and_battle_is_heard_and_recorded()
    {
        VirtualScreen.Require();
        string tab = Path.Combine(_dir, "tab.png"), dragged = Path.Combine(_dir, "dragged.png"), audio = Path.Combine(_dir, "audio.txt");
        string device = Path.Combine(_dir, "device");
        string script = Path.Combine(_dir, "script.txt");
        File.WriteAllText(script, $"""
            wait-log sign-in panel
            press-on New Game Button
            release
            wait-log Main menu ready
            wait-log Soldier preview shows
            frames 20
            shot {tab}
            press 0.5 0.4
            drag 300 0 6
            frames 2
            shot {dragged}
            release
            frames 10
            press-on Battle Button
            release
            wait-log Battle tab: battle
            wait-log Main menu: battle
            wait-log Main menu: in the matchmaking queue
            frames 10
            quit
            """);
        string address = _services.BaseAddress();
        using var client = GameProcess.Start("window client", "Ostrelan.Client.dll", ["--input-script", script, "--audio-record", audio], new Dictionary<string, string>
        {
            ["OSTRELAN_DATA_DIR"] = device,
            ["OSTRELAN_BUNDLE_DIR"] = _bundles,
            ["OSTRELAN_STATIC_HOST"] = address,
            ["OSTRELAN_DATA_SERVICE"] = address + "/v3",
            ["OSTRELAN_BACKEND"] = address + "/backend",
            ["OSTRELAN_FERROWICK"] = address,
        });
        Assert.True(await client.WaitForExit(Limit) == 0, client.Output);
        // Without a sound card: our one line, none of the sound libraries' own.
        Assert.DoesNotContain("ALSA lib", client.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("Failed to initialize playback device", client.Output, StringComparison.Ordinal);
        Assert.True(client.Lines.Count(l => l.Contains("Sound is off: no audio device", StringComparison.Ordinal)) <= 1, client.Output);

        // The soldier stands left of the centre in his picture, clear of the buttons at the bottom right.
        int soldier = SoldierPixels(tab, 300, 720);
        Assert.True(soldier > 400, $"{soldier} soldier pixels\n{client.Output}");
        Assert.True(ShareDiffering(tab, dragged) > 0.005, "the drag did not turn the soldier\n" + client.Output);

        // The check passes a frame after the button, and the launch then joins the queue.
        var lines = client.Lines.ToList();
        int pressed = lines.FindIndex(l => l.Contains("Battle tab: battle", StringComparison.Ordinal));
        int passed = lines.FindIndex(l => l.Contains("Main menu: battle", StringComparison.Ordinal));
        int queued = lines.FindIndex(l => l.Contains("Main menu: in the matchmaking queue", StringComparison.Ordinal));
        Assert.True(pressed >= 0 && pressed < passed && passed < queued, client.Output);

        var events = File.ReadAllLines(Path.Combine(device, "analytics", "events.jsonl")).Select(l => JsonNode.Parse(l)!.AsObject()).ToList();
        Assert.Contains(events, e => (string)e["name"]! == "click_battle_button");
        // One analytics session, from the loading to the window's close.
        Assert.Equal("start_session", (string)events.First(e => ((string)e["name"]!).EndsWith("_session", StringComparison.Ordinal))["name"]!);
        JsonObject end = events.Last(e => (string)e["name"]! is "start_session" or "end_session");
        Assert.Equal(("end_session", "quit"), ((string)end["name"]!, (string)end["parameters"]!["method"]!));
        Assert.Single(events, e => (string)e["name"]! == "start_session");
        // The device's 21 values beside "is_pbe" (and "user_day" once the account's age is known).
        JsonObject hardware = events.First(e => (string)e["name"]! == "hardware_information")["parameters"]!.AsObject();
        Assert.InRange(hardware.Count, 22, 23);
        Assert.True(hardware.ContainsKey("gfx_feat_3d_rendertexture") && (int)hardware["cpu_corecount"]! > 0, hardware.ToJsonString());
        var stored = _services.Services.GetRequiredService<Installation>().Analytics.Latest(50);
        Assert.True(stored.Any(s => s.Name == "click_battle_button"), "stored: " + string.Join(", ", stored.Select(s => s.Name)) + "\n" + client.Output);
        Assert.Contains(File.ReadAllLines(audio), l => l.Contains("\tUI_general_click_v04\t", StringComparison.Ordinal) && l.Contains("Master/SFX/UI", StringComparison.Ordinal));
        // The built-in track while loading, the menu's track once the menu shows, and the built-in one again in the queue.
        var music = File.ReadAllLines(audio).Where(l => l.Contains("Master/Music", StringComparison.Ordinal)).ToList();
        Assert.True(music.Any(l => l.Contains("\tLocalMusic\t", StringComparison.Ordinal)) && music.Any(l => l.Contains("\tMENU\t", StringComparison.Ordinal)),
            string.Join("\n", music));
    }
}
