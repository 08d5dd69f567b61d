using Microsoft.AspNetCore.Builder;
using Microsoft.Data.Sqlite;
using Ostrelan.Platform;
using Ostrelan.Services;

namespace Ostrelan.EndToEnd.Tests;

/// <summary>
/// A window client from its normal start against fresh local services, played by a script: the soldiers tab
/// lists the seeded soldiers by priority, a click opens a soldier's details and its select makes him current,
/// in the services' "CurrentUnitId", in the battle tab's preview and, after a restart, in the soldier the
/// loading sequence preloads; the news tab then lists the feed newest first and clears its badge.
/// </summary>
public sealed class SoldierTabWindowTests : IAsyncLifetime
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ostrelan-soldiertab-e2e-").FullName;
    private WebApplication _services = null!;
    private string _bundles = string.Empty;

    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(200);

    // The title data's priorities put the 1960 soldiers (owned) before the 2010 ones (unlocked by rank).
    private static readonly string[] Order =
    [
        "usa_1960_rifle", "usa_1960_rezava", "usa_1960_scout", "china_1960_rifle", "china_1960_rezava", "china_1960_scout",
        "usa_2010_rifle", "china_2010_rifle", "usa_2010_rezava", "china_2010_rezava", "usa_2010_scout", "china_2010_scout", "ComingSoonTeaser",
    ];

    public async Task InitializeAsync()
    {
        (_services, _bundles) = await LocalServices.StartOutpost(_dir, Path.Combine(_dir, "services"));
    }

    public Task DisposeAsync() => LocalServices.StopAndDelete(_services, _dir);


    private List<object[]> Rows(string sql) => LocalServices.Rows(Path.Combine(_dir, "services", "services.db"), sql);

    private GameProcess Client(string script, string device)
    {
        string address = _services.BaseAddress();
        return GameProcess.Start("window client", "Ostrelan.Client.dll", ["--input-script", script], new Dictionary<string, string>
        {
            ["OSTRELAN_DATA_DIR"] = device,
            ["OSTRELAN_BUNDLE_DIR"] = _bundles,
            ["OSTRELAN_STATIC_HOST"] = address,
            ["OSTRELAN_DATA_SERVICE"] = address + "/v3",
            ["OSTRELAN_BACKEND"] = address + "/backend",
            ["OSTRELAN_FERROWICK"] = address,
            ["OSTRELAN_BRANTOR"] = address,
        });
    }

    // The share of sampled pixels in the region (fractions of the shot) whose colour is near the given one.
    private static double Share(string png, float left, float top, float right, float bottom, Func<Color, bool> near)
    {
        Texture2D shot = ImageConversion.DecodePng(File.ReadAllBytes(png));
        int hits = 0, all = 0;
        for (int y = (int)((1f - bottom) * shot.Height); y < (int)((1f - top) * shot.Height); y += 2)
        {
            for (int x = (int)(left * shot.Width); x < (int)(right * shot.Width); x += 2)
            {
                all++;
                if (near(shot.GetPixel(x, y)))
                    hits++;
            }
        }

        return all == 0 ? 0 : (double)hits / all;
    }

    [SkippableFact(Timeout = 400_000)]
    public async Task The_list_follows_the_priorities_and_a_soldier_selected_on_his_details_becomes_current_and_is_preloaded_after_a_restart()
    {
        VirtualScreen.Require();
        string list = Path.Combine(_dir, "list.png"), details = Path.Combine(_dir, "details.png"), battle = Path.Combine(_dir, "battle.png");
        string news = Path.Combine(_dir, "news.png");
        string device = Path.Combine(_dir, "device");
        string script = Path.Combine(_dir, "script.txt");
        File.WriteAllText(script, $"""
            wait-log sign-in panel
            press-on New Game Button
            release
            wait-log Main menu ready
            wait-log Soldier preview shows
            press-on Soldiers Tab
            release
            wait-log Soldier tab shown
            seconds 2
            shot {list}
            press-on Soldier Entry usa_1960_scout
            release
            wait-log Soldier details: usa_1960_scout
            seconds 0.5
            shot {details}
            press-on Select Button
            release
            wait-log Soldier tab: current soldier usa_1960_scout
            wait-log Soldier preview shows
            frames 20
            shot {battle}
            press-on News Tab
            release
            wait-log News tab shown
            seconds 1
            shot {news}
            quit
            """);
        using (var client = Client(script, device))
        {
            Assert.True(await client.WaitForExit(Limit) == 0, client.Output);
            string shown = client.Lines.First(l => l.Contains("Soldier tab shown: ", StringComparison.Ordinal));
            Assert.EndsWith(string.Join(", ", Order), shown, StringComparison.Ordinal);
            Assert.Contains(client.Lines, l => l.Contains("Soldier tab: overview", StringComparison.Ordinal));
            Assert.Contains(client.Lines, l => l.Contains("Soldier details: usa_1960_scout (select)", StringComparison.Ordinal));
            var previews = client.Lines.Where(l => l.Contains("Soldier preview shows ", StringComparison.Ordinal)).ToList();
            Assert.Contains("1960 US Scout", previews[^1], StringComparison.Ordinal);
            // The news tab: the feed newest first, and its showing clears the unread badge.
            Assert.Contains(client.Lines, l => l.EndsWith("News list measured: SQUADS ARE COMING, WINTER UPDATE, OUTPOST IS OPEN, THE 2010 SOLDIERS, WELCOME TO OSTRELAN", StringComparison.Ordinal));
            Assert.Contains(client.Lines, l => l.Contains("News tab shown: unread 0", StringComparison.Ordinal));
        }

        // The list's cards and the details' portrait are drawn: the cards' dark faces across the tab, the
        // portrait's frame at the left of the details.
        Assert.True(Share(list, 0.05f, 0.25f, 0.95f, 0.8f, c => c.B > c.R && c.B < 0.3f && c.R < 0.2f) > 0.2, "the list's cards are not drawn");
        Assert.True(Share(details, 0.08f, 0.3f, 0.45f, 0.75f, c => c.A > 0f && (c.R > 0.3f || c.B > 0.3f)) > 0.3, "the details' portrait is not drawn");
        // The news rows' cards fill the left of the news tab.
        Assert.True(Share(news, 0.04f, 0.25f, 0.6f, 0.75f, c => MathF.Abs(c.R - 0.11f) < 0.04f && MathF.Abs(c.B - 0.2f) < 0.05f) > 0.3, "the news rows are not drawn");

        string scout = (string)Rows("SELECT id FROM characters WHERE type = 'usa_1960_scout';").Single()[0];
        string current = (string)Rows("SELECT value FROM user_data WHERE key = 'CurrentUnitId';").Single()[0];
        Assert.Equal("\"" + scout + "\"", current);

        // The next start preloads the chosen soldier and the battle tab shows him.
        string again = Path.Combine(_dir, "again.txt");
        File.WriteAllText(again, """
            wait-log Main menu ready
            wait-log Soldier preview shows
            frames 5
            quit
            """);
        using var restarted = Client(again, device);
        Assert.True(await restarted.WaitForExit(Limit) == 0, restarted.Output);
        Assert.Contains(restarted.Lines, l => l.Contains("Preloading the current soldier: unit 5 (us1960scout)", StringComparison.Ordinal));
        Assert.Contains(restarted.Lines, l => l.Contains("Soldier preview shows 1960 US Scout", StringComparison.Ordinal));

        string keep = Environment.GetEnvironmentVariable("OSTRELAN_KEEP_SHOTS") ?? string.Empty;
        if (keep.Length > 0)
        {
            Directory.CreateDirectory(keep);
            foreach (var shot in new[] { list, details, battle, news })
                File.Copy(shot, Path.Combine(keep, Path.GetFileName(shot)), overwrite: true);
        }
    }
}
