/*
 * Links one player's ability object on this peer with its counterparts on the others. Setup reads
 * the spawn token, looks up the soldier, builds the ability, registers the calls, asks the server
 * for the live state and then publishes the entity through the shared AbilitySession. A client's
 * trigger request goes to the server, which checks sender, soldier and ability before the handler
 * acts, while transitions, charges and custom data travel the other way. Each sending method has a
 * receiving one that must read the same values in the same order and with the same ranges.
 * Teardown disposes the ability and withdraws the registration.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Tavrin.Network;
using VeskCo.Core;

namespace VeskCo.Osk.Ability;

/// <summary>
/// The networked carrier of one player's ability. The server's lobby spawns it for a player whose unit has an
/// ability; on every peer it builds the ability, keeps itself in the registry by player id, follows the player's
/// soldier and carries six calls: a client's trigger request, the server's transitions, the charges, the kind's
/// own data, and a state synchronisation on request. Main thread only.
/// </summary>
/// <remarks>
/// Only the owner's connection may ask for a trigger, and only the server sends transitions, charges, custom data
/// and states: the library drops those from clients and relays none of them. An entity whose ability cannot be
/// made stays inert: it logs once and sends and replays nothing.
/// </remarks>
public sealed class AbilityNetworkEntity : NetworkEntity, IAbilityEntity
{
    /// <summary>
    /// These six names are the keys that tie a registration in Setup to the calls made with RPC and
    /// RunRPC.
    /// </summary>
    public const string RequestFireTriggerRpc = "RequestFireTriggerRPC";
    public const string FireTriggerRpc = "FireTriggerRPC";
    public const string RequestInternalStateSyncRpc = "RequestInternalStateSyncRPC";
    public const string SendInternalStateRpc = "SendInternalStateRPC";
    public const string SendChargesRpc = "SendChargesRPC";
    public const string SendCustomAbilityDataRpc = "SendCustomAbilityDataRPC";
    /// <summary>
    /// Upper bound given to both the ranged write and the ranged read of charges, so the two sides
    /// have to share it. Larger counts are clamped before they are sent.
    /// </summary>
    public const int ChargesMaxValue = 31;
    public const int AbilityIdMax = 15;
    /// <summary>
    /// Ranges on the wire, wider than the enums, whose highest value is 4. A number from 5 to 10
    /// can therefore arrive intact, and the readers check it against the enum as well.
    /// </summary>
    public const int StateMax = 10;
    public const int TriggerMax = 10;

    private AbilityFactory? _factory;
    /// <summary>
    /// Keeps a repeated enable from adding the session handler twice, and a repeated disable from
    /// removing it twice.
    /// </summary>
    private bool _subscribed;

    /// <summary>
    /// Looked up at each use, so registrations, owners and event handlers live in the session
    /// object and not in static fields here.
    /// </summary>
    private static AbilitySession Session => GameSession.Of<AbilitySession>();

    /// <summary>Raised on a client or in single player when the local player's own ability entity has started.</summary>
    public static event Action<AbilityNetworkEntity, string>? LocalAbilityNetworkEntityCreated
    {
        add => Session.LocalAbilityNetworkEntityCreated += value;
        remove => Session.LocalAbilityNetworkEntityCreated -= value;
    }

    /// <summary>Raised on every peer for every ability entity that has started.</summary>
    public static event Action<AbilityNetworkEntity, string>? AbilityNetworkEntityCreated
    {
        add => Session.AbilityNetworkEntityCreated += value;
        remove => Session.AbilityNetworkEntityCreated -= value;
    }

    /// <summary>
    /// An entry alone is not enough: the entity's own conversion to bool must hold too. Use the out
    /// value only after a true result, as it may be null otherwise.
    /// </summary>
    public static bool TryGetAbilityEntity(string playerId, out AbilityNetworkEntity entity) =>
        Session.Instances.TryGetValue(playerId, out entity!) && entity;

    /// <summary>The soldier's side: tells the player's entity which soldier is his, after every (re)spawn.</summary>
    public static void AnnounceOwner(NetworkManager? manager, string playerId, IAbilityOwner owner) => Session.AnnounceOwner(manager, playerId, owner);

    /// <summary>
    /// Removes the soldier only while he is still the registered one, so a late call for an old
    /// soldier cannot drop his successor. The entity's Owner is not cleared by this.
    /// </summary>
    public static void ForgetOwner(NetworkManager? manager, string playerId, IAbilityOwner owner) => Session.RemoveOwner(manager, playerId, owner);

    public IAbility? Ability { get; private set; }

    /// <summary>
    /// Null without an ability and also for an ability that does not implement the handler
    /// interface; the receiving methods that need it then return early.
    /// </summary>
    private IAbilityNetworkEntityHandler? Handler => Ability as IAbilityNetworkEntityHandler;

    public string PlayerId { get; private set; } = string.Empty;

    public int AbilityId { get; private set; }

    public AbilityState InitialState { get; private set; }

    public IAbilityOwner? Owner { get; private set; }

    public AbilityState State => Ability?.State ?? AbilityState.Inactive;

    private IAbilityHost? Host => _factory?.Host;

    /// <summary>
    /// Has to run before Setup, which uses the factory to build the ability. A null factory is
    /// accepted here and leaves the entity inert.
    /// </summary>
    [Inject]
    public void Init([InjectOptional] AbilityFactory? factory) => _factory = factory;

    /// <summary>The ability token the lobby writes for a player whose unit has an ability.</summary>
    public static void WriteToken(NetworkData token, string playerId, int abilityId, AbilityState state)
    {
        // ReadToken reads these three values back in this order and with these ranges, so both
        // methods must change together. An id of 20 is written as 15 and one of -1 as 0.
        token.Write(playerId);
        token.Write(Math.Clamp(abilityId, 0, AbilityIdMax), 0, AbilityIdMax);
        token.Write((int)state, 0, StateMax);
    }

    protected override void Awake() => DontDestroyOnLoad(SceneObject);

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_subscribed)
            return;
        Session.OwnerCreated += OnOwnerCreated;
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (!_subscribed)
            return;
        Session.OwnerCreated -= OnOwnerCreated;
        _subscribed = false;
    }

    private void OnOwnerCreated(NetworkManager? manager, string playerId, IAbilityOwner owner)
    {
        // PlayerId stays empty until the token is read, so earlier announcements are ignored here
        // and picked up from Owners in Setup. The manager is compared because another manager in
        // this process may hold its own copy of the same soldier.
        if (playerId == PlayerId && PlayerId.Length > 0 && ReferenceEquals(manager, NetworkManager))
            Owner = owner;
    }

    protected override void Setup()
    {
        // The token comes first because the owner lookup, the ability and the registration all
        // depend on the ids in it.
        if (!ReadToken() || NetworkManager is not { } manager)
            return;
        // Covers a soldier announced before this entity was set up; later ones arrive through
        // OnOwnerCreated.
        if (Session.Owners.TryGetValue((manager, PlayerId), out var owner))
            Owner = owner;
        if (_factory is null)
            PlatformLog.LogError($"{this}: no ability factory is bound; player {PlayerId}'s ability {AbilityId} stays inert");
        else if (_factory.CreateAbility(AbilityId, this) is { } ability)
            Ability = ability;
        else
            PlatformLog.LogError($"{this}: player {PlayerId}'s ability {AbilityId} could not be made; it stays inert");

        if (Ability is not null)
        {
            // The token's state counts as entered now, and the charges start from the table. Both
            // are provisional on a client, where the answer to the synchronisation request
            // replaces them.
            Handler?.UpdateState(InitialState, Time.GameTime);
            Ability.Charges = Math.Clamp(Ability.Model.InitialCharges, 0, ChargesMaxValue);
        }

        // Registered whatever happens above, so that the call ids agree with every other peer.
        Channel channel = manager.AddChannel(ChannelType.Ordered);
        // Registration precedes the synchronisation request below, since in single player that
        // request runs its receiving method by name at once.
        RegisterRPC(RequestFireTriggerRpc, RequestFireTriggerRPC, channel, RpcAccess.AnyClient);
        RegisterRPC(FireTriggerRpc, FireTriggerRPC, channel, RpcAccess.ServerOnly);
        RegisterRPC(SendChargesRpc, SendChargesRPC, channel, RpcAccess.ServerOnly);
        RegisterRPC(SendCustomAbilityDataRpc, SendCustomAbilityDataRPC, channel, RpcAccess.ServerOnly);
        RegisterRPC(RequestInternalStateSyncRpc, RequestInternalStateSyncRPC, channel, RpcAccess.AnyClient);
        // Passes no channel of its own, unlike the five calls above, which share the ordered one.
        RegisterRPC(SendInternalStateRpc, SendInternalStateRPC, null, RpcAccess.ServerOnly);

        if (Ability is null)
            return;
        // Asked before the created events are raised, so in single player their subscribers
        // already see the synchronised state.
        RequestInternalStateSync();
        // Replaces an earlier entity of the same player, and is done before the events so that a
        // subscriber can find this one by player id.
        Session.Instances[PlayerId] = this;
        Session.RaiseCreated(this, PlayerId);
        // A server outside single player is left out, and an empty local id is rejected before the
        // comparison.
        if (Host is { } host && (!host.IsServer || host.IsSinglePlayer) && host.LocalPlayerId.Length > 0 && host.LocalPlayerId == PlayerId)
            Session.RaiseLocalCreated(this, PlayerId);
    }

    private bool ReadToken()
    {
        if (EntityToken is not { } token)
        {
            PlatformLog.LogError($"{this}: started without a spawn token");
            return false;
        }
        try
        {
            // Rewinds the token so that reading starts at the player id, wherever the pointer was
            // left.
            token.ReadPointer = 0;
            PlayerId = token.ReadString();
            AbilityId = token.ReadInt(0, AbilityIdMax);
            int state = token.ReadInt(0, StateMax);
            // A number that fits the wire range but names no state becomes Idle: 3 gives Cooldown,
            // 7 gives Idle.
            InitialState = state is >= 0 and <= (int)AbilityState.Postactivation ? (AbilityState)state : AbilityState.Idle;
            return true;
        }
        catch (Exception e) when (e is IndexOutOfRangeException or InvalidDataException or ArgumentOutOfRangeException)
        {
            PlatformLog.LogError($"{this}: malformed spawn token: {e.Message}");
            return false;
        }
    }

    protected override void Teardown()
    {
        base.Teardown();
        Ability?.Dispose();
        Ability = null;
        // Only its own entry is removed, because a newer entity of the same player may have taken
        // the place.
        if (Session.Instances.TryGetValue(PlayerId, out var held) && ReferenceEquals(held, this))
            Session.Instances.Remove(PlayerId);
    }

    // ---- sending ----

    public void RequestFireTrigger(AbilityTrigger trigger)
    {
        // Requests start on a client or in single player; elsewhere the call does nothing.
        if (Ability is null || Host is not { } host || (!host.IsClient && !host.IsSinglePlayer))
            return;
        using NetworkData data = NetworkDataPooler.Main.Get();
        data.Write((int)trigger, 0, TriggerMax);
        SendToServer(RequestFireTriggerRpc, data);
    }

    public void FireTriggerFromServer(AbilityState sourceState, AbilityTrigger trigger)
    {
        if (Ability is null || Host is not { IsServer: true })
            return;
        using NetworkData data = NetworkDataPooler.Main.Get();
        // The source state goes first and the trigger second, the order in which FireTriggerRPC
        // reads them.
        data.Write((int)sourceState, 0, StateMax);
        data.Write((int)trigger, 0, TriggerMax);
        RPC(FireTriggerRpc, data);
    }

    public void SendCharges()
    {
        if (Ability is not { } ability || Host is not { IsServer: true })
            return;
        using NetworkData data = NetworkDataPooler.Main.Get();
        // The clamp keeps the value inside the range given to the writer: 40 is sent as 31.
        data.Write(Math.Clamp(ability.Charges, 0, ChargesMaxValue), 0, ChargesMaxValue);
        RPC(SendChargesRpc, data);
    }

    public void SendCustomAbilityData(NetworkData data)
    {
        if (Ability is null || Host is not { IsServer: true })
            return;
        // The buffer belongs to the caller: it is passed on as filled and not disposed here.
        RPC(SendCustomAbilityDataRpc, data);
    }

    public void RequestInternalStateSync()
    {
        if (Ability is null || Host is not { } host || (!host.IsClient && !host.IsSinglePlayer))
            return;
        // Carries no data, since the receiver needs only the sender to know where to answer.
        SendToServer(RequestInternalStateSyncRpc, null);
    }

    /// <summary>Server: the live state, charges and seconds spent in the state, to the asking connection (none: this process).</summary>
    public void SendInternalState(NetworkConnection? connection)
    {
        if (Ability is not { } ability || Host is not { IsServer: true })
            return;
        using NetworkData data = NetworkDataPooler.Main.Get();
        // State and charges are written without a range here, so SendInternalStateRPC must read
        // them without one and check the limits itself.
        data.Write((int)ability.State);
        data.Write(ability.Charges);
        // Elapsed time is sent instead of a time stamp, so the two peers' clocks need not agree.
        data.Write(Time.GameTime - ability.LastTimeStateChanged);
        if (connection is null)
        {
            // The buffer just written is read in this same process, so its pointer goes back to
            // the start first.
            data.ReadPointer = 0;
            RunRPC(SendInternalStateRpc, data, null);
        }
        else
        {
            RPC(SendInternalStateRpc, data, connection);
        }
    }

    // A single-player game has no server connection: its requests run here at once, with no sender.
    private void SendToServer(string rpcName, NetworkData? data)
    {
        // The null sender passed here is accepted by the request methods only in single player. On
        // a client without a server connection the request is dropped silently.
        if (Host is { IsServer: true })
        {
            if (data is not null)
                data.ReadPointer = 0;
            RunRPC(rpcName, data, null);
        }
        else if (NetworkManager?.Server is { } server)
        {
            RPC(rpcName, data, server);
        }
    }

    // ---- receiving ----

    private void RequestFireTriggerRPC(NetworkData? data, NetworkConnection? sender)
    {
        if (Ability is not { } ability || Handler is not { } handler || Host is not { IsServer: true } host || data is null)
            return;
        // A request without a sender counts as the owner's only in single player; otherwise the
        // connection must be the one of this entity's player.
        bool fromOwner = sender is null ? host.IsSinglePlayer : host.IsConnectionOf(sender, PlayerId);
        if (!fromOwner)
        {
            PlatformLog.LogWarning($"{this}: a trigger request for player {PlayerId}'s ability from {sender} ignored: not that player's connection");
            return;
        }
        if (!TryReadTrigger(data, out AbilityTrigger trigger))
            return;
        // Owner is an interface, so the null pattern does not notice a destroyed engine object;
        // the second test uses the engine's own conversion to bool for that.
        if (Owner is not { } owner || (owner is EngineObject engineObject && !engineObject) || owner.IsDead)
        {
            PlatformLog.LogWarning($"{this}: {trigger} refused: player {PlayerId} has no living soldier");
            return;
        }
        // Checked on the server against its own state and charges, whatever the client believed
        // when it asked.
        if (!ability.CanFireTrigger(trigger))
        {
            PlatformLog.LogWarning($"{this}: {trigger} refused in {ability.State} with {ability.Charges} charges");
            return;
        }
        handler.RequestFireTriggerByClient(trigger);
    }

    private void FireTriggerRPC(NetworkData? data, NetworkConnection? sender)
    {
        if (Handler is not { } handler || Host is not { IsClient: true } || data is null)
            return;
        // The state must be read before the trigger, as it was written. If the first read fails,
        // the second is skipped and nothing is replayed.
        if (!TryReadState(data, StateMax, out AbilityState state) || !TryReadTrigger(data, out AbilityTrigger trigger))
            return;
        handler.FireTriggerFromServer(state, trigger);
    }

    private void SendChargesRPC(NetworkData? data, NetworkConnection? sender)
    {
        if (Ability is not { } ability || Host is not { IsClient: true } || data is null)
            return;
        if (!TryRead(data, () => data.ReadInt(0, ChargesMaxValue), out int charges) || charges is < 0 or > ChargesMaxValue)
        {
            PlatformLog.LogWarning($"{this}: a malformed charge count dropped");
            return;
        }
        ability.Charges = charges;
    }

    private void SendCustomAbilityDataRPC(NetworkData? data, NetworkConnection? sender)
    {
        if (Ability is not { } ability || data is null)
            return;
        // The dedicated server's own run of its broadcast has no sender and shows nothing; the single-player host does.
        if (sender is null && Host is not { IsSinglePlayer: true })
            return;
        // The layout of this data is known to the ability alone, so the buffer goes on unread.
        ability.ReceiveCustomAbilityData(data);
    }

    private void RequestInternalStateSyncRPC(NetworkData? data, NetworkConnection? sender)
    {
        if (Ability is null || Host is not { IsServer: true } host)
            return;
        if (sender is null && !host.IsSinglePlayer)
            return;
        // Answers only the asker; a null sender, possible here only in single player, makes the
        // answer run locally.
        SendInternalState(sender);
    }

    private void SendInternalStateRPC(NetworkData? data, NetworkConnection? sender)
    {
        if (Ability is not { } ability || Handler is not { } handler || Host is not { } host || data is null)
            return;
        if (!host.IsClient && !host.IsSinglePlayer)
            return;
        int state = 0, charges = 0;
        float seconds = 0f;
        // The lambda fills the three locals and its own result is discarded. Nothing is applied
        // until all of them have been read and checked, so a short or out-of-range message leaves
        // the ability unchanged.
        if (!TryRead(data, () =>
            {
                state = data.ReadInt();
                charges = data.ReadInt();
                seconds = data.ReadFloat();
                return 0;
            }, out _)
            || state is < 0 or > (int)AbilityState.Postactivation || charges is < 0 or > ChargesMaxValue
            || !float.IsFinite(seconds) || seconds < 0f)
        {
            PlatformLog.LogWarning($"{this}: a malformed state synchronisation dropped");
            return;
        }
        ability.Charges = charges;
        // Turns elapsed seconds into a start time on the local clock: with 8 seconds spent and a
        // local time of 40, the state began at 32.
        handler.UpdateState((AbilityState)state, Time.GameTime - seconds);
        PlatformLog.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "Ability of {0} synchronised: {1}, {2} charges, {3:0.0} s spent", PlayerId, (AbilityState)state, charges, seconds));
    }

    private bool TryReadTrigger(NetworkData data, out AbilityTrigger trigger)
    {
        trigger = default;
        // The second check is needed because the wire range reaches 10 while the last trigger is
        // 4, so a 7 can be read but is dropped.
        if (!TryRead(data, () => data.ReadInt(0, TriggerMax), out int value) || value is < 0 or > (int)AbilityTrigger.ChargesFinished)
        {
            PlatformLog.LogWarning($"{this}: a call with a malformed trigger dropped");
            return false;
        }
        trigger = (AbilityTrigger)value;
        return true;
    }

    private bool TryReadState(NetworkData data, int max, out AbilityState state)
    {
        state = default;
        // The max argument only sets the range for reading and must match the writer's; acceptance
        // still ends at Postactivation.
        if (!TryRead(data, () => data.ReadInt(0, max), out int value) || value is < 0 or > (int)AbilityState.Postactivation)
        {
            PlatformLog.LogWarning($"{this}: a call with a malformed state dropped");
            return false;
        }
        state = (AbilityState)value;
        return true;
    }

    /// <summary>
    /// Turns the three exceptions expected from a short or malformed buffer into false, and lets
    /// others through. The 0 given on failure is also a valid state and trigger, so callers must
    /// test the result.
    /// </summary>
    private static bool TryRead(NetworkData data, Func<int> read, out int value)
    {
        try
        {
            value = read();
            return true;
        }
        catch (Exception e) when (e is IndexOutOfRangeException or InvalidDataException or ArgumentOutOfRangeException)
        {
            value = 0;
            return false;
        }
    }
}
