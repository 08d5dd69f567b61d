/*
 * Takes a human player's soldier from spawn to removal. Awake builds the movement controller;
 * Setup registers the RPCs, reads the spawn token to find the lobby player and starts Initialise,
 * which loads the model, waits for the level and announces the soldier. On the owner's client
 * Initialise goes on to wait for control, place the body and publish the soldier as the local one.
 * The session's State holds the events and the local soldier, while LerpPosition, IsReady and
 * _outOfSync are shared with the position syncing. Teardown undoes these steps, and its order
 * matters because the identity properties read from LobbyPlayer.
 */
using System.Collections;
using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Tavrin.Network;
using VeskCo.Core;
using VeskCo.DI;
using VeskCo.Events;
using VeskCo.Game.Character;
using VeskCo.Models;
using VeskCo.Osk.Managers;

/// <summary>
/// A human player's soldier, on the server, the owner's client and every other client. It ties the soldier
/// to its lobby player, builds its controller, loads its model, announces the player, and keeps the copies
/// together: remote copies interpolate towards the last position received, the server corrects an owner
/// whose position jumps, and the server publishes each player's ping. Main thread.
/// </summary>
public sealed partial class PlayerBehaviour : CharacterBehaviour, IMatchPlayer
{
    public const string SyncPositionRpcName = "SyncPositionRPC";
    public const string SetPingRpcName = "SetPing";
    /// <summary>
    /// Upper bound of the ping range, passed to both the write in PublishPing and the read in
    /// SetPingRPC; the two must stay equal for the value to decode correctly.
    /// </summary>
    public const int PingMax = 1000;

    public delegate void PlayerEvent(PlayerBehaviour player);

    // The soldier events of this session; the loaded soldiers are the match roster's.
    private sealed class State
    {
        public PlayerEvent? OnCreateLocalPlayer;
        public PlayerEvent? OnCreatePlayer;
        public PlayerBehaviour? Local;
        public PlayerEvent? OnDestroyPlayer;
        public PlayerEvent? OnSyncPosition;
        public PlayerEvent? PositionSynced;
    }

    /// <summary>
    /// Looked up on each access rather than kept in a static field, so handlers and the local
    /// soldier belong to the session and not to the process.
    /// </summary>
    private static State S => GameSession.Of<State>();

    private ISoldierService? _soldierService;
    private LocalPlayerCreatedPromise? _localPlayerCreatedPromise;
    private LocalSoldierAim? _aim;
    private SoldierAutoShoot? _autoShoot;

    /// <summary>The local soldier's automatic fire; none for other soldiers.</summary>
    public AutoShoot? AutoShoot => _autoShoot?.AutoShoot;
    private PlayerCreatedPromiseMediator? _playerCreatedPromiseMediator;
    private IShortToast? _toast;
    private IPlayerCapsuleCollider? _playerCapsuleCollider;
    /// <summary>
    /// Starts true so that even an owner that already has control takes its first state. ReadState
    /// clears it, after which the owner ignores incoming states until OnReconnect sets it again.
    /// </summary>
    private bool _outOfSync = true;
    /// <summary>
    /// Set only when the local soldier subscribes to OnConnect at the end of Initialise, so that
    /// Teardown removes just a handler that was added.
    /// </summary>
    private bool _connectHooked;

    /// <summary>The local player's soldier once it is ready; none otherwise.</summary>
    public static PlayerBehaviour? instance
    {
        get => S.Local;
        private set => S.Local = value;
    }

    /// <summary>Raised once when the local soldier becomes ready; a handler added later is called at once and not kept.</summary>
    public static event PlayerEvent? OnCreateLocalPlayer
    {
        add
        {
            if (value is null)
                return;
            // A handler that is stored instead runs from the end of Initialise, when instance and
            // IsReady are already set, so both paths show it a ready soldier.
            if (instance is { } local)
                value(local);
            else
                S.OnCreateLocalPlayer += value;
        }
        remove => S.OnCreateLocalPlayer -= value;
    }

    /// <summary>Raised when a soldier has loaded; a handler added later first hears every soldier already loaded.</summary>
    public static event PlayerEvent? OnCreatePlayer
    {
        add
        {
            if (value is null)
                return;
            // The array is a snapshot: a handler may change the roster without breaking this loop.
            foreach (PlayerBehaviour player in MatchRoster.Current.LoadedPlayers.OfType<PlayerBehaviour>().ToArray())
                value(player);
            S.OnCreatePlayer += value;
        }
        remove => S.OnCreatePlayer -= value;
    }

