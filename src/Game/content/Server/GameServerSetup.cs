using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Tavrin.Network;

/// <summary>
/// The dedicated server scene's set-up: starts the server's loading when it receives it, and once the game
/// port is open puts the match's lobby, match manager and in-match messaging into the world. A server whose
/// port cannot be opened ends its process with <see cref="PortUnavailableExitCode"/>.
/// </summary>
public sealed class GameServerSetup : Behaviour
{
    /// <summary>Exit status of a dedicated server that could not open its game port.</summary>
    public const int PortUnavailableExitCode = 3;

    private GameServerLoading? _loading;
    private MatchTemplates? _templates;

    [Inject]
    public void Init(GameServerLoading loading, MatchTemplates templates)
    {
        if (_loading is not null)
            return;
        _loading = loading;
        _templates = templates;
        loading.Start();
    }

    protected override void Awake() => DontDestroyOnLoad(SceneObject);

    protected override void OnEnable()
    {
        PersistentData.GameInfo.SetGameState(GameInfo.Game.Main);
        GameServer.GameServerCreated += OnCreateServer;
        GameServer.GameServerFailed += OnServerFailed;
    }

    protected override void OnDisable()
    {
        GameServer.GameServerCreated -= OnCreateServer;
        GameServer.GameServerFailed -= OnServerFailed;
    }

    /// <summary>The port is open: every client receives the lobby, the match manager (under the server's control) and the messaging.</summary>
    public void OnCreateServer(GameServer server)
    {
        if (_templates is null || server.GetComponent<NetworkManager>() is not { } manager)
            return;
        _templates.SpawnLobby(manager);
        _templates.SpawnManager(manager);
        _templates.SpawnMessenger(manager);
    }

    private static void OnServerFailed(GameServer server, string reason)
    {
        if (GameNetwork.IsSinglePlayer)
            return;
        PlatformLog.LogError("The game port could not be opened (" + reason + "); the server stops");
        Application.Quit(PortUnavailableExitCode);
    }
}
