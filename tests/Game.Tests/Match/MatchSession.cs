/*
 * Runs one dedicated server and any number of token-bearing clients in a single process, with a
 * shared lockstep driving their frames. The constructor starts the server with a fixed secret,
 * game id and settable time. Join then connects a client and pumps frames until it is admitted or
 * refused. Tests advance the world through Frame, Run or RunUntil, and read the outcome from the
 * client's code or from the calls the fake match recorded.
 */
using System.Net;
using Ostrelan.Contracts;
using Ostrelan.Game.Tests.Net;
using Ostrelan.Platform;
using Tavrin.Network;
using Tavrin.Network.Transports;
using Tavrin.Network.Types;

namespace Ostrelan.Game.Tests.Match;

/// <summary>
/// A dedicated game server (the process's game network root) on loopback, and bare client managers that
/// present connect tokens, all in one engine world with one manual clock.
/// </summary>
internal sealed class MatchSession : IDisposable
{
    public const float Step = Lockstep.Step;
    public const string Game = "game-1";

    public static readonly byte[] Secret = "a secret shared by matchmaker and servers, 32+ bytes"u8.ToArray();

    private readonly Lockstep _lockstep = new();
    /// <summary>
    /// Counts the managers made so far, giving each its own repeatable seed: 100 for the server,
    /// 200 for the first client, 300 for the next.
    /// </summary>
    private int _seed = 1;

    public MatchSession()
    {
        PersistentData.GameInfo.Init();
        PersistentData.GameInfo.GameID = Game;
        var root = new SceneObject(GameNetwork.ObjectName);
        // ServerFaults, Match and Now have initializers, which run before this body, so they can
        // be used here already.
        ServerManager = Prepare(root.AddComponent<NetworkManager>(), ServerFaults);
        Network = root.AddComponent<GameNetwork>();
        Network.StartServer(useMatchmaker: true);
        Server = Network.Server!;
        Server.SetSecret(Secret);
        // The lambda reads Now at each call, so a test that sets Now later also moves the server's
        // time.
        Server.UtcNow = () => Now;
        Server.SetMatchManager(Match);
        Port = Lockstep.WaitForSocket(ServerManager).Port;
    }

    public static IPEndPoint WaitForSocket(NetworkManager manager) => Lockstep.WaitForSocket(manager);

    public Net.ManualClock Clock => _lockstep.Clock;

    /// <summary>
    /// Wall time for issuing tickets and for the server's checks. It is separate from Clock:
    /// stepping frames leaves it alone, and a test must set it to let a ticket expire.
    /// </summary>
    public DateTimeOffset Now { get; set; } = new(2030, 1, 1, 12, 0, 0, TimeSpan.Zero);

    public FaultProfile ServerFaults { get; } = new();

    public NetworkManager ServerManager { get; }

    public GameNetwork Network { get; }

    public GameServer Server { get; }

    public FakeMatch Match { get; } = new();

    public int Port { get; }

    private NetworkManager Prepare(NetworkManager manager, FaultProfile faults)
    {
        return _lockstep.Add(manager, faults, _seed++ * 100);
    }

    /// <summary>
    /// With the defaults and Now at 12:00, the ticket expires at 12:10. A negative validFor gives
    /// one that has already expired, and another secret or game gives one that does not match this
    /// server.
    /// </summary>
    public MatchTicket Ticket(string user, TimeSpan? validFor = null, byte[]? secret = null, string game = Game) =>
        MatchTicket.Issue(secret ?? Secret, game, user, Now + (validFor ?? TimeSpan.FromMinutes(10)));

    /// <summary>A bare client that presents the token and records the server's answer.</summary>
    public TokenClient Join(string game, string user, MatchTicket? ticket, int? port = null)
    {
        var faults = new FaultProfile();
        var manager = Prepare(new SceneObject("client " + user).AddComponent<NetworkManager>(), faults);
        var client = new TokenClient(manager, new ConnectToken(game, user, ticket)) { Faults = faults };
        // The handler must be in place before Connect, since it writes the token that the
        // connection presents.
        manager.HandshakeHandler = client;
        Assert.True(manager.Connect("127.0.0.1", port ?? Port));
        RunUntil(() => manager.IsConnected || client.Code is not null, 500);
        return client;
    }

    public void Frame(float step = Step) => _lockstep.Frame(step);

    public void Run(double seconds, float step = Step) => _lockstep.Run(seconds, step);

    public void RunUntil(Func<bool> condition, int maxFrames = 1000, float step = Step) => _lockstep.RunUntil(condition, maxFrames, step);

    public void Dispose()
    {
        _lockstep.ShutdownAll();
    }
}

/// <summary>Writes a fixed connect token and keeps the rejection code of the answer.</summary>
internal sealed class TokenClient : IHandshakeHandler
{
    private readonly ConnectToken _token;
    /// <summary>
    /// Set after _code, and volatile, so a thread that sees Answered as true also sees the code
    /// belonging to that answer.
    /// </summary>
    private volatile bool _answered;
    /// <summary>
    /// Stays at -1 until a refusal is read; Code turns a negative value into null.
    /// </summary>
    private int _code = -1;

    public TokenClient(NetworkManager manager, ConnectToken token)
    {
        Manager = manager;
        _token = token;
    }

    public NetworkManager Manager { get; }

    /// <summary>Faults of the datagrams this client sends.</summary>
    public FaultProfile Faults { get; init; } = new();

    public bool Answered => _answered;

    public bool Admitted => Manager.IsConnected;

    /// <summary>The refusal's code, or none when admitted.</summary>
    public RejectionCode? Code => _code < 0 ? null : (RejectionCode)_code;

    public void WriteConnectToken(IPEndPoint endpoint, NetworkData token) => _token.Write(token);

    public bool ReadConnectToken(IPEndPoint endpoint, NetworkData token, NetworkData response) => true;

    public void ReadResponseToken(IPEndPoint endpoint, NetworkData token, bool success)
    {
        // The code is read only from a refusal, so after a success Code remains null and Admitted
        // tells the outcome.
        if (!success)
            _code = NetworkInt.Read(token, 0, 2);
        _answered = true;
    }
}

/// <summary>Stands in for the match manager: records what the server asks of it.</summary>
internal sealed class FakeMatch : IMatchManager
{
    /// <summary>
    /// Ended, Loaded and Map change only when a test sets them. The load and unload calls just
    /// append to the lists, in call order.
    /// </summary>
    public bool Ended { get; set; }

    public bool Loaded { get; set; }

    public string Map { get; set; } = string.Empty;

    public List<string> Loads { get; } = new();

    /// <summary>Maps sent to one client each, with that client.</summary>
    public List<(string Map, NetworkConnection Connection)> ClientLoads { get; } = new();

    public List<float> Unloads { get; } = new();

    public void LoadGame(string map) => Loads.Add(map);

    public void LoadGame(string map, NetworkConnection connection) => ClientLoads.Add((map, connection));

    public void UnloadGame(float delay) => Unloads.Add(delay);
}
