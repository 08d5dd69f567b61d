using Microsoft.AspNetCore.Builder;
using Microsoft.Data.Sqlite;
using Ostrelan.Services;
using Ostrelan.Services.Matchmaking;

namespace Ostrelan.EndToEnd.Tests;

/// <summary>
/// The prematch view in the game window from the client's normal start: BATTLE shows the deployment view with
/// the time waiting, the counts and a tip; the game found and created switch to the overview of both teams;
/// the scorecard covers the match while it loads, the match's start destroys the prematch view and a tap on the
/// match clock opens the scorecard again. A client that leaves the queue with Escape is back in the menu, its
/// queue entry gone.
/// </summary>
[Collection(QueueMatchCollection.Name)]
public sealed class PrematchMatchTests : IAsyncLifetime
{
    // Screenshots are kept for a look, in a folder of this run's own so that runs side by side keep theirs.
    private static readonly string Shots = Directory.CreateTempSubdirectory("ostrelan-shots-").FullName;

    private const string Credential = "prematch-end-to-end-server-credential-0123456789";
    private static readonly TimeSpan Within = TimeSpan.FromSeconds(200);

    // The two players meet long before a lone one would be matched.
    private const int LongestWait = 60;

    private readonly string _dir = Directory.CreateTempSubdirectory("ostrelan-prematch-e2e-").FullName;
    private WebApplication _services = null!;

    private string _bundles = string.Empty;

    private string DataDir => Path.Combine(_dir, "services");

    public async Task InitializeAsync()
    {
        // The commit the data versions name, which the client downloads from the services' CDN.
        string build = Path.Combine(_dir, "build");
        _bundles = Ostrelan.ContentBuild.ContentPacker.Pack(MatchContent.Outpost.Root, build, "b1").BundleDirectory;
        int first = 34000 + Random.Shared.Next(0, 300) * 10;
        _services = ServicesApp.Create(new ServicesOptions
        {
            Port = 0,
            ContentRoot = MatchContent.Outpost.Root,
            DataDir = DataDir,
            ServerCredential = Credential,
            BundleRoot = build,
            CdnPorts = [0, 0],
            Matchmaker = new MatchmakerOptions
            {
                MatchSize = 2,
                // One player alone is matched after this wait.
                LongestWait = TimeSpan.FromSeconds(LongestWait),
                ServerProgram = Path.Combine(AppContext.BaseDirectory, "Ostrelan.Server.dll"),
                FirstServerPort = first,
                LastServerPort = first + 9,
                TimeLimit = 6,
                // Time for the overview and the scorecard to list both players before the start.
                Warmup = 5,
                ServerEnvironment = new Dictionary<string, string>
                {
                    ["OSTRELAN_DATA_DIR"] = Path.Combine(_dir, "server"),
                    ["OSTRELAN_BUNDLE_DIR"] = MatchContent.Outpost.BundleDirectory,
                    ["OSTRELAN_CONTENT_DIR"] = MatchContent.Outpost.Root,
                },
            },
        });
        await _services.StartAsync();
    }

    public Task DisposeAsync() => LocalServices.StopAndDelete(_services, _dir);


    private GameProcess StartWindowClient(string script, string name = "script.txt", string device = "device")
    {
        string address = _services.BaseAddress();
        string file = Path.Combine(_dir, name);
        File.WriteAllText(file, script);
        return GameProcess.Start("window client", "Ostrelan.Client.dll", ["--width", "960", "--height", "540", "--input-script", file], new Dictionary<string, string>
        {
            ["OSTRELAN_DATA_DIR"] = Path.Combine(_dir, device),
            ["OSTRELAN_BUNDLE_DIR"] = _bundles,
            ["OSTRELAN_CONTENT_DIR"] = MatchContent.Outpost.Root,
            ["OSTRELAN_STATIC_HOST"] = address,
            ["OSTRELAN_DATA_SERVICE"] = address + "/v3",
            ["OSTRELAN_BACKEND"] = address + "/backend",
            ["OSTRELAN_FERROWICK"] = address,
            ["OSTRELAN_ORLUN"] = address,
            ["OSTRELAN_SELVANE"] = address,
            ["OSTRELAN_BRANTOR"] = address,
        });
    }

    private static async Task Finish(GameProcess client)
    {
        try
        {
            Assert.Equal(0, await client.WaitForExit(Within));
        }
        catch (Exception e) when (e is TimeoutException or Xunit.Sdk.XunitException)
        {
            throw new Xunit.Sdk.XunitException($"{e.Message}\n--- client:\n{client.Output}");
        }
    }

    private static string Shot(string name)
    {
        string path = Path.Combine(Shots, "ostrelan-prematch-" + name + ".png");
        File.Delete(path);
        return path;
    }

    private static string Battle(string deployment, string overview, string scorecard) => $"""
        wait-log sign-in panel
        press-on New Game Button
        release
        wait-log Main screen shown
        seconds 1
        press-on Battle Button
        release
        wait-log Prematch view shows
        wait-log Main menu: in the matchmaking queue
        seconds 2.5
        shot {deployment}
        press-on Next Tip Button
        release
        wait-log Overview lists 2 players
        shot {overview}
        wait-log Scorecard lists 2 players
        frames 3
        shot {scorecard}
        wait-log Game started
        seconds 1
        press-on Clock
        release
        frames 10
        quit
        """;

