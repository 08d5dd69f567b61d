using Ostrelan.Platform;
using Tavrin.Network;
using VeskCo.Core;

/// <summary>
/// The in-match quick-message entity: the server creates it with the match, and every peer has its copy. A client
/// sends one of the six messages to the server, which passes it to every player of the sender's team, the sender
/// included; each receiving client raises <see cref="OnMessageReceived"/>. A single-player game shows it at once.
/// </summary>
/// <remarks>
/// The server accepts a message only from the connection that controls the named soldier, and only a known
/// message; it never passes the call on by itself. The sender field spans the manager's entity ids.
/// </remarks>
public sealed class GameMessenger : NetworkEntity
{
    public const string TEAM_RPC_KEY = "TeamMessageRPC";

    /// <summary>The range of the message field on the wire.</summary>
    public const int MaxMessageValue = 255;

    private sealed class State
    {
        public GameMessenger? Instance;
        public Action<GameMessage, IMatchCharacter>? Received;
        public Action? Sent;
    }

    private static State S => GameSession.Of<State>();

    private bool _listening;

    /// <summary>The one live messenger, or none.</summary>
    public static GameMessenger? Instance => S.Instance;

    /// <summary>On a client: a team message arrived, with its sender's soldier.</summary>
    public static event Action<GameMessage, IMatchCharacter>? OnMessageReceived
    {
        add => S.Received += value;
        remove => S.Received -= value;
    }

    /// <summary>On the sending client: a message went out.</summary>
    public static event Action? OnMessageSent
    {
        add => S.Sent += value;
        remove => S.Sent -= value;
    }

    public IMatchPlayer? LocalPlayer { get; private set; }

    public bool IsReady => LocalPlayer is not null;

    protected override void Awake()
    {
        if (S.Instance is { } other && other && !ReferenceEquals(other, this))
        {
            PlatformLog.LogError("game messenger instance already exists");
            EngineObject.Destroy(SceneObject);
            return;
        }
        S.Instance = this;
        DontDestroyOnLoad(SceneObject);
    }

    protected override void OnEnable()
    {
        MatchRoster.Current.PlayerLoaded += OnPlayerLoaded;
        _listening = true;
    }

    protected override void OnDisable()
    {
        if (_listening)
            MatchRoster.Current.PlayerLoaded -= OnPlayerLoaded;
        _listening = false;
    }

    protected override void Setup() =>
        RegisterRPC(TEAM_RPC_KEY, ReceiveTeamMessageRPC, NetworkManager!.AddChannel(ChannelType.Reliable), RpcAccess.AnyClientChecked);

    protected override void Teardown()
    {
        base.Teardown();
        if (ReferenceEquals(S.Instance, this))
            S.Instance = null;
        LocalPlayer = null;
    }

    private void OnPlayerLoaded(IMatchPlayer player)
    {
        if (player.IsLocalPlayer && (NetworkManager is null || player.NetworkManager is null || ReferenceEquals(player.NetworkManager, NetworkManager)))
            LocalPlayer = player;
    }

    /// <summary>The local player's soldier is known: messages name it as their sender.</summary>
    public void SetLocalPlayer(IMatchPlayer? player) => LocalPlayer = player;

    private int MaxEntityId => (NetworkManager?.MaxEntities ?? 512) - 1;

    /// <summary>Client: sends a message to the team. Whether it went out; nothing goes before the local soldier is known.</summary>
    public bool SendTeamMessage(GameMessage message)
    {
        if (LocalPlayer is not { } local)
        {
            PlatformLog.LogError("local player not set for messaging");
            return false;
        }
        bool singlePlayer = GameNetwork.IsSinglePlayer;
        if (NetworkManager?.Server is not { } server && !singlePlayer)
        {
            PlatformLog.LogError("server network connection is null");
            return false;
        }
        using (NetworkData data = NetworkDataPooler.Main.Get())
        {
            Write(data, (int)message, local.EntityId);
            if (singlePlayer || NetworkManager is not { } manager)
            {
                data.ReadPointer = 0;
                ReceiveTeamMessage(data);
            }
            else
            {
                RPC(TEAM_RPC_KEY, data, manager.Server);
            }
        }
        PlatformLog.Log("Quick message sent: " + message);
        S.Sent?.Invoke();
        return true;
    }

    private void Write(NetworkData data, int message, int senderId)
    {
        data.Write(message, 0, MaxMessageValue);
        data.Write(senderId, 0, MaxEntityId);
    }

