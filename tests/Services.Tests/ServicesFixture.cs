using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Ostrelan.Contracts;
using Ostrelan.Services.Commands;

namespace Ostrelan.Services.Tests;

/// <summary>A clock that moves only when a test moves it.</summary>
public sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    private DateTimeOffset _now = start;

    public override DateTimeOffset GetUtcNow() => _now;

    public void Advance(TimeSpan by) => _now += by;
}

/// <summary>
/// The services on a free loopback port over the repository's content, with a fresh data folder (and so a
/// fresh database), a known server credential and a manual clock; calls as the game's clients make them.
/// </summary>
public class ServicesFixture : IAsyncLifetime
{
    public const string Credential = "test-server-credential-0123456789abcdef";

    protected readonly string Dir = Directory.CreateTempSubdirectory("ostrelan-services-").FullName;
    protected readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(10) };
    private WebApplication _app = null!;

    public ManualClock Clock { get; } = new(DateTimeOffset.UtcNow);

    public string DataDir => Path.Combine(Dir, "data");

    public static string ContentRoot { get; } = FindContent();

    public virtual ServicesOptions Options => new() { Port = 0, ContentRoot = ContentRoot, DataDir = DataDir, ServerCredential = Credential };

    /// <summary>What starts the matchmaker's game servers; none starts real processes.</summary>
    protected virtual Matchmaking.IGameServerLauncher? Launcher => null;

    /// <summary>The running services' own objects (stores, the matchmaker).</summary>
    protected IServiceProvider Services => _app.Services;

    public virtual async Task InitializeAsync()
    {
        _app = ServicesApp.Create(Options, clock: Clock, launcher: Launcher);
        await _app.StartAsync();
        Http.BaseAddress = new Uri(_app.BaseAddress());
    }

    public async Task DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        Http.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(Dir, recursive: true);
    }

    /// <summary>How a call proves who makes it.</summary>
    public sealed record As(string? Session = null, string? ServerCredential = null)
    {
        public static readonly As Nobody = new();
        public static readonly As Server = new(ServerCredential: Credential);
    }

    /// <summary>A backend operation: its status and the parsed answer (the data on success, the error record otherwise).</summary>
    public async Task<(int Status, JsonObject Body)> Backend(string operation, As who, JsonObject? body = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/backend/" + operation)
        {
            Content = new StringContent((body ?? []).ToJsonString(), Encoding.UTF8, "application/json"),
        };
        if (who.Session is not null)
            request.Headers.Add("X-Authorization", who.Session);
        if (who.ServerCredential is not null)
            request.Headers.Add(LocalServices.ServerCredentialHeader, who.ServerCredential);
        using var response = await Http.SendAsync(request);
        var json = JsonNode.Parse(await response.Content.ReadAsStringAsync())!.AsObject();
        return ((int)response.StatusCode, response.IsSuccessStatusCode ? json["data"]!.AsObject() : json);
    }

    /// <summary>The backend operation's data, which must succeed.</summary>
    public async Task<JsonObject> Ok(string operation, As who, JsonObject? body = null)
    {
        var (status, answer) = await Backend(operation, who, body);
        Assert.True(status == 200, $"{operation}: {status} {answer.ToJsonString()}");
        return answer;
    }

    /// <summary>A match-record call as the game sends it (under "v3"): its status and its JSON answer.</summary>
    public async Task<(int Status, JsonObject Body)> Brantor(HttpMethod method, string path, As who, JsonObject? body = null)
    {
        using var request = new HttpRequestMessage(method, "/v3/" + path);
        if (body is not null)
            request.Content = JsonContent.Create(body);
        request.Headers.Add("x-device-id", "some-device");
        request.Headers.Add("x-session-id", who.Session ?? "");
        if (who.ServerCredential is not null)
            request.Headers.Add(LocalServices.ServerCredentialHeader, who.ServerCredential);
        using var response = await Http.SendAsync(request);
        return ((int)response.StatusCode, JsonNode.Parse(await response.Content.ReadAsStringAsync())!.AsObject());
    }

    /// <summary>Logs a device in (making its account when asked) and returns its account id and session.</summary>
    public async Task<(string AccountId, string Session)> LogIn(string deviceId, bool create = true)
    {
        var answer = await Ok("LoginWithCustomID", As.Nobody, new JsonObject { ["CustomId"] = deviceId, ["CreateAccount"] = create });
        return (answer["PlayFabId"]!.GetValue<string>(), answer["SessionTicket"]!.GetValue<string>());
    }

    /// <summary>Runs the local-match command against this installation and parses what it prints.</summary>
    public JsonObject LocalMatch(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int status = LocalMatchCommand.Run([.. args, $"--DataDir={DataDir}", $"--ContentRoot={ContentRoot}"], output, errors);
        Assert.True(status == 0, errors.ToString());
        return JsonNode.Parse(output.ToString())!.AsObject();
    }

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "backend")))
                return candidate;
        }

        throw new DirectoryNotFoundException("The repository's content directory was not found.");
    }
}