    public static event PlayerEvent? OnDestroyPlayer
    {
        add => S.OnDestroyPlayer += value;
        remove => S.OnDestroyPlayer -= value;
    }

    /// <summary>On the owner's client: a position correction from the server arrived.</summary>
    public static event PlayerEvent? OnSyncPosition
    {
        add => S.OnSyncPosition += value;
        remove => S.OnSyncPosition -= value;
    }

    /// <summary>A correction has been completed.</summary>
    public static event PlayerEvent? PositionSynced
    {
        add => S.PositionSynced += value;
        remove => S.PositionSynced -= value;
    }

    /// <summary>
    /// Read from the spawn token in Setup. WriteState sends it, and ReadState only compares it and
    /// logs a mismatch; a state never changes it.
    /// </summary>
    public int LobbyPlayerId { get; private set; }

    /// <summary>
    /// Null until Setup has resolved LobbyPlayerId, and null again after Teardown. Outside that
    /// span the identity properties below give their fallbacks, such as Team.None, Role.Rifle and
    /// rank 1.
    /// </summary>
    public LobbyPlayer? LobbyPlayer { get; private set; }

    public Vector3 SpawnPosition { get; private set; }

    public Quaternion SpawnRotation { get; private set; }

    /// <summary>The position this copy moves towards: the last one received, or the server's correction.</summary>
    public Vector3 LerpPosition { get; set; }

    public IPlayerCapsuleCollider? CapsuleCollider => _playerCapsuleCollider;

    // ---- identity, from the lobby player ----

    public string PlayerId => LobbyPlayer?.PlayerId ?? string.Empty;

    public override string Name => LobbyPlayer?.Name ?? string.Empty;

    public override Team Team => LobbyPlayer?.Team ?? Team.None;

    public override Role Role => LobbyPlayer?.Role ?? Role.Rifle;

    public override int Rank => LobbyPlayer?.Rank ?? 1;

    public override int RankXp => LobbyPlayer?.RankXp ?? 0;

    public override PlayerCharacterData? Character
    {
        get => LobbyPlayer?.Character;
        // The character belongs to the lobby player, so an assignment through the base type is
        // dropped.
        set { }
    }

    public override bool HasCharacter => LobbyPlayer?.Character is not null;

    public override bool IsLocalPlayer => LobbyPlayer?.IsLocalPlayer ?? false;

    public override bool IsNPC => false;

    public override bool IsPlayer => true;

    /// <summary>The match level has loaded.</summary>
    public static bool IsGameLoaded => MatchLifecycle.Current is { Loaded: true };

    /// <summary>
    /// Needs both the service and a character; otherwise the caller's default is returned. Any
    /// lookup made before LobbyPlayer is assigned therefore yields defaults.
    /// </summary>
    public override float GetParameterValue(string paramName, float defaultValue, bool suppressErrors = false) =>
        _soldierService is not null && Character is { } character
            ? _soldierService.GetAdjustedParameterValue(character, paramName, defaultValue)
            : defaultValue;

    /// <summary>
    /// Every dependency may be null and each use allows for it. Injection has to come before Awake,
    /// which registers this object with the mediator.
    /// </summary>
    [Inject]
    public void InjectDependencies([InjectOptional] ISoldierService? soldierService,
        [InjectOptional] LocalPlayerCreatedPromise? localPlayerCreatedPromise,
        [InjectOptional] PlayerCreatedPromiseMediator? playerCreatedPromiseMediator,
        [InjectOptional] IShortToast? toast)
    {
        _toast = toast;
        _soldierService = soldierService;
        _localPlayerCreatedPromise = localPlayerCreatedPromise;
        _playerCreatedPromiseMediator = playerCreatedPromiseMediator;
    }

    // ---- set-up ----

    protected override void Awake()
    {
        base.Awake();
        // The soldier can exist before the match level does, as Initialise waits for it, so it
        // must outlive a scene load.
        DontDestroyOnLoad(SceneObject);
        _playerCreatedPromiseMediator?.AddDispatcher(SceneObject);
        Body = GetComponent<Rigidbody>();
        if (GetComponent<CapsuleCollider>() is { } capsule)
            _playerCapsuleCollider = new PlayerCapsuleCollider(capsule);
        float yaw = Rotations.ToEuler(Transform.Rotation).Y;
        // The soldier itself fills eight of the controller's roles, hence the repeated argument.
        // The starting yaw is taken from the transform so that the controller begins with the
        // facing the object was created with.
        var controller = new LegacyCharacterController(this, this, this, this, this, this, this, this, Body,
            GetComponent<ColliderEventSender>(), _playerCapsuleCollider, yaw, LevelMask, ShowToast);
        SetController(controller, controller);
        IsLoaded = false;
    }

