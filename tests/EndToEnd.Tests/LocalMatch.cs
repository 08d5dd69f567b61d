using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Ostrelan.Services;
using Ostrelan.Services.Commands;

namespace Ostrelan.EndToEnd.Tests;

/// <summary>
/// A local match as the README plays it: the local services (hosted in this process, on a free loopback port,
/// with a fresh data folder), the match recorded with "local-match", then a dedicated server process and
/// headless client processes on loopback, over a content build of <see cref="MatchContent"/>.
/// </summary>
public sealed class LocalMatch : IAsyncDisposable
{
    public const string Credential = "end-to-end-server-credential-0123456789";

    private readonly string _dir = Directory.CreateTempSubdirectory("ostrelan-e2e-").FullName;
    private readonly List<GameProcess> _processes = new();
    private readonly MatchContent _content;
    private WebApplication? _services;

    private LocalMatch(MatchContent content) => _content = content;

    public string GameId { get; } = "e2e-" + Guid.NewGuid().ToString("N")[..8];

    public string DataDir => Path.Combine(_dir, "services");

    public string ServicesAddress { get; private set; } = string.Empty;

    public int GamePort { get; } = FreeUdpPort();

    /// <summary>The print-out of "local-match".</summary>
    public JsonObject Printed { get; private set; } = new();

    public string MatchFile => Path.Combine(_dir, "match.json");

    public static async Task<LocalMatch> Record(MatchContent content, string map, params string[] players)
    {
        var match = new LocalMatch(content);
        match._services = ServicesApp.Create(new ServicesOptions { Port = 0, ContentRoot = content.Root, DataDir = match.DataDir, ServerCredential = Credential });
        await match._services.StartAsync();
        match.ServicesAddress = match._services.BaseAddress();
        int port = new Uri(match.ServicesAddress).Port;

        var output = new StringWriter();
        var errors = new StringWriter();
        string[] args =
        [
            $"--Map={map}", $"--GameId={match.GameId}", $"--GamePort={match.GamePort}", $"--DataDir={match.DataDir}",
            $"--ContentRoot={content.Root}", $"--Port={port}", .. players.Select(p => "--Player=" + p),
        ];
        Assert.True(LocalMatchCommand.Run(args, output, errors) == 0, errors.ToString());
        match.Printed = JsonNode.Parse(output.ToString())!.AsObject();
        File.WriteAllText(match.MatchFile, output.ToString());
        return match;
    }

    public JsonObject Player(string name) =>
        Printed["players"]!.AsArray().Select(p => p!.AsObject()).Single(p => (string?)p["name"] == name);

    public string UserId(string name) => (string)Player(name)["userId"]!;

    /// <summary>The dedicated server with this match: players in the order given, the first on team 1, the next on team 2.</summary>
    public GameProcess StartServer(int timeLimit, int warmup, params string[] players)
    {
        string list = string.Join(',', players.Select((name, i) =>
            $"{UserId(name)}:{(string)Player(name)["characterId"]!}:{(i % 2) + 1}"));
        var environment = Common("server");
        environment["TAVRIN_PORT"] = GamePort.ToString(CultureInfo.InvariantCulture);
        environment["TAVRIN_MATCH_SECRET"] = File.ReadAllText(Path.Combine(DataDir, "match_secret")).Trim();
        environment["OSTRELAN_SERVER_CREDENTIAL"] = Credential;
        // Its data from these services, and one match: the process ends once it has unloaded.
        environment["TAVRIN_GROUP"] = "localhost";
        environment["VESKCO_GAME_VERSION"] = "44.0";
        environment["OSTRELAN_STATIC_HOST"] = ServicesAddress;
        environment["OSTRELAN_SINGLE_MATCH"] = "1";
        environment["OSTRELAN_DATA_SERVICE"] = ServicesAddress + "/v3";
        environment["OSTRELAN_BACKEND"] = ServicesAddress + "/backend";
        environment["OSTRELAN_GAME_ID"] = GameId;
        environment["OSTRELAN_MAP"] = (string)Printed["map"]!;
        environment["OSTRELAN_TIME_LIMIT"] = timeLimit.ToString(CultureInfo.InvariantCulture);
        environment["OSTRELAN_WARMUP"] = warmup.ToString(CultureInfo.InvariantCulture);
        environment["OSTRELAN_PLAYERS"] = list;
        environment["OSTRELAN_AUDIO_RECORD"] = ServerAudioRecord;
        return Track(GameProcess.Start("server", "Ostrelan.Server.dll", [], environment));
    }

