using System.Collections;
using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Tavrin.Network;
using VeskCo.Core;
using VeskCo.Game.Character;
using VeskCo.Models;
using VeskCo.Osk.Managers;

/// <summary>
/// A bot's soldier: a character like the player's, with a generated name, fixed ranking, a controller that
/// only code drives, its own state layout and position smoothing on clients, and a model chosen by role. It
/// makes no decisions of its own: it stays where it spawned and turns only when told to aim. Main thread.
/// </summary>
public sealed class NPCBehaviour : CharacterBehaviour, IMatchBot
{
    public const string RiflemanBundleName = "us1960rifleman";
    public const string RezavaBundleName = "us1960rezava";
    public const string ScoutBundleName = "china1960scout";
    public const string RiflemanAssetName = "1960 US Rifleman";
    public const string RezavaAssetName = "1960 US Rezava";
    public const string ScoutAssetName = "1960 Chinese Scout";

    /// <summary>Every bot shows these ranking values; they are not sent.</summary>
    public const int Trophies = 1500;
    public const int League = 10;

    /// <summary>A client copy closes this share of the gap to the received position each frame.</summary>
    public const float ClientLerpFactor = 0.3f;

    private const float RadiansToDegrees = 57.29578f;

    // Initials run from A to Y: Z is left out.
    private const int InitialLetters = 25;

    public delegate void NPCEvent(NPCBehaviour npc);

    private static readonly string[] GivenNames =
    [
        "Adam", "Alex", "Ben", "Boris", "Carl", "Chris", "Dan", "David", "Eddie", "Emil",
        "Frank", "Fred", "George", "Greg", "Hank", "Harry", "Ian", "Ivan", "Jack", "James",
        "Karl", "Kevin", "Leo", "Louis", "Mark", "Max", "Nick", "Noah", "Oscar", "Otto",
        "Paul", "Peter", "Quinn", "Ray", "Rob", "Sam", "Simon", "Tom", "Tony", "Ulrich",
        "Victor", "Vince", "Walter", "Will", "Xavier", "Yuri", "Zack", "Anton", "Hugo", "Lars",
    ];

    private bool _isCreated;
    private Team _team;
    private Role _role;
    private string _displayName = string.Empty;
    private int _trophies;
    private int _league;
    private PlayerCharacterData? _character;
    private ISoldierService? _soldierService;
    private Vector3 _pos;

    private sealed class State
    {
        public NPCEvent? OnCreateNPC;
        public Random NameRandom = Random.Shared;
    }

    private static State S => GameSession.Of<State>();

    /// <summary>Raised once per bot, when it is both initialised and its model has loaded.</summary>
    public static event NPCEvent? OnCreateNPC
    {
        add => S.OnCreateNPC += value;
        remove => S.OnCreateNPC -= value;
    }

    /// <summary>The built-in given names a display name is drawn from.</summary>
    public static IReadOnlyList<string> Names => GivenNames;

    /// <summary>The draws of display names; tests set a seeded one.</summary>
    public static Random NameRandom
    {
        get => S.NameRandom;
        set => S.NameRandom = value;
    }

    /// <summary>On the server set by <see cref="Init"/>; on a client read from the state.</summary>
    public bool IsInit { get; private set; }

    public override string Name => _displayName;

    public override Team Team => _team;

    public override Role Role => _role;

    public override int RankXp => _trophies;

    public override int Rank => _league;

    public override PlayerCharacterData? Character
    {
        get => _character;
        set => _character = value;
    }

    public override bool IsLocalPlayer => false;

    public override bool IsNPC => true;

    public override bool IsPlayer => false;

    public override bool HasCharacter => _character is not null;

    public override bool IsReady
    {
        get => IsLoaded && IsInit;
        protected set => PlatformLog.LogError("IsReady cannot be set for NPC Behaviours.");
    }

    /// <summary>The last position received from the network.</summary>
    public Vector3 ReceivedPosition => _pos;

    public override float GetParameterValue(string paramName, float defaultValue, bool suppressErrors = false) =>
        _soldierService is not null && _character is { } character
            ? _soldierService.GetAdjustedParameterValue(character, paramName, defaultValue)
            : defaultValue;

    [Inject]
    public void InjectDependencies([InjectOptional] ISoldierService? soldierService) => _soldierService = soldierService;

    public void SetName(string name) => _displayName = name ?? string.Empty;

    public void SetRole(Role role) => _role = role;

    public void SetTeam(Team team) => _team = team;

    /// <summary>A given name of the list, a space, a capital from A to Y and a full stop.</summary>
    public static string RandomName(Random random) =>
        string.Format("{0} {1}.", GivenNames[random.Next(GivenNames.Length)], (char)('A' + random.Next(InitialLetters)));

