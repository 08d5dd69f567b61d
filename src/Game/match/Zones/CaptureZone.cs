/*
 * Turns the time soldiers spend in a box into a capture. Setup builds the trigger box from the
 * token that WriteToken wrote; contacts then go through Enter and Leave, which keep _players and
 * _progress. On the controlling server UpdateFixed runs Step, which sums the progress and at 100
 * sends the captured RPC, whose handler raises OnCaptureZone. WriteState and ReadState carry
 * progress and capturing team, while IsCaptured travels by RPC alone. SendCaptureInfo sends the
 * players' shares to the clients. Once IsCaptured or IsGameFinish is set, contacts, hits and steps
 * change nothing.
 */
using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Tavrin.Network;
using VeskCo.Core;
using VeskCo.Game.Character;
using VeskCo.Utils;

public delegate void CaptureZoneEvent(CaptureZone zone);

/// <summary>
/// A box a team takes by keeping soldiers inside, uncontested, until the summed progress of its capturers
/// reaches 100. The server steps the progress in every physics step; clients follow it through the state.
/// Main thread.
/// </summary>
public sealed class CaptureZone : NetworkEntity, IFixedUpdater, ITriggerListener
{
    public const string ZoneCapturedRpcName = "ZoneCapturedRPC";
    public const string SendCaptureInfoRpcName = "SendCaptureInfoRPC";
    public const string CapSpeedParameter = "cap_speed";
    public const float MaxProgress = 100f;
    /// <summary>
    /// Also the upper bound in the count's encoding, so sender and receiver of the report must
    /// agree on it.
    /// </summary>
    public const int MaxReportEntries = 5;

    /// <summary>The quaternion range and step of the token's collider rotation.</summary>
    private const float RotationLimit = 0.707107f;
    private const float RotationStep = 0.001f;

    public static readonly Vector3 DefaultFlagIconOffset = new(0f, 30f, 0f);

    /// <summary>
    /// Keyed by object identity. A single value is not capped at 100 here; Step caps the sum and
    /// the report clamps each value.
    /// </summary>
    private readonly Dictionary<IMatchCharacter, float> _progress = new(ReferenceEqualityComparer.Instance);
    private readonly List<IMatchCharacter> _players = new();
    private BoxCollider? _collider;

    /// <summary>
    /// Handlers belong to the game session and this class is not marked IOutlivesRestart, so
    /// listeners must subscribe again after a restart.
    /// </summary>
    private sealed class State
    {
        public CaptureZoneEvent? OnCaptureZone;
        public CaptureZoneEvent? OnCaptureZoneCreated;
    }

    private static State S => GameSession.Of<State>();

    public static event CaptureZoneEvent? OnCaptureZone
    {
        add => S.OnCaptureZone += value;
        remove => S.OnCaptureZone -= value;
    }

    public static event CaptureZoneEvent? OnCaptureZoneCreated
    {
        add => S.OnCaptureZoneCreated += value;
        remove => S.OnCaptureZoneCreated -= value;
    }

    /// <summary>Each character's progress in this zone; an entry stays when its character leaves.</summary>
    public IReadOnlyDictionary<IMatchCharacter, float> Progress => _progress;

    /// <summary>The characters inside, in order of entry.</summary>
    public IReadOnlyList<IMatchCharacter> Players => _players;

    /// <summary>
    /// The side whose soldiers' progress counts in Step; it can be set while the zone is contested.
    /// </summary>
    public Team CapturingTeam { get; private set; }

    public float CaptureProgress { get; private set; }

    public float CaptureProgressNormalized => CaptureProgress / MaxProgress;

    /// <summary>
    /// Set in Step on the server and by ZoneCapturedRPC where that arrives; only Awake clears it.
    /// </summary>
    public bool IsCaptured { get; private set; }

    public bool IsGameFinish { get; private set; }

    public bool Team1CanCapture { get; private set; } = true;

    public bool Team2CanCapture { get; private set; } = true;

    public Vector3 FlagIconOffset { get; private set; } = DefaultFlagIconOffset;

    public string ZoneName => SceneObject.Name;

    private bool IsServerPeer => NetworkManager is { IsServer: true };