    /// <summary>The file the server writes a line to for each sound it starts: a dedicated server starts none.</summary>
    public string ServerAudioRecord => Path.Combine(_dir, "server-audio.txt");

    /// <summary>A headless client that joins as the named player with what "local-match" printed, and more options of the client.</summary>
    public GameProcess StartClient(string name, params string[] options) =>
        Track(GameProcess.Start("client " + name, "Ostrelan.Client.dll", ["--headless", "--match", MatchFile, "--player", name, .. options], Common("client-" + name)));

    /// <summary>Stored settings of the named player's client (before it starts), as whole numbers by setting name.</summary>
    public void SetClientSettings(string name, params (string Setting, int Value)[] settings)
    {
        string data = Path.Combine(_dir, "client-" + name);
        Directory.CreateDirectory(data);
        var preferences = new Ostrelan.Platform.PreferenceStore(Path.Combine(data, Ostrelan.Platform.Preferences.FileName));
        foreach (var (setting, value) in settings)
            preferences.SetInt(VeskCo.Utils.Settings.GetKey(setting), value);
        preferences.Save();
    }

    /// <summary>The same in a window, with more options of the client (an input script, say).</summary>
    public GameProcess StartWindowClient(string name, params string[] options) =>
        Track(GameProcess.Start("window client " + name, "Ostrelan.Client.dll", ["--match", MatchFile, "--player", name, .. options], Common("client-" + name)));

    /// <summary>A file in this match's folder, which goes with it.</summary>
    public string WriteFile(string name, string text)
    {
        string path = Path.Combine(_dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    private Dictionary<string, string> Common(string who)
    {
        string data = Path.Combine(_dir, who);
        Directory.CreateDirectory(data);
        return new Dictionary<string, string>
        {
            ["OSTRELAN_DATA_DIR"] = data,
            ["OSTRELAN_BUNDLE_DIR"] = _content.BundleDirectory,
            ["OSTRELAN_CONTENT_DIR"] = _content.Root,
        };
    }

    private GameProcess Track(GameProcess process)
    {
        _processes.Add(process);
        return process;
    }

    /// <summary>The match's record in the services' database: its state, start and end records, winner and victory type.</summary>
    public (string State, JsonObject? Start, JsonObject? End, long? Winner, string? VictoryType) StoredRecord()
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(DataDir, "services.db")};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var query = connection.CreateCommand();
        query.CommandText = "SELECT state, start_record, end_record, winner, victory_type FROM matches WHERE id = $id;";
        query.Parameters.AddWithValue("$id", GameId);
        using var row = query.ExecuteReader();
        Assert.True(row.Read(), $"no record of {GameId}");
        JsonObject? Json(int i) => row.IsDBNull(i) ? null : JsonNode.Parse(row.GetString(i))!.AsObject();
        return (row.GetString(0), Json(1), Json(2), row.IsDBNull(3) ? null : row.GetInt64(3), row.IsDBNull(4) ? null : row.GetString(4));
    }

    /// <summary>Whether the services still count the named player in this match (its current game).</summary>
    public bool IsPresent(string name)
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(DataDir, "services.db")};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var query = connection.CreateCommand();
        query.CommandText = "SELECT present FROM match_players WHERE game_id = $game AND account_id = $user;";
        query.Parameters.AddWithValue("$game", GameId);
        query.Parameters.AddWithValue("$user", UserId(name));
        return query.ExecuteScalar() is long present && present == 1;
    }

    /// <summary>A player's statistics in the services' database, by name.</summary>
    public Dictionary<string, long> StoredStatistics(string name)
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(DataDir, "services.db")};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var query = connection.CreateCommand();
        query.CommandText = "SELECT name, value FROM statistics WHERE account_id = $id;";
        query.Parameters.AddWithValue("$id", UserId(name));
        using var row = query.ExecuteReader();
        var statistics = new Dictionary<string, long>(StringComparer.Ordinal);
        while (row.Read())
            statistics[row.GetString(0)] = row.GetInt64(1);
        return statistics;
    }

    /// <summary>The user ids of a record's players.</summary>
    public static IEnumerable<string> PlayersOf(JsonObject record) =>
        record["players"]!.AsArray().Select(p => (string)p!["user_id"]!).Order(StringComparer.Ordinal);

    private static int FreeUdpPort()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (GameProcess process in _processes)
            process.Dispose();
        if (_services is not null)
        {
            await _services.StopAsync();
            await _services.DisposeAsync();
        }
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_dir, recursive: true);
    }
}