    // A client's refused message is counted in the network manager's summary line, so that a flood of them
    // cannot flood the log; without a manager it is logged on its own.
    private void Refuse(string reason, NetworkConnection? sender, string detail)
    {
        if (NetworkManager is { } manager && sender is not null)
            manager.RefuseCall(reason, sender);
        else
            PlatformLog.LogWarning("Quick message dropped: " + detail);
    }

    private bool TryRead(NetworkData? data, NetworkConnection? sender, out int message, out int senderId)
    {
        message = senderId = 0;
        if (data is null)
            return false;
        try
        {
            message = data.ReadInt(0, MaxMessageValue);
            senderId = data.ReadInt(0, MaxEntityId);
            return true;
        }
        catch (IndexOutOfRangeException)
        {
            Refuse("quick message: truncated", sender, "truncated");
            return false;
        }
    }

    private static bool IsKnown(int message) => message is >= (int)GameMessage.Affirmative and <= (int)GameMessage.WellDone;

    private void ReceiveTeamMessageRPC(NetworkData? data, NetworkConnection? sender)
    {
        if (NetworkManager is { IsServer: true } && !GameNetwork.IsSinglePlayer)
            BroadcastToTeam(data, sender);
        else
            ReceiveTeamMessage(data);
    }

    /// <summary>Server: passes a known message from the soldier's own controller to every player of its team.</summary>
    public void BroadcastToTeam(NetworkData? data, NetworkConnection? sender)
    {
        if (!TryRead(data, sender, out int message, out int senderId))
            return;
        IMatchCharacter? character = NetworkManager?.GetEntity(senderId) as IMatchCharacter;
        switch (Judge(message, character, sender))
        {
            case RelayVerdict.UnknownMessage:
                Refuse("quick message: unknown message", sender, $"unknown message {message}");
                return;
            case RelayVerdict.NoSender:
                Refuse("quick message: no such soldier", sender, string.Format("could not get character behaviour from ID: {0}", senderId));
                return;
            case RelayVerdict.ForgedSender:
                Refuse("quick message: sender does not control the soldier", sender, $"{sender} does not control soldier {senderId}");
                return;
        }
        if (GameNetwork.Instance is not { } network)
            return;
        using NetworkData relay = NetworkDataPooler.Main.Get();
        Write(relay, message, senderId);
        int sent = 0;
        foreach (IMatchPlayer member in network.Players.Values)
        {
            if (member.Team != character!.Team || member.Controller is not { } connection)
                continue;
            relay.ReadPointer = 0;
            RPC(TEAM_RPC_KEY, relay, connection);
            sent++;
        }
        PlatformLog.Log($"Quick message {(GameMessage)message} from {character!.Name} to {sent} of team {character.Team}");
    }

    /// <summary>What the server does with a message: relays only a known one from a player soldier's own controller.</summary>
    public static RelayVerdict Judge(int message, IMatchCharacter? character, NetworkConnection? sender)
    {
        if (!IsKnown(message))
            return RelayVerdict.UnknownMessage;
        if (character is null)
            return RelayVerdict.NoSender;
        if (character is not IMatchPlayer player || sender is null || !ReferenceEquals(player.Controller, sender))
            return RelayVerdict.ForgedSender;
        return RelayVerdict.Relay;
    }

    /// <summary>Client: raises the arrival of a known message from a soldier this peer knows.</summary>
    public void ReceiveTeamMessage(NetworkData? data)
    {
        if (!TryRead(data, null, out int message, out int senderId))
            return;
        if (message == (int)GameMessage.Empty)
        {
            PlatformLog.LogError(string.Format("could net get message display string from ID: {0}", message));
            return;
        }
        if (!IsKnown(message))
        {
            PlatformLog.LogWarning($"Quick message dropped: unknown message {message}");
            return;
        }
        IMatchCharacter? character = NetworkManager?.GetEntity(senderId) as IMatchCharacter
            ?? (LocalPlayer is { } local && local.EntityId == senderId ? local : null);
        if (character is null)
        {
            PlatformLog.LogError(string.Format("could not get character behaviour from ID: {0}", senderId));
            return;
        }
        PlatformLog.Log($"Quick message received: {(GameMessage)message} from {character.Name}");
        S.Received?.Invoke((GameMessage)message, character);
    }

    public static GameMessage IntToGameMessage(int value) => (GameMessage)value;
}