    protected override void Setup()
    {
        base.Setup();
        HasState = true;
        if (NetworkManager is not { } manager)
        {
            PlatformLog.LogError($"{this} started without a network manager");
            return;
        }
        // The dedicated server places its copy where the owner's judged reports say (the judge sweeps the way
        // for tunnelling); the physics never moves it, so its step has no continuous contacts to look for.
        if (IsDedicatedServer && CharacterController is LegacyCharacterController legacy)
            legacy.Motor.SetCollisionDetectionMode(CollisionDetectionMode.Discrete);
        // Both RPCs are registered before the token is read, because a bad token ends Setup early.
        // Pings may use an unreliable channel since a lost one is replaced about a second later.
        RegisterRPC(SyncPositionRpcName, SyncPositionRPC, manager.AddChannel(ChannelType.Sequenced), RpcAccess.ServerOnly);
        RegisterRPC(SetPingRpcName, SetPingRPC, manager.AddChannel(ChannelType.Unreliable), RpcAccess.ServerOnly);
        if (!ReadToken())
            return;
        // With a lobby player already attached, the effectors are registered and Initialise has
        // been started; doing either again would apply the speed effectors twice and load a second
        // model.
        if (LobbyPlayer is null)
        {
            // An unknown ID and an entity of another type both fail here, leaving the soldier
            // without effectors, model or ping.
            if (manager.GetEntity(LobbyPlayerId) is not LobbyPlayer lobbyPlayer)
            {
                PlatformLog.LogError("Could not get lobby player with ID " + LobbyPlayerId);
                return;
            }
            LobbyPlayer = lobbyPlayer;
            // Links both ways. It must precede RegisterEffectors and Initialise, which get the
            // unit's parameters and model through LobbyPlayer.
            lobbyPlayer.Soldier = this;
            RegisterEffectors();
            StartCoroutine(Initialise());
        }
        if (IsDedicatedServer)
            StartCoroutine(PublishPing());
    }

    /// <summary>The soldier's physics body: kinematic until the owner's client takes it over.</summary>
    public Rigidbody? Body { get; private set; }

    private void ShowToast(string message)
    {
        if (!IsLocalPlayer)
            return;
        if (_toast is not null)
            _toast.ShowShort(message);
        else
            PlatformLog.Log("Toast: " + message);
    }

    /// <summary>
    /// Reads lobby player ID, position and rotation in the order the token holds them; a change of
    /// order here needs the same change where the token is written. Returns false, after logging,
    /// when the token is missing or too short.
    /// </summary>
    private bool ReadToken()
    {
        if (EntityToken is not { } token)
        {
            PlatformLog.LogError($"{this} has no spawn token");
            return false;
        }
        try
        {
            // Rewinds first, so the token can be read again from its beginning.
            token.ReadPointer = 0;
            LobbyPlayerId = token.ReadInt();
            Vector3 position = token.ReadVector3();
            Quaternion rotation = token.ReadQuaternion();
            // A NaN or infinite position would spread into the transform and physics, so the
            // object's present position stands in for it.
            SpawnPosition = StateCheck.IsFinite(position) ? position : Transform.Position;
            SpawnRotation = rotation;
            return true;
        }
        catch (IndexOutOfRangeException e)
        {
            PlatformLog.LogError($"{this}: malformed spawn token: {e.Message}");
            return false;
        }
    }

    private void RegisterEffectors()
    {
        float crouchSpeed = GetParameterValue("crouch_speed", 0.66f);
        float proneSpeed = GetParameterValue("prone_speed", 0.33f);
        float speed = GetParameterValue("speed", 1f);
        // Set before the applier check because LerpToPosition falls back on it when the effectors
        // give no usable speed, for example on a copy that is not moving.
        RunningSpeed = speed;
        if (EffectorsApplier is not { } applier)
            return;
        applier.RegisterVelocityEffector(new ScopedVelocityEffector(this));
        if (PlayerStress is { } stress)
            applier.RegisterVelocityEffector(new StressVelocityEffector(stress));
        applier.RegisterVelocityEffector(new StanceVelocityEffector(this, speed, crouchSpeed, proneSpeed));
        // One map serves both KeepSpeeds and the material effector, so the kept speeds match those
        // the soldier walks with.
        IReadOnlyDictionary<MaterialType, float> grounds = MaterialSpeeds();
        KeepSpeeds(speed, crouchSpeed, proneSpeed, grounds);
        applier.RegisterVelocityEffector(new MaterialVelocityEffector(this, grounds));
        applier.RegisterVelocityEffector(new WalkingVelocityEffector(this));
        // The breathing and weapon effectors turn the yaw only where somebody aims, so the
        // dedicated server stops after the velocity effectors.
        if (IsDedicatedServer)
            return;
        if (PlayerBreathingYawEffector is { } breathing)
            applier.RegisterYawEffector(breathing);
        if (PlayerWeaponYawEffector is { } weapon)
            applier.RegisterYawEffector(weapon);
    }