    // ---- set-up ----

    protected override void Awake()
    {
        base.Awake();
        _displayName = RandomName(NameRandom);
        _trophies = Trophies;
        _league = League;
        _pos = Transform.Position;
        float yaw = Rotations.ToEuler(Transform.Rotation).Y;
        PlayerCapsuleCollider? capsule = GetComponent<CapsuleCollider>() is { } body ? new PlayerCapsuleCollider(body) : null;
        SetController(new NPCCharacterController(this, capsule, yaw), null);
        DontDestroyOnLoad(SceneObject);
    }

    /// <summary>The server's bot is set: it sends its state from now on, and is announced once it is ready.</summary>
    public void Init()
    {
        IsInit = true;
        HasState = true;
        RaiseCreated();
    }

    private void RaiseCreated()
    {
        if (!IsReady || _isCreated || S.OnCreateNPC is null)
            return;
        _isCreated = true;
        S.OnCreateNPC.Invoke(this);
        MatchRoster.Current.BotCreated(this);
    }

    protected override void Attached() => StartCoroutine(LoadNpcModel());

    /// <summary>The bundle and asset of a role's model; an unknown role gets the rifleman's.</summary>
    public static (string Bundle, string Asset) ModelName(Role role) => role switch
    {
        Role.Rezava => (RezavaBundleName, RezavaAssetName),
        Role.Scout => (ScoutBundleName, ScoutAssetName),
        _ => (RiflemanBundleName, RiflemanAssetName),
    };

    private IEnumerator LoadNpcModel()
    {
        (string bundle, string asset) = ModelName(_role);
        yield return LoadModel(bundle, asset);
        if (PlayerModel is not { } model)
            yield break;
        // A bot out of sight still turns and aims: its pose places its scope and its hit zones.
        if (model.Animator is { } animator)
            animator.CullingMode = Ostrelan.Platform.Animation.AnimatorCullingMode.AlwaysAnimate;
        IsLoaded = true;
        RaiseCreated();
    }

    // ---- state ----

    protected override void WriteState(NetworkData data)
    {
        WritePlayerPositionState(data);
        WritePlayerStressState(data);
        WritePlayerLifeState(data);
        WritePlayerWeaponState(data);
        WritePlayerControlsState(data);
        data.Write((int)_team, 0, 2);
        data.Write((int)_role, 0, 2);
        data.Write(_displayName);
        data.Write(IsInit);
        PlayerTerrainNetworkState?.WriteState(data);
    }

    protected override void ReadState(NetworkData data)
    {
        _pos = ReadPlayerPositionState(data);
        ReadPlayerStressState(data);
        ReadPlayerLifeState(data);
        ReadPlayerWeaponState(data);
        ReadPlayerControlsState(data);
        int team = data.ReadInt(0, 2);
        int role = data.ReadInt(0, 2);
        string name = data.ReadString();
        bool init = data.ReadBool();
        PlayerTerrainNetworkState?.ReadState(data);
        _team = (Team)team;
        _role = (Role)role;
        _displayName = name;
        IsInit = init;
    }

    // ---- each frame ----

    protected override void SetRotation()
    {
        if (CharacterController is { } controller)
            Transform.Rotation = Rotations.Euler(0f, controller.InputYaw, 0f);
    }

    protected override void SetPosition()
    {
        if (HasControl)
            return;
        if (IsServerPeer)
            Transform.Position = _pos;
        else
            Transform.Position = Vector3.Lerp(Transform.Position, _pos, ClientLerpFactor);
    }

    /// <summary>Turns the bot and its aim towards a point; nothing before it is ready.</summary>
    public void AimTo(Vector3 target)
    {
        if (!IsReady)
            return;
        Vector3 offset = target - ScopePosition();
        if (offset.LengthSquared() < 1e-12f)
            return;
        Vector3 direction = Vector3.Normalize(offset);
        CharacterController?.ForceSetYaw(MathF.Atan2(direction.X, direction.Z) * RadiansToDegrees);
        SetPitch(AimPitch(direction));
    }

    /// <summary>The pitch, in degrees before the stance's clamp, of a unit direction: up is negative.</summary>
    public static float AimPitch(Vector3 direction) => -MathF.Asin(Math.Clamp(direction.Y, -1f, 1f)) * RadiansToDegrees;

    // The sight of the model's weapon; the model itself when it has none.
    private Vector3 ScopePosition() =>
        PlayerModel is { } model ? (model.ScopeTransform ?? model.Transform).Position : Transform.Position;

    public override string ToString() => $"NPCBehaviour<{_displayName}> {EntityId}";
}