    protected override void Awake()
    {
        IsCaptured = false;
        IsGameFinish = false;
        CapturingTeam = Team.None;
        CaptureProgress = 0f;
        HasState = true;
        DontDestroyOnLoad(SceneObject);
    }

    protected override void OnEnable()
    {
        UpdateManager.Register((IFixedUpdater)this);
        GameManager.OnEndGame += OnEndGame;
    }

    protected override void OnDisable()
    {
        UpdateManager.Unregister((IFixedUpdater)this);
        GameManager.OnEndGame -= OnEndGame;
    }

    protected override void Setup()
    {
        if (EntityToken is not { } token)
        {
            PlatformLog.LogError($"{this} has no zone token");
        }
        else
        {
            // The collider is made after the last read, so a token that ends early leaves the zone
            // without one, though values read before the failure stay.
            try
            {
                ReadToken(token);
            }
            catch (Exception e) when (e is IndexOutOfRangeException or InvalidDataException)
            {
                PlatformLog.LogError($"{this}: malformed zone token: {e.Message}");
            }
        }
        // Registered after a missing or malformed token too, so the zone still answers its RPCs.
        RegisterRPC(ZoneCapturedRpcName, ZoneCapturedRPC, null, RpcAccess.ServerOnly);
        RegisterRPC(SendCaptureInfoRpcName, SendCaptureInfoRPC, null, RpcAccess.ServerOnly);
    }

    protected override void Attached() => S.OnCaptureZoneCreated?.Invoke(this);

    protected override void Teardown()
    {
        base.Teardown();
        _players.Clear();
        _progress.Clear();
    }

    // ---- token ----

    /// <summary>The zone's token, from its map object and that object's box collider.</summary>
    public static void WriteToken(NetworkData token, bool team1CanCapture, bool team2CanCapture, Vector3 flagIconOffset, SceneObject mapObject, BoxCollider collider)
    {
        // The order and the rotation's range and step must match ReadToken, which reads the values
        // back without any tags.
        token.Write(team1CanCapture);
        token.Write(team2CanCapture);
        token.Write(flagIconOffset);
        token.Write(mapObject.Name);
        token.Write(collider.Transform.Position);
        token.Write(collider.Center);
        token.Write(collider.Size);
        token.Write(collider.Transform.LocalScale);
        token.Write(collider.Transform.Rotation, -RotationLimit, RotationLimit, RotationStep);
    }

    private void ReadToken(NetworkData token)
    {
        // Starts from the beginning, wherever an earlier read left the pointer.
        token.ReadPointer = 0;
        Team1CanCapture = token.ReadBool();
        Team2CanCapture = token.ReadBool();
        FlagIconOffset = token.ReadVector3();
        SceneObject.Name = token.ReadString();
        Vector3 position = token.ReadVector3();
        Vector3 center = token.ReadVector3();
        Vector3 size = token.ReadVector3();
        Vector3 scale = token.ReadVector3();
        Quaternion rotation = token.ReadQuaternion(-RotationLimit, RotationLimit, RotationStep);
        // Returns before a collider is added; the capture flags, icon offset and name are already
        // applied by then.
        if (!IsFinite(position) || !IsFinite(center) || !IsFinite(size) || !IsFinite(scale))
        {
            PlatformLog.LogError($"{this}: the zone's box is not finite; the zone takes no contacts");
            return;
        }
        _collider = GetComponent<BoxCollider>() ?? SceneObject.AddComponent<BoxCollider>();
        _collider.IsTrigger = true;
        Transform.Position = position;
        _collider.Center = center;
        // A negative extent is turned positive: (-4, 2, 6) becomes (4, 2, 6).
        _collider.Size = Vector3.Abs(size);
        Transform.LocalScale = scale;
        Transform.Rotation = rotation;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // ---- contacts ----

    public void OnTriggerEnter(Collider other)
    {
        // Only this peer's copies count: peers that share one world see each other's soldiers too.
        if (other.GetComponentInParent<IMatchCharacter>() is { } character && ReferenceEquals(character.NetworkManager, NetworkManager))
            Enter(character);
    }

    public void OnTriggerStay(Collider other)
    {
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.GetComponentInParent<IMatchCharacter>() is { } character && ReferenceEquals(character.NetworkManager, NetworkManager))
            Leave(character);
    }