    [SkippableFact(Timeout = 300_000)]
    public async Task Two_players_go_from_the_deployment_view_through_the_overview_and_the_scorecard_into_one_match()
    {
        VirtualScreen.Require();
        string deployment = Shot("deployment"), overview = Shot("overview"), scorecard = Shot("scorecard");
        using var first = StartWindowClient(Battle(deployment, overview, scorecard), "first.txt", "first-device");
        using var second = StartWindowClient(Battle(Path.Combine(_dir, "d2.png"), Path.Combine(_dir, "o2.png"), Path.Combine(_dir, "s2.png")),
            "second.txt", "second-device");
        await Finish(first);
        await Finish(second);

        foreach (GameProcess client in new[] { first, second })
        {
            var lines = client.Lines.ToList();
            int shown = lines.FindIndex(l => l.Contains("Prematch view shows", StringComparison.Ordinal));
            int lobby = lines.FindIndex(l => l.Contains("the overview shows", StringComparison.Ordinal));
            int listed = lines.FindIndex(l => l.Contains("Overview lists 2 players: ", StringComparison.Ordinal));
            int board = lines.FindIndex(l => l.Contains("Scorecard lists 2 players: ", StringComparison.Ordinal));
            int started = lines.FindIndex(l => l.Contains("Game started", StringComparison.Ordinal));
            int destroyed = lines.FindIndex(l => l.Contains("Prematch view destroyed before combat", StringComparison.Ordinal));
            Assert.True(shown >= 0 && shown < lobby && lobby < listed && board >= 0 && destroyed >= 0 && started >= 0, client.Output);
            // A tap on the match clock opens the scorecard again over the match.
            Assert.True(lines.FindIndex(started, l => l.Contains("Scorecard opened over the match", StringComparison.Ordinal)) > started, client.Output);
            // One player a side: each lists himself first and the other as the enemy.
            Assert.Matches("Overview lists 2 players: P\\S+ against P\\S+$", lines[listed]);
            Assert.DoesNotContain(lines, l => l.Contains("Could not get orlun stats", StringComparison.Ordinal));
        }

        // Both in one game.
        string Game(GameProcess c) => c.Lines.First(l => l.Contains("Match ready: game ", StringComparison.Ordinal)).Split("Match ready: game ")[1].Split(' ')[0];
        Assert.Equal(Game(first), Game(second));
        Assert.True(File.Exists(deployment) && File.Exists(overview) && File.Exists(scorecard));
        // The banner's gold letters at the top of the deployment view, and the local player's gold row on the scorecard.
        Assert.True(Gold(deployment, 0f, 0.15f) > 300, "no banner on the deployment view");
        Assert.True(Gold(scorecard, 0.18f, 0.3f) > 1000, "no local row on the scorecard");
    }

    private static int Gold(string png, float top, float bottom)
    {
        Ostrelan.Platform.Texture2D shot = Ostrelan.Platform.ImageConversion.DecodePng(File.ReadAllBytes(png));
        int count = 0;
        // Rows counted from the top of the picture.
        for (int y = (int)(shot.Height * (1f - bottom)); y < (int)(shot.Height * (1f - top)); y++)
        {
            for (int x = 0; x < shot.Width; x += 2)
            {
                Ostrelan.Platform.Color c = shot.GetPixel(x, y);
                if (c.R > 0.75f && c.G > 0.55f && c.G < 0.85f && c.B < 0.4f)
                    count++;
            }
        }
        return count;
    }

    [SkippableFact(Timeout = 300_000)]
    public async Task Escape_in_the_queue_leaves_it_and_returns_to_the_menu()
    {
        VirtualScreen.Require();
        // A player past the onboarding's forced games, during which the queue cannot be left.
        Directory.CreateDirectory(Path.Combine(_dir, "cancel-device"));
        File.WriteAllText(Path.Combine(_dir, "cancel-device", "prefs.json"),
            "{\"format\":1,\"int\":{\"forced_games_quit\":100},\"float\":{},\"string\":{}}");
        using var client = StartWindowClient(
            """
            wait-log sign-in panel
            press-on New Game Button
            release
            wait-log Main screen shown
            seconds 1
            press-on Battle Button
            release
            wait-log Main menu: in the matchmaking queue
            seconds 0.5
            key Escape 0.1
            wait-log Deployment view closed: back in the menu
            seconds 1
            quit
            """, "cancel.txt", "cancel-device");
        await Finish(client);

        var lines = client.Lines.ToList();
        Assert.DoesNotContain(lines, l => l.Contains("Match ready: game", StringComparison.Ordinal));
        // The cancel reached the queue: no entry of this player waits there any more.
        using var db = new SqliteConnection($"Data Source={Path.Combine(DataDir, "services.db")}");
        db.Open();
        using var count = db.CreateCommand();
        count.CommandText = "SELECT COUNT(*) FROM queue_tickets WHERE state = 'waiting';";
        Assert.Equal(0L, (long)count.ExecuteScalar()!);
    }
}
