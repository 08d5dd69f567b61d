using Microsoft.AspNetCore.Builder;
using Ostrelan.Services;
using Ostrelan.Services.Matchmaking;

namespace Ostrelan.EndToEnd.Tests;

/// <summary>
/// Two headless clients from the normal start, each a new player, press BATTLE on the main screen; the matchmaker
/// puts them in one match, which ends by time. After the game server has closed it each stays on the after-match
/// screens, goes from the title through the individual screen to the team screen by its input script, and its
/// continue brings it back to the main screen.
/// </summary>
[Collection(QueueMatchCollection.Name)]
public sealed class AfterMatchTests : IAsyncLifetime
{
    private const string Credential = "after-match-end-to-end-server-credential-0123456789";
    private static readonly TimeSpan Within = TimeSpan.FromSeconds(220);

    private readonly string _dir = Directory.CreateTempSubdirectory("ostrelan-after-e2e-").FullName;
    private WebApplication _services = null!;
    private string _bundles = string.Empty;

    public async Task InitializeAsync()
    {
        string build = Path.Combine(_dir, "build");
        _bundles = Ostrelan.ContentBuild.ContentPacker.Pack(MatchContent.Outpost.Root, build, "b1").BundleDirectory;
        int first = 36000 + Random.Shared.Next(0, 300) * 10;
        _services = ServicesApp.Create(new ServicesOptions
        {
            Port = 0,
            ContentRoot = MatchContent.Outpost.Root,
            DataDir = Path.Combine(_dir, "services"),
            ServerCredential = Credential,
            BundleRoot = build,
            CdnPorts = [0, 0],
            Matchmaker = new MatchmakerOptions
            {
                MatchSize = 2,
                // Both players are in the queue well within this; a lone one would get a match of his own.
                LongestWait = TimeSpan.FromSeconds(90),
                ServerProgram = Path.Combine(AppContext.BaseDirectory, "Ostrelan.Server.dll"),
                FirstServerPort = first,
                LastServerPort = first + 9,
                TimeLimit = 6,
                Warmup = 1,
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

    private GameProcess StartClient(string device)
    {
        string address = _services.BaseAddress();
        string file = Path.Combine(_dir, device + "-script.txt");
        // Each step waits for what the one before brings; the server's close comes while the screens are up.
        File.WriteAllText(file,
            """
            wait-log sign-in panel
            press-on New Game Button
            release
            wait-log Main screen shown
            press-on Battle Button
            release
            wait-log Match ready: game
            wait-log After match: screens open
            wait-log The game server closed the match
            press-on Continue Button
            release
            wait-log After match: team screen
            press-on Team Continue Button
            release
            wait-log Restarting into the menu
            wait-log Main screen shown
            quit
            """);
        return GameProcess.Start("client " + device, "Ostrelan.Client.dll", ["--headless", "--input-script", file], new Dictionary<string, string>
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

    [Fact(Timeout = 300_000)]
    public async Task Two_players_from_the_main_screen_go_through_the_after_match_screens_and_back_after_the_server_closed()
    {
        using var alice = StartClient("alice");
        using var bob = StartClient("bob");
        foreach (var client in new[] { alice, bob })
        {
            try
            {
                Assert.Equal(0, await client.WaitForExit(Within));
            }
            catch (Exception e) when (e is TimeoutException or Xunit.Sdk.XunitException)
            {
                throw new Xunit.Sdk.XunitException($"{e.Message}\n--- alice:\n{alice.Output}\n--- bob:\n{bob.Output}");
            }
        }

        var games = new HashSet<string>();
        foreach (var client in new[] { alice, bob })
        {
            var lines = client.Lines.ToList();
            int Index(string text) => lines.FindIndex(l => l.Contains(text, StringComparison.Ordinal));
            int[] order =
            [
                Index("Match over:"), Index("After match: result "), Index("The game server closed the match; the results stay on screen"),
                Index("After match: individual screen complete"), Index("After match: team screen"),
                Index("After match: continue to the main screen"), Index("Restarting into the menu"),
            ];
            Assert.True(order.All(i => i >= 0), client.Output);
            Assert.True(order[1] < order[2], client.Output);
            Assert.True(order[2] < order[4] && order[3] < order[4] && order[4] < order[5] && order[5] < order[6], client.Output);
            Assert.True(lines.FindLastIndex(l => l.StartsWith("Main screen shown", StringComparison.Ordinal)) > order[6], client.Output);
            // The title follows the match's own outcome: a draw exactly when no team won.
            Assert.Equal(lines[order[0]].Contains("Match over: None won", StringComparison.Ordinal),
                lines[order[1]].Contains("After match: result Tied", StringComparison.Ordinal));
            games.Add(lines[Index("Match ready: game")][(lines[Index("Match ready: game")].IndexOf("game ", StringComparison.Ordinal) + 5)..].Split(' ')[0]);
        }

        Assert.Single(games);
    }
}