    /// <summary>A character came in: it starts its share from 0.</summary>
    public void Enter(IMatchCharacter character)
    {
        // A second contact of a character already inside must stop here, or OnHit would be
        // subscribed twice and its progress set back to 0.
        if (IsCaptured || IsGameFinish || _players.Contains(character))
            return;
        character.Hit += OnHit;
        _players.Add(character);
        _progress[character] = 0f;
    }

    /// <summary>A character went out: it takes its share with it; its entry stays.</summary>
    public void Leave(IMatchCharacter character)
    {
        // Remove doubles as the test for being inside, so only a character that Enter took in is
        // unsubscribed.
        if (IsCaptured || IsGameFinish || !_players.Remove(character))
            return;
        character.Hit -= OnHit;
        if (_progress.ContainsKey(character))
            _progress[character] = 0f;
    }

    /// <summary>
    /// True for anyone inside, including the dead, those not ready and the side that is not
    /// capturing.
    /// </summary>
    public bool IsPlayerCapturing(IMatchCharacter character) => _players.Contains(character);

    // A hit capturer falls back to almost nothing and goes on from there.
    private void OnHit(IMatchCharacter victim)
    {
        if (IsCaptured || IsGameFinish)
            return;
        // Being above 0, this keeps Step out of its zero branch, so a lone capturer hit at 60
        // drops to 0.1 but its team remains the capturing one.
        if (_progress.ContainsKey(victim))
            _progress[victim] = 0.1f;
    }

    // ---- the capture step (server) ----

    public void UpdateFixed()
    {
        if (IsServerPeer && HasControl && IsAttached)
            Step(Time.FixedDeltaTime);
    }

    /// <summary>One physics step of capturing, <paramref name="step"/> seconds long.</summary>
    public void Step(float step)
    {
        if (IsCaptured || IsGameFinish)
            return;
        // An empty zone loses its progress at once; there is no gradual decay.
        if (_players.Count == 0)
        {
            CapturingTeam = Team.None;
            CaptureProgress = 0f;
            return;
        }
        int team1 = 0, team2 = 0;
        foreach (IMatchCharacter character in _players)
        {
            if (!IsEligible(character))
                continue;
            if (character.Team == Team.Team1)
                team1++;
            else
                team2++;
            // With no side set, the first eligible character in order of entry decides it.
            if (CapturingTeam == Team.None)
                CapturingTeam = character.Team;
        }
        // Only eligible characters contest: a dead soldier, or one whose team may not capture
        // here, does not stop the other side.
        bool uncontested = team1 == 0 || team2 == 0;
        float sum = 0f;
        foreach (IMatchCharacter character in _players)
        {
            if (character.IsDead || !character.IsReady || character.Team != CapturingTeam)
                continue;
            float progress = _progress.GetValueOrDefault(character);
            // While contested, shares still count towards the sum but do not grow, so the progress
            // holds instead of falling.
            if (uncontested)
            {
                // At the default speed of 1 a soldier adds 1 point a second, so one needs 100
                // seconds and two together need 50.
                progress += step * character.GetParameterValue(CapSpeedParameter, 1f, true);
                _progress[character] = progress;
            }
            sum += progress;
        }
        // Summed anew from those inside, so when one of two capturers at 30 each leaves, the zone
        // falls from 60 to 30.
        CaptureProgress = Math.Clamp(sum, 0f, MaxProgress);
        if (CaptureProgress >= MaxProgress)
        {
            // Set before the RPC so that the next step returns early and the capture is sent once.
            IsCaptured = true;
            RPC(ZoneCapturedRpcName);
        }
        else if (CaptureProgress == 0f)
        {
            // At 0 the zone passes to the side with more eligible soldiers, and a tie goes to
            // Team2: 2 against 1 gives Team1, 1 against 1 gives Team2. This is how the other side
            // takes over once the capturers are dead or gone.
            CapturingTeam = team1 == 0 && team2 == 0 ? Team.None : team1 > team2 ? Team.Team1 : Team.Team2;
        }
    }

