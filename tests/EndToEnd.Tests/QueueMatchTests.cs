using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Ostrelan.Services;
using Ostrelan.Services.Matchmaking;

namespace Ostrelan.EndToEnd.Tests;

/// <summary>
/// Two headless clients that only ask for a match (--queue), each with a data folder of its own (so a device
/// and an account of its own), against the local services with their matchmaker: both are placed in one match
/// on a dedicated server the matchmaker starts, told "matchCreated" and then "matchReady" once each, admitted,
/// and the server's clock starts only once a player has loaded. Nobody copies an id, ticket or secret.
/// </summary>
[Collection(QueueMatchCollection.Name)]
public sealed class QueueMatchTests : IAsyncLifetime
{
    private const string Credential = "queue-end-to-end-server-credential-0123456789";
    private static readonly TimeSpan Within = TimeSpan.FromSeconds(150);

    private readonly string _dir = Directory.CreateTempSubdirectory("ostrelan-queue-e2e-").FullName;
    private WebApplication _services = null!;

    private string DataDir => Path.Combine(_dir, "services");

    public async Task InitializeAsync()
    {
        // A port range of this run's own, so parallel runs do not wait on each other's servers.
        int first = 31000 + Random.Shared.Next(0, 300) * 10;
        _services = ServicesApp.Create(new ServicesOptions
        {
            Port = 0,
            ContentRoot = MatchContent.Outpost.Root,
            DataDir = DataDir,
            ServerCredential = Credential,
            Matchmaker = new MatchmakerOptions
            {
                MatchSize = 2,
                LongestWait = TimeSpan.FromSeconds(60),
                ServerProgram = Path.Combine(AppContext.BaseDirectory, "Ostrelan.Server.dll"),
                FirstServerPort = first,
                LastServerPort = first + 9,
                TimeLimit = 4,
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
        string data = Path.Combine(_dir, device);
        Directory.CreateDirectory(data);
        return GameProcess.Start("client " + device, "Ostrelan.Client.dll", ["--headless", "--queue", "--services", _services.BaseAddress()], new Dictionary<string, string>
        {
            ["OSTRELAN_DATA_DIR"] = data,
            ["OSTRELAN_BUNDLE_DIR"] = MatchContent.Outpost.BundleDirectory,
            ["OSTRELAN_CONTENT_DIR"] = MatchContent.Outpost.Root,
        });
    }

    [Fact(Timeout = 240_000)]
    public async Task Two_queued_clients_are_put_in_one_match_on_a_server_the_matchmaker_starts()
    {
        using var alice = StartClient("alice");
        using var bob = StartClient("bob");

        foreach (var client in new[] { alice, bob })
        {
            await client.WaitForLine("queue: in the queue", Within);
            await client.WaitForLine("Match ready: game mm-", Within);
            await client.WaitForLine("Game started", Within);
        }

        foreach (var client in new[] { alice, bob })
        {
            Assert.True(await client.WaitForExit(Within) == 0, client.Output);
            Assert.Equal(1, client.Count("Match created; waiting for its server"));
            Assert.Equal(1, client.Count("Match ready: game mm-"));
            var lines = client.Lines.ToList();
            Assert.True(lines.FindIndex(l => l.Contains("Match created", StringComparison.Ordinal)) < lines.FindIndex(l => l.Contains("Match ready", StringComparison.Ordinal)), client.Output);
            Assert.True(client.HasLine("Match over:"), client.Output);
        }

        // Both clients joined the same game.
        string Game(GameProcess client) => client.Lines.First(l => l.Contains("Match ready: game ", StringComparison.Ordinal)).Split("game ")[1].Split(' ')[0];
        string game = Game(alice);
        Assert.Equal(game, Game(bob));

        // The server the matchmaker started ran that one match, admitted both players, and its clock waited for the first.
        var matchmaker = _services.Services.GetRequiredService<Matchmaker>();
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (matchmaker.Running.Count > 0 && DateTime.UtcNow < deadline)
            await Task.Delay(100);
        Assert.Empty(matchmaker.Running);
        string[] server = File.ReadAllLines(Path.Combine(DataDir, "servers", game + ".log"));
        int waiting = Array.FindIndex(server, l => l.Contains("Waiting for the first player before the warm-up", StringComparison.Ordinal));
        int firstLoaded = Array.FindIndex(server, l => l.Contains("First player loaded; the warm-up starts", StringComparison.Ordinal));
        int started = Array.FindIndex(server, l => l.Contains("Game started", StringComparison.Ordinal));
        Assert.True(waiting >= 0 && firstLoaded > waiting && started > firstLoaded, string.Join('\n', server));
        Assert.Contains(server, l => l.Contains("Match unloaded; the server stops", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(DataDir, "matches", game + ".json")), "the match file outlived its server");
    }
}

/// <summary>
/// The queued match starts its own server and two clients: run alone, so its processes do not slow the other
/// matches' clients past their time-outs on a busy machine.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class QueueMatchCollection
{
    public const string Name = "QueueMatch";
}