    /// <summary>The unit's speed on every ground material, "speed_{material}" (Count included), 1 by default.</summary>
    public IReadOnlyDictionary<MaterialType, float> MaterialSpeeds()
    {
        var speeds = new Dictionary<MaterialType, float>();
        // The key is the enum name in lower case, so Dirt reads "speed_dirt". Renaming an enum
        // member therefore changes which parameter is looked up. The invariant casing keeps keys
        // the same under every system language.
        foreach (MaterialType type in Enum.GetValues<MaterialType>())
            speeds[type] = GetParameterValue("speed_" + type.ToString().ToLowerInvariant(), 1f);
        return speeds;
    }

    /// <summary>The model's bundle and asset: the unit's, or the tutorial soldier's while the tutorial runs.</summary>
    public (string Bundle, string Asset) ModelName()
    {
        if (PersistentData.RunningTutorial)
            return ("us2010rifleman", "2010 US Rifleman");
        UnitData? unit = Character?.Data;
        return (unit?.BundleName ?? string.Empty, unit?.AssetName ?? string.Empty);
    }

    /// <summary>
    /// Runs as a coroutine over many frames. The first part is for every copy; the part after the
    /// local player check is for the owner's client alone.
    /// </summary>
    private IEnumerator Initialise()
    {
        (string bundle, string asset) = ModelName();
        yield return LoadModel(bundle, asset);
        // Without a model the soldier stays unloaded: it is not announced, does not enter the
        // roster as loaded and never becomes the local soldier.
        if (PlayerModel is not { } model)
            yield break;
        // Hidden while the level is still loading, then shown once there is a world to stand in.
        model.SceneObject.SetActive(false);
        while (!IsGameLoaded)
            yield return null;
        IsLoaded = true;
        model.SceneObject.SetActive(true);
        // Made before OnCreatePlayer is raised, so its handlers already find the local soldier's
        // input controller.
        if (IsLocalPlayer && !IsDedicatedServer && EffectorsApplier is { } applier)
            MovementInputController = new MovementInputController(this, applier);
        S.OnCreatePlayer?.Invoke(this);
        VeskCo.Osk.Ability.AbilityNetworkEntity.AnnounceOwner(NetworkManager, PlayerId, this);
        _playerCreatedPromiseMediator?.Dispatch(SceneObject);
        MatchRoster.Current.Loaded(this);
        PlatformLog.Log("Loaded player " + Name);
        if (!IsLocalPlayer || IsDedicatedServer)
            yield break;
        while (!HasControl)
            yield return null;
        // A soldier already marked ready resumes at its synced position; a fresh one goes to its
        // spawn point.
        if (IsReady)
            Transform.Position = LerpPosition;
        else
        {
            // Placed at the raw spawn point first, so that it still stands there if SettleOnGround
            // finds no ground.
            Transform.Position = SpawnPosition;
            SettleOnGround();
            Transform.Rotation = SpawnRotation;
        }
        // Makes the target equal the actual place before IsReady lets SetPosition run, leaving no
        // old gap to interpolate across.
        LerpPosition = Transform.Position;
        // Released to the physics only now, with the level loaded and the soldier placed; earlier
        // it could fall with no ground beneath it.
        if (Body is { } body)
            body.IsKinematic = false;
        instance = this;
        IsReady = true;
        foreach (Transform child in Transform.Children.ToArray())
        {
            if (child.SceneObject.Name == "Aim Assist Proximity")
                child.SceneObject.SetActive(false);
        }
        GameNetwork.Events.OnConnect += OnReconnect;
        _connectHooked = true;
        PersistentData.IsLocalPlayerDead = false;
        // Both helpers are disposed in Teardown, and ??= keeps one that already exists.
        _aim ??= new LocalSoldierAim(this);
        _autoShoot ??= new SoldierAutoShoot(this);
        // A match is played in silence.
        MusicManager.Instance?.SetMusicState(MusicManager.MusicStates.STOP);
        // Raised last, so handlers and those awaiting the promise find control, position, aim and
        // automatic fire all in place.
        S.OnCreateLocalPlayer?.Invoke(this);
        _localPlayerCreatedPromise?.Resolve(SceneObject);
    }