    private bool IsEligible(IMatchCharacter character) =>
        !character.IsDead && character.IsReady
        && ((character.Team == Team.Team1 && Team1CanCapture) || (character.Team == Team.Team2 && Team2CanCapture));

    /// <summary>
    /// The only place that raises OnCaptureZone; Step sets the flag but leaves the event to this
    /// handler.
    /// </summary>
    private void ZoneCapturedRPC(NetworkData? data, NetworkConnection? sender)
    {
        IsCaptured = true;
        S.OnCaptureZone?.Invoke(this);
    }

    private void OnEndGame(GameManager manager)
    {
        // Peers can share a process, so another peer's match end is ignored; if either manager is
        // missing, the end is taken as this zone's own.
        if (manager.NetworkManager is not null && NetworkManager is not null && !ReferenceEquals(manager.NetworkManager, NetworkManager))
            return;
        IsGameFinish = true;
        Enabled = false;
    }

    // ---- the capture report ----

    /// <summary>Server: keeps only the winning side's entries of those still inside and sends them to every client.</summary>
    public void SendCaptureInfo(Team winningTeam)
    {
        if (!IsServerPeer)
            return;
        // Iterates over a copy because the loop removes from _players.
        foreach (IMatchCharacter character in _players.ToArray())
        {
            if (character.Team == winningTeam)
                continue;
            _players.Remove(character);
            _progress.Remove(character);
        }
        // Characters that left before the capture are no longer in _players, so the loop above
        // passes them by; their entries, at 0, are listed too, whatever their side. Bots are
        // dropped because the report names soldiers by player id.
        var entries = _progress.Where(e => !e.Key.IsNPC && e.Key is IMatchPlayer).ToList();
        if (entries.Count > MaxReportEntries)
            PlatformLog.LogWarning($"{this}: the capture report holds {MaxReportEntries} entries; {entries.Count - MaxReportEntries} are left out");
        int count = Math.Min(entries.Count, MaxReportEntries);
        using NetworkData data = NetworkDataPooler.Main.Get();
        data.Write(count, 0, MaxReportEntries);
        for (int i = 0; i < count; i++)
        {
            data.Write(((IMatchPlayer)entries[i].Key).PlayerId);
            // One soldier's share can pass 100 within the last step, so it is clamped to the
            // encoded range; it travels in steps of 0.1.
            data.Write(Math.Clamp(entries[i].Value, 0f, MaxProgress), 0f, MaxProgress, 0.1f);
        }
        RPC(SendCaptureInfoRpcName, data);
    }

    private void SendCaptureInfoRPC(NetworkData? data, NetworkConnection? sender)
    {
        // The server keeps its own entries, which the report was made from.
        if (IsServerPeer || data is null)
            return;
        int count = data.ReadInt(0, MaxReportEntries);
        _progress.Clear();
        for (int i = 0; i < count; i++)
        {
            string playerId = data.ReadString();
            float progress = data.ReadFloat(0f, MaxProgress, 0.1f);
            // An id without a lobby player or soldier is skipped only after both its values are
            // read, so the next entry still starts at the right place.
            LobbyPlayer? player = NetworkManager?.Entities.OfType<LobbyPlayer>().FirstOrDefault(p => p.PlayerId == playerId);
            if (player?.Soldier is { } soldier)
                _progress[soldier] = progress;
        }
    }

    // ---- state ----

    protected override void WriteState(NetworkData data)
    {
        // ReadState must read the same two values in this order, with the same ranges and step.
        data.Write(Math.Clamp(CaptureProgress, 0f, MaxProgress), 0f, MaxProgress, 0.1f);
        data.Write((int)CapturingTeam, 0, 3);
    }

    protected override void ReadState(NetworkData data)
    {
        float progress = data.ReadFloat(0f, MaxProgress, 0.1f);
        int team = data.ReadInt(0, 3);
        // Checked after both reads so the stream is consumed either way; the controlling peer
        // keeps the values Step worked out.
        if (HasControl)
            return;
        CaptureProgress = Math.Clamp(progress, 0f, MaxProgress);
        // A number that names no team becomes None.
        CapturingTeam = Enum.IsDefined((Team)team) ? (Team)team : Team.None;
    }
}
