using Ostrelan.Platform;
using Tavrin.Network;
using VeskCo.Osk.Ability;

/// <summary>
/// The match's entity templates: the lobby, the lobby player, the player soldier, the ability entity, the
/// match manager, the capture zone, the in-match messaging, the bot and the barrier,
/// wired to each other. Their order is the template ids on the wire, so every peer registers the same list.
/// </summary>
public sealed class MatchTemplates
{
    public MatchTemplates()
    {
        Soldier = SceneObject.CreateTemplate("Player");
        AddSoldierBody(Soldier);
        Soldier.AddComponent<PlayerBehaviour>();
        var proximity = SceneObject.CreateTemplate("Aim Assist Proximity");
        proximity.Transform.SetParent(Soldier.Transform, worldPositionStays: false);

        LobbyPlayer = SceneObject.CreateTemplate("Lobby Player");
        LobbyPlayer.AddComponent<LobbyPlayer>().Player = Soldier;

        Ability = SceneObject.CreateTemplate("Ability Network Entity");
        Ability.AddComponent<AbilityNetworkEntity>();

        Lobby = SceneObject.CreateTemplate("Game Lobby");
        GameLobby lobby = Lobby.AddComponent<GameLobby>();
        lobby.LobbyPlayerTemplate = LobbyPlayer;
        lobby.AbilityEntityTemplate = Ability;

        Manager = SceneObject.CreateTemplate("Game Manager");
        Manager.AddComponent<GameManager>();

        CaptureZone = SceneObject.CreateTemplate("Capture Zone");
        CaptureZone.AddComponent<CaptureZone>();

        Messenger = SceneObject.CreateTemplate("In Game Messaging");
        Messenger.AddComponent<GameMessenger>();

        Npc = SceneObject.CreateTemplate(NpcManager.NpcTemplateName);
        AddSoldierBody(Npc);
        Npc.AddComponent<NPCBehaviour>();

        Barrier = SceneObject.CreateTemplate("Barrier");
        Barrier.AddComponent<BarrierNetworkEntity>();

        All = [Lobby, LobbyPlayer, Soldier, Ability, Manager, CaptureZone, Messenger, Npc, Barrier];
    }

    // A soldier's body, a player's or a bot's: kinematic until its owner drives it, moved by its motor, never by gravity.
    private static void AddSoldierBody(SceneObject soldier)
    {
        Rigidbody body = soldier.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        body.Friction = 0f;
        CapsuleCollider capsule = soldier.AddComponent<CapsuleCollider>();
        (capsule.Radius, capsule.Height, capsule.Center) = (0.4f, 1.8f, new System.Numerics.Vector3(0f, 0.9f, 0f));
        soldier.AddComponent<VeskCo.Events.ColliderEventSender>();
    }

    public SceneObject Lobby { get; }

    public SceneObject LobbyPlayer { get; }

    public SceneObject Soldier { get; }

    public SceneObject Ability { get; }

    public SceneObject Manager { get; }

    public SceneObject CaptureZone { get; }

    public SceneObject Messenger { get; }

    public SceneObject Npc { get; }

    /// <summary>A placed barrier; its model comes from the bundle its token names.</summary>
    public SceneObject Barrier { get; }

    /// <summary>In template-id order.</summary>
    public IReadOnlyList<SceneObject> All { get; }

    /// <summary>Gives the manager these templates (the same on every peer).</summary>
    public void Register(NetworkManager manager) => manager.Prefabs = All;

    /// <summary>Server: creates the match's lobby on every peer.</summary>
    public GameLobby? SpawnLobby(NetworkManager manager) => manager.Instantiate(Lobby)?.GetComponent<GameLobby>();

    /// <summary>Server: creates the in-match messaging entity on every peer.</summary>
    public GameMessenger? SpawnMessenger(NetworkManager manager) => manager.Instantiate(Messenger)?.GetComponent<GameMessenger>();

    /// <summary>Server: creates the match manager on every peer, under the server's control.</summary>
    public GameManager? SpawnManager(NetworkManager manager)
    {
        GameManager? created = manager.Instantiate(Manager)?.GetComponent<GameManager>();
        created?.TakeControl();
        return created;
    }
}