    /// <summary>
    /// The first ray looks up to 100 m below the spawn. If it misses, a second falls from 300 m
    /// above down to spawn height, which catches a spawn under the terrain: with the spawn at
    /// height 10 and ground at 12, it starts at 310, hits at 12 and puts the soldier at 12.1. The
    /// 0.1 m keeps him from starting inside the ground.
    /// </summary>
    private void SettleOnGround()
    {
        Vector3 spawn = SpawnPosition;
        if (Physics.Raycast(spawn, -Vector3.UnitY, out RaycastHit hit, 100f, LevelMask)
            || Physics.Raycast(spawn + new Vector3(0f, 300f, 0f), -Vector3.UnitY, out hit, 300f, LevelMask))
        {
            Transform.Position = hit.Point + new Vector3(0f, 0.1f, 0f);
            return;
        }
        PlatformLog.LogError("Level layer has not been set to the terrain.");
    }

    /// <summary>
    /// Makes ReadState accept the next state even though the owner has control, as the two sides
    /// may have drifted apart while disconnected.
    /// </summary>
    private void OnReconnect(GameNetwork network, NetworkConnection connection) => _outOfSync = true;

    // Once a second the server measures each player's ping and tells everybody.
    private IEnumerator PublishPing()
    {
        var wait = new WaitForSeconds(1f);
        while (Enabled)
        {
            yield return wait;
            // Checked again because the soldier may have been disabled during the second's wait.
            if (!Enabled)
                yield break;
            NetworkConnection? connection = LobbyPlayer?.Connection;
            connection?.UpdatePing();
            // A player without a connection counts as 999, and the clamp keeps the value inside
            // the range it is written with: a ping of 1500 goes out as 1000.
            int ping = Math.Clamp(connection?.Ping ?? 999, 0, PingMax);
            // Set directly here, since SetPingRPC changes nothing on a server peer.
            Ping = ping;
            using NetworkData data = NetworkDataPooler.Main.Get();
            data.Write(ping, 0, PingMax);
            RPC(SetPingRpcName, data);
        }
    }

    private void SetPingRPC(NetworkData? data, NetworkConnection? sender)
    {
        if (data is null)
            return;
        int ping = data.ReadInt(0, PingMax);
        if (IsServerPeer)
            return;
        // A value outside the range is dropped and the previous ping stays.
        if (StateCheck.InRange(ping, 0, PingMax, "ping", this))
            Ping = ping;
    }

    protected override void Teardown()
    {
        // Comes first because PlayerId is read through LobbyPlayer, which is cleared further down.
        if (PlayerId.Length > 0)
            VeskCo.Osk.Ability.AbilityNetworkEntity.ForgetOwner(NetworkManager, PlayerId, this);
        base.Teardown();
        // Compared by reference so that removing another player's soldier, or an old one already
        // replaced, leaves the current local soldier alone. The same care is taken with the lobby
        // player's Soldier below.
        if (ReferenceEquals(instance, this))
            instance = null;
        if (_connectHooked)
            GameNetwork.Events.OnConnect -= OnReconnect;
        _connectHooked = false;
        _playerCapsuleCollider = null;
        _aim?.Dispose();
        _aim = null;
        _autoShoot?.Dispose();
        _autoShoot = null;
        bool wasLoaded = MatchRoster.Current.Forget(this);
        if (LobbyPlayer is { } lobbyPlayer && ReferenceEquals(lobbyPlayer.Soldier, this))
            lobbyPlayer.Soldier = null;
        LobbyPlayer = null;
        // Only a soldier that had loaded is reported as destroyed, so handlers do not hear of one
        // they were never told about. By now it has left the roster and LobbyPlayer is null, so a
        // handler should identify it by reference, not by name or PlayerId.
        if (wasLoaded || IsLoaded)
        {
            S.OnDestroyPlayer?.Invoke(this);
            MatchRoster.Current.Gone(this);
        }
        _localPlayerCreatedPromise = null;
        if (SceneObject is { } sceneObject)
            _playerCreatedPromiseMediator?.RemoveDispatcher(sceneObject);
        _playerCreatedPromiseMediator = null;
    }

    /// <summary>
    /// Falls back on the entity ID, because log lines are also written before the lobby player is
    /// known.
    /// </summary>
    public override string ToString() =>
        LobbyPlayer is not null ? $"PlayerBehaviour<{Name}:{PlayerId}>" : "PlayerBehaviour " + EntityId;
}
