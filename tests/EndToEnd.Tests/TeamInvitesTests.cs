using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Ostrelan.Services;
using Ostrelan.Services.Storage;

namespace Ostrelan.EndToEnd.Tests;

/// <summary>
/// A headless client from its normal start against fresh local services: an invitation the test makes in the
/// services once the client's account exists appears in the news tab's team invites and is accepted, and the
/// services record the account in the squad with the client's current soldier.
/// </summary>
public sealed class TeamInvitesTests : IAsyncLifetime
{
    private const string Squad = "squad-1";
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(200);

    private readonly string _dir = Directory.CreateTempSubdirectory("ostrelan-invites-e2e-").FullName;
    private WebApplication _services = null!;
    private string _bundles = string.Empty;

    private string DataDir => Path.Combine(_dir, "services");

    public async Task InitializeAsync()
    {
        (_services, _bundles) = await LocalServices.StartOutpost(_dir, DataDir);
    }

    public Task DisposeAsync() => LocalServices.StopAndDelete(_services, _dir);

    private List<object[]> Rows(string sql) => LocalServices.Rows(Path.Combine(DataDir, "services.db"), sql);

    [Fact(Timeout = 300_000)]
    public async Task An_invitation_made_in_the_services_is_listed_and_accepted_and_the_squad_records_the_player()
    {
        // The squad's leader: an account of its own, with a name to show.
        using var http = new HttpClient { BaseAddress = new Uri(_services.BaseAddress()), Timeout = TimeSpan.FromSeconds(20) };
        using var login = await http.PostAsJsonAsync("/backend/LoginWithCustomID", new JsonObject { ["CustomId"] = "leader-device", ["CreateAccount"] = true });
        string leader = JsonNode.Parse(await login.Content.ReadAsStringAsync())!["data"]!["PlayFabId"]!.GetValue<string>();
        _services.Services.GetRequiredService<AccountStore>().SetDisplayName(leader, "Captain");

        // The news tab lists again at every showing, until the invitation is there.
        string script = Path.Combine(_dir, "script.txt");
        File.WriteAllText(script, $"""
            wait-log sign-in panel
            press-on New Game Button
            release
            wait-log Main menu ready
            repeat-until-log Team invites shown: {Squad} from Captain
            press-on Battle Tab
            release
            seconds 0.5
            press-on News Tab
            release
            seconds 1
            end
            press-on Accept Invite Button 0
            release
            wait-log Team invite accepted: {Squad}
            frames 5
            quit
            """);
        string address = _services.BaseAddress();
        using var client = GameProcess.Start("client", "Ostrelan.Client.dll", ["--headless", "--input-script", script], new Dictionary<string, string>
        {
            ["OSTRELAN_DATA_DIR"] = Path.Combine(_dir, "device"),
            ["OSTRELAN_BUNDLE_DIR"] = _bundles,
            ["OSTRELAN_STATIC_HOST"] = address,
            ["OSTRELAN_DATA_SERVICE"] = address + "/v3",
            ["OSTRELAN_BACKEND"] = address + "/backend",
            ["OSTRELAN_FERROWICK"] = address,
            ["OSTRELAN_BRANTOR"] = address,
        });

        await client.WaitForLine("Main menu ready", Limit);
        string player = (string)Rows($"SELECT id FROM accounts WHERE id <> '{leader}';").Single()[0];
        _services.Services.GetRequiredService<SquadStore>().Invite(Squad, leader, player);

        Assert.True(await client.WaitForExit(Limit) == 0, client.Output);
        var member = Rows($"SELECT account_id, unit FROM squad_members WHERE squad_id = '{Squad}';").Single();
        Assert.Equal(player, (string)member[0]);
        Assert.True((long)member[1] > 0);
        Assert.Empty(Rows($"SELECT id FROM squad_invites WHERE used_ms IS NULL;"));
    }
}
