/*
 * A background loop turns queued players into running game servers, and one list of launches,
 * guarded by its own lock, holds what must be remembered between ticks. Each Step drops silent
 * players, looks after the servers already started, then asks MatchFormation for matches until it
 * has none or StartMatch returns false. A launch joins the list only once its process has started,
 * and leaves it when WatchServers sees the process end or a time limit pass. Fail tells the
 * players and hands on to Finish, which does the clean-up. StopAsync ends the loop before it
 * finishes the launches that are left.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Ostrelan.Contracts;
using Ostrelan.Services.Storage;

namespace Ostrelan.Services.Matchmaking;

/// <summary>
/// The local matchmaker: puts waiting players of one version into a match (see <see cref="MatchFormation"/>),
/// records it on the match-record service with a ticket per player, pushes "matchCreated", starts a dedicated
/// server for it on a free port of its range (the match in an owner-only file, the secret and credential in the
/// server's environment), and once the server reports the match ready pushes "matchReady" with the address and
/// each player's ticket. A server that never reports ready, or runs past the longest match, is stopped; the
/// players of one that never got ready are told and may queue again. Runs on its own timer.
/// </summary>
public sealed class Matchmaker : BackgroundService
{
    private readonly QueueStore _queue;
    private readonly PresenceStore _presence;
    private readonly MatchStore _matches;
    private readonly MatchSecret _secret;
    private readonly ServerCredential _credential;
    private readonly MatchmakerOptions _options;
    private readonly IGameServerLauncher _launcher;
    private readonly IServer _server;
    private readonly TimeProvider _clock;
    private readonly ILogger<Matchmaker> _log;
    private readonly string _dataDir;
    private readonly int _servicesPort;
    /// <summary>
    /// Guarded by a lock on the list itself. Each launch in it has its Process set, because
    /// StartMatch adds it only after the launcher has returned.
    /// </summary>
    private readonly List<Launch> _launches = new();
    /// <summary>
    /// Stays true after the first warning; at the default tick of 250 ms the same line would
    /// otherwise be logged four times a second while players wait.
    /// </summary>
    private bool _warnedNoServer;

    public Matchmaker(QueueStore queue, PresenceStore presence, MatchStore matches, MatchSecret secret, ServerCredential credential,
        MatchmakerOptions options, IGameServerLauncher launcher, IServer server, TimeProvider clock, ILogger<Matchmaker> log, ServicesOptions services)
    {
        _queue = queue;
        _presence = presence;
        _matches = matches;
        _secret = secret;
        _credential = credential;
        _options = options;
        _launcher = launcher;
        _server = server;
        _clock = clock;
        _log = log;
        _dataDir = services.DataDir;
        _servicesPort = services.Port;
    }

    /// <summary>The servers started and not yet ended: game id and port.</summary>
    public IReadOnlyList<(string GameId, int Port)> Running
    {
        get
        {
            // The copy is made under the lock, so a caller can go through it while a step adds or
            // removes launches.
            lock (_launches)
                return _launches.Select(l => (l.GameId, l.Port)).ToList();
        }
    }

    private long Now => _clock.GetUtcNow().ToUnixTimeMilliseconds();

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(_options.Tick);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                // A failure of the kinds caught here costs one step, and the next tick tries
                // again. Steps do not overlap, since the next tick is awaited only after Step
                // returns.
                try
                {
                    Step();
                }
                catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or InvalidOperationException or System.ComponentModel.Win32Exception)
                {
                    _log.LogError("The matchmaker's step failed: {Error}", e.Message);
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    public override async Task StopAsync(CancellationToken cancellationToken)
    {
        // The base call cancels the loop and waits for it, so it comes first: a step still under
        // way could otherwise add a server after the list was cleared.
        await base.StopAsync(cancellationToken);
        lock (_launches)
        {
            foreach (var launch in _launches)
                Finish(launch, "the services stop");
            _launches.Clear();
        }
    }

    /// <summary>One look at the presence connections, the queue and the running servers.</summary>
    public void Step()
    {
        // Silent connections are expired before the queue is cleared of disconnected players, so
        // that both are done before matches are formed from it.
        _presence.ExpireSilent();
        _queue.DropDisconnected();
        lock (_launches)
        {
            // Servers come before new matches: a launch that ended leaves the list here, and its
            // port can be given out again in the same step.
            WatchServers();
            while (MatchFormation.Next(_queue.WaitingTickets(), Now, _options.MatchSize, _options.LongestWait, _options.Maps) is { } match)
            {
                if (!StartMatch(match))
                    break;
            }
        }
    }

    /// <summary>
    /// Returns false when nothing can start for now (no server program, no free port), which ends
    /// Step's loop until the next tick. True means only that the queue is worth another look, even
    /// if this match failed. The caller holds the lock on the launches.
    /// </summary>
    private bool StartMatch(FormedMatch match)
    {
        if (_options.ServerProgram is not { } program || !File.Exists(program))
        {
            if (!_warnedNoServer)
                _log.LogWarning("Players wait in the queue, but no dedicated server is set to start (ServerProgram); no match starts");
            _warnedNoServer = true;
            return false;
        }

        if (FreePort() is not { } port)
        {
            _log.LogWarning("No free game port in {First}-{Last}; the match waits", _options.FirstServerPort, _options.LastServerPort);
            return false;
        }

        // Six random bytes make 12 hex digits, so an id has 15 characters. It also names the match
        // file and the server's log.
        var gameId = "mm-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6));
        // The match goes on with just the players the queue reports as placed, so it can be
        // smaller than the one MatchFormation chose.
        var placed = _queue.Place(match.Players.Select(p => p.AccountId), gameId);
        var players = match.Players.Where(p => placed.Contains(p.AccountId)).ToList();
        if (players.Count == 0)
            return true;
        if (!_matches.Record(gameId, match.Map, _options.ServerHost, port, [.. players.Select(p => (p.AccountId, p.CharacterId))]))
        {
            // Without a record there is no match to report ready, so the placement is undone
            // before any player is told of it.
            _queue.Release(gameId);
            return true;
        }

        // Tickets last as long as WatchServers lets a server run: with the defaults 90 s and 30
        // min, 31.5 minutes from now.
        var expires = _clock.GetUtcNow() + _options.ReadyTimeout + _options.LongestMatch;
        var launch = new Launch(gameId, match.Map, port, Now,
            [.. players.Select(p => (p, MatchTicket.Issue(_secret.Key, gameId, p.AccountId, expires)))]);
        foreach (var (player, _) in launch.Players)
            _presence.Push(player.ConnectionId, "matchCreated", new JsonObject { ["game_id"] = gameId });

        // The file is written before the start, because the server gets only its path. It holds
        // ids, characters and teams, but not the tickets.
        string matchFile = Path.Combine(_dataDir, "matches", gameId + ".json");
        OwnerOnlyFile.WriteAllText(matchFile, MatchFile(launch));
        string services = ServicesAddress();
        // A null value makes the launcher remove the variable, so one set for the services
        // themselves does not reach the game server.
        var environment = new Dictionary<string, string?>(StringComparer.Ordinal)
        {
            ["TAVRIN_PORT"] = port.ToString(CultureInfo.InvariantCulture),
            ["TAVRIN_SERVER"] = _options.ServerHost,
            ["TAVRIN_GROUP"] = "localhost",
            ["VESKCO_GAME_VERSION"] = match.GameVersion,
            [MatchTicket.SecretVariable] = Encoding.UTF8.GetString(_secret.Key),
            [LocalServices.ServerCredentialVariable] = _credential.Text,
            ["OSTRELAN_MATCH_FILE"] = matchFile,
            ["OSTRELAN_SINGLE_MATCH"] = "1",
            ["OSTRELAN_STATIC_HOST"] = services,
            ["OSTRELAN_DATA_SERVICE"] = services + "/v3",
            ["OSTRELAN_BACKEND"] = services + "/backend",
            // The match is the file's alone.
            ["OSTRELAN_GAME_ID"] = null,
            ["OSTRELAN_MAP"] = null,
            ["OSTRELAN_PLAYERS"] = null,
            ["OSTRELAN_TIME_LIMIT"] = null,
            ["OSTRELAN_WARMUP"] = null,
        };
        // Applied last, so a variable set in the options replaces one of the same name above.
        foreach (var (name, value) in _options.ServerEnvironment)
            environment[name] = value;

        try
        {
            launch.Process = _launcher.Start(program, environment, Path.Combine(_dataDir, "servers", gameId + ".log"));
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _log.LogError("The game server for {GameId} did not start: {Error}", gameId, e.Message);
            // The launch is not in the list yet, so Fail is called directly; with MatchFile set,
            // Finish can delete the file already written.
            launch.MatchFile = matchFile;
            Fail(launch, "its server did not start");
            return true;
        }

        launch.MatchFile = matchFile;
        _launches.Add(launch);
        _log.LogInformation("Started game server {Pid} for match {GameId} on {Map} with {Players} players, port {Port}",
            launch.Process.Id, gameId, match.Map, players.Count, port);
        return true;
    }

    private void WatchServers()
    {
        // Loops over a copy, because launches are removed from the list on the way.
        foreach (var launch in _launches.ToList())
        {
            var process = launch.Process!;
            // Started counts as well, since a match can pass through Ready between two looks. The
            // flag keeps matchReady to one push per player. This comes before the exit check, so a
            // server that reported ready and then ended is not treated as a failed start.
            if (!launch.Ready && _matches.Find(launch.GameId)?.State is MatchStore.Ready or MatchStore.Started)
            {
                launch.Ready = true;
                _log.LogInformation("Match {GameId} is ready on port {Port}", launch.GameId, launch.Port);
                foreach (var (player, ticket) in launch.Players)
                {
                    _presence.Push(player.ConnectionId, "matchReady", new JsonObject
                    {
                        ["host"] = _options.ServerHost,
                        ["port"] = launch.Port,
                        ["game_id"] = launch.GameId,
                        ["ticket"] = new JsonObject { ["expiresAt"] = ticket.ExpiresAt, ["code"] = Convert.ToBase64String(ticket.Code) },
                    });
                }
            }

            if (process.HasExited)
            {
                _launches.Remove(launch);
                if (launch.Ready)
                {
                    _log.LogInformation("Game server for match {GameId} on port {Port} ended with status {Status}", launch.GameId, launch.Port, process.ExitCode);
                    Finish(launch, null);
                }
                else
                {
                    _log.LogError("Game server for match {GameId} ended with status {Status} before its match was ready", launch.GameId, process.ExitCode);
                    Fail(launch, "its server ended before the match was ready");
                }
            }
            else if (!launch.Ready && Now - launch.StartedMs > (long)_options.ReadyTimeout.TotalMilliseconds)
            {
                // The limit itself still passes: with 90 s, a launch fails at 90,001 ms, not at
                // 90,000.
                _launches.Remove(launch);
                _log.LogError("Game server for match {GameId} did not report ready within {Seconds} s; stopping it", launch.GameId, _options.ReadyTimeout.TotalSeconds);
                Fail(launch, "its server did not get ready");
            }
            else if (Now - launch.StartedMs > (long)(_options.ReadyTimeout + _options.LongestMatch).TotalMilliseconds)
            {
                // Time is counted from the start of the server, not from when it got ready, so a
                // quick start leaves more time for the match.
                _launches.Remove(launch);
                _log.LogWarning("Game server for match {GameId} ran past the longest match; stopping it", launch.GameId);
                Finish(launch, "it ran too long");
            }
        }
    }

    // The players' requests fail: each is told, leaves the match's record and may queue again.
    private void Fail(Launch launch, string why)
    {
        // Called for a launch that is no longer, or not yet, in the list. The players hear the
        // reason and leave the record before Finish releases their places in the queue.
        foreach (var (player, _) in launch.Players)
        {
            _presence.Push(player.ConnectionId, "pushMessage", new JsonObject { ["message"] = "The match could not start (" + why + "); join the queue again." });
            _matches.Leave(player.AccountId, launch.GameId);
        }

        Finish(launch, why);
    }

    /// <summary>
    /// Stops the server if a reason is given and it still runs, then frees what the launch held:
    /// process, queue places and match file. The caller must take the launch out of the list, or
    /// the next step would use a disposed process.
    /// </summary>
    private void Finish(Launch launch, string? why)
    {
        if (why is not null && launch.Process is { HasExited: false } running)
        {
            _log.LogWarning("Stopping game server for match {GameId}: {Why}", launch.GameId, why);
            running.Kill();
        }

        launch.Process?.Dispose();
        _queue.Release(launch.GameId);
        if (launch.MatchFile is { } file)
            File.Delete(file);
    }

    private string MatchFile(Launch launch)
    {
        var players = new JsonArray();
        // Teams alternate in the order of the players: three of them get teams 1, 2 and 1.
        int i = 0;
        foreach (var (player, _) in launch.Players)
            players.Add(new JsonObject { ["userId"] = player.AccountId, ["character"] = player.CharacterId, ["team"] = (i++ % 2) + 1 });
        var file = new JsonObject { ["gameId"] = launch.GameId, ["map"] = launch.Map, ["players"] = players };
        // An unset limit is left out of the file, while 0 is written as a value; the warm-up works
        // the same way.
        if (_options.TimeLimit is { } limit)
            file["timeLimit"] = limit;
        if (_options.Warmup is { } warmup)
            file["warmup"] = warmup;
        return file.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>
    /// The lowest port that no launch holds and that can be bound now, or null when the range is
    /// used up. Reads the launches, so the caller holds their lock.
    /// </summary>
    private int? FreePort()
    {
        for (int port = _options.FirstServerPort; port <= _options.LastServerPort; port++)
        {
            if (_launches.Any(l => l.Port == port))
                continue;
            try
            {
                // Binding is the test: a port in use throws. Returning disposes the probe, which
                // frees the port for the server.
                using var probe = new UdpClient(new IPEndPoint(IPAddress.Any, port));
                return port;
            }
            catch (SocketException)
            {
                // Taken by something else.
            }
        }

        return null;
    }

    // The address the started servers reach these services at: the port they were asked for, else the first one open.
    private string ServicesAddress()
    {
        var addresses = _server.Features.Get<IServerAddressesFeature>()?.Addresses ?? [];
        var all = addresses.Select(a => a.Replace("[::1]", "127.0.0.1", StringComparison.Ordinal).TrimEnd('/')).ToList();
        // The colon is part of the match, so port 80 does not match an address ending in 8080.
        // Port 0 names no port to look for, and the first address is taken.
        return all.FirstOrDefault(a => _servicesPort != 0 && a.EndsWith(":" + _servicesPort.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal))
            ?? all.FirstOrDefault()
            ?? $"http://127.0.0.1:{_servicesPort.ToString(CultureInfo.InvariantCulture)}";
    }

    private sealed class Launch(string gameId, string map, int port, long startedMs, IReadOnlyList<(QueueTicket Player, MatchTicket Ticket)> players)
    {
        public string GameId { get; } = gameId;
        public string Map { get; } = map;
        public int Port { get; } = port;
        public long StartedMs { get; } = startedMs;
        public IReadOnlyList<(QueueTicket Player, MatchTicket Ticket)> Players { get; } = players;
        /// <summary>
        /// Null until the launcher returns, and it stays null when the start failed; Finish allows
        /// for both.
        /// </summary>
        public IGameServerProcess? Process { get; set; }
        public string? MatchFile { get; set; }
        public bool Ready { get; set; }
    }
}
