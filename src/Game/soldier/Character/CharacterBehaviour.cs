using System.Collections;
using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.Audio;
using Ostrelan.Platform.DI;
using Tavrin.Network;
using VeskCo.Game.Character;
using VeskCo.Models;
using VeskCo.Utils;

/// <summary>
/// The networked root of every soldier: builds and owns its components, carries the seven character calls
/// (damage, life, fire, spotting, reload, statistics, stress) and the pieces of state its subclasses send,
/// and holds the small control state (stance, pitch, scope, movement, ground) that movement, animation,
/// weapons and controls share. The server decides damage, stress, life and spotting; the owner decides its
/// controls and position.
/// </summary>
/// <remarks>
/// Main thread. Set-up runs in three steps: injection (<see cref="Init"/>), creation (<c>Awake</c>, which a
/// subclass runs first in its own) and start (<see cref="Setup"/>, once the entity id, manager and token are set).
/// </remarks>
public abstract partial class CharacterBehaviour : NetworkEntity, IScopeState, IStanceState, IMovementState, IMaterialState,
    IPitchState, ICharacterLifecycle, IPlayerParametersProvider, ICharacterGameRules, ICharacterDamageable, INetworkEntity,
    ICharacterControllable, ICharacterFallable, ICharacterSoundEmitter, VeskCo.Osk.Ability.IAbilityOwner
{
    public const string TakeDamageRpcName = "TakeDamageRPC";
    public const string UpdateLifeRpcName = "UpdateLifeRPC";
    public const string FireWeaponRpcName = "FireWeaponRPC";
    public const string SpottedRpcName = "SpottedRPC";
    public const string ReloadWeaponRpcName = "ReloadWeaponRPC";
    public const string SyncStatsRpcName = "SyncStatsRPC";
    public const string InflictStressRpcName = "InflictStressRPC";

    // Not readonly: a copy made from a template starts with a list of its own.
    private List<object> _components = new();
    private bool _isSyncing;
    private bool _scoped;
    private float _pitch;
    private Movement _movement = Movement.Idle;
    private Stance _stance = Stance.Stand;
    private MaterialType _materialType = MaterialType.Dirt;
    private float _materialSpeedFactor = 1f;
    private ISoldierAssets? _assets;
    private NetworkManager? _peer;

    public event Action<bool>? ChangeScoped;

    public event Action<Stance>? StanceChanged;

    // ---- components ----

    public IPlayerLife? PlayerLife { get; private set; }

    public IPlayerWeapon? PlayerWeapon { get; private set; }

    public IYawEffector? PlayerWeaponYawEffector { get; private set; }

    /// <summary>None on the dedicated server, which shows no aim.</summary>
    public IPlayerBreathing? PlayerBreathing { get; private set; }

    public IYawEffector? PlayerBreathingYawEffector { get; private set; }

    /// <summary>The level geometry's layers (ground and walls).</summary>
    public int LevelMask { get; private set; }

    public IPlayerTerrain? PlayerTerrain { get; private set; }

    public INetworkState? PlayerTerrainNetworkState { get; private set; }

    public IPlayerStress? PlayerStress { get; private set; }

    public IPlayerStats? PlayerStats { get; private set; }

    public IPlayerSpotting? PlayerSpotting { get; private set; }

    public INetworkState? PlayerSpottingNetworkState { get; private set; }

    public IPlayerAnimation? PlayerAnimation { get; private set; }

    /// <summary>Whether the model is drawn here; none on the headless server, which draws nothing.</summary>
    public PlayerVisibility? PlayerVisibility { get; private set; }

    public ICharacterController? CharacterController { get; private set; }

    public IEffectorsApplier? EffectorsApplier { get; private set; }

    public PlayerModel? PlayerModel { get; private set; }

    public IPlayerFallDamage? PlayerFallDamage { get; private set; }

    /// <summary>None until the soldier's sounds come; nothing is heard on the dedicated server.</summary>
    public IPlayerSound? PlayerSound { get; protected set; }

    /// <summary>The local player's movement gestures; none on every other copy.</summary>
    public MovementInputController? MovementInputController { get; protected set; }

    /// <summary>The components in the order they were created.</summary>
    public IReadOnlyList<object> Components => _components;

    // ---- what subclasses answer ----

    /// <summary>The soldier's display name; the scene object keeps its own.</summary>
    public abstract new string Name { get; }

    public abstract Team Team { get; }

    public abstract Role Role { get; }

    public abstract int RankXp { get; }

    public abstract int Rank { get; }

    public abstract PlayerCharacterData? Character { get; set; }

    public abstract bool IsLocalPlayer { get; }

    public abstract bool IsNPC { get; }

    public abstract bool IsPlayer { get; }

    public abstract bool HasCharacter { get; }

    /// <summary>Current life; 100 while there is no life component.</summary>
    public virtual int Life => PlayerLife?.Life ?? 100;

    public virtual int Ping { get; protected set; }

    public virtual bool IsLoaded { get; protected set; }

    public virtual bool IsReady { get; protected set; }

    public virtual bool IsDead => PlayerLife?.Dead ?? false;

    public abstract float GetParameterValue(string paramName, float defaultValue, bool suppressErrors = false);

    /// <summary>A match runs and has not ended.</summary>
    public bool IsGamePlaying => MatchLifecycle.Current is { Ended: false };

    /// <summary>A position correction from the server is being applied; only while loaded.</summary>
    public bool IsSyncing
    {
        get => _isSyncing && IsLoaded;
        set
        {
            if (IsLoaded)
                _isSyncing = value;
        }
    }

    /// <summary>The base speed of the soldier's unit, in metres per second.</summary>
    protected float RunningSpeed { get; set; }

    // ---- set-up ----

    /// <summary>The injection step: life and weapon everywhere, breathing where aim is shown.</summary>
    [Inject]
    public void Init(DiContainer container, [InjectOptional] ISoldierAssets? assets, [InjectOptional] NetworkManager? peer)
    {
        _assets = assets;
        _peer = peer;
        PlayerLife = Add(new PlayerLife(this));
        PlayerWeapon = Add(container.Instantiate<PlayerWeapon>(this));
        PlayerWeaponYawEffector = PlayerWeapon;
        if (IsDedicatedServer)
            return;
        PlayerBreathing = Add(container.Instantiate<PlayerBreathing>(this));
        PlayerBreathingYawEffector = PlayerBreathing;
    }

    /// <summary>The creation step; a subclass runs it first and then sets its controller.</summary>
    protected override void Awake()
    {
        LevelMask = VeskCo.Osk.Context.SceneObjectContext.Singleton.GetInstance<ReferencesScript>()?.LevelCollisionMask ?? 0;
        var terrain = Add(new PlayerTerrain(Transform, this, this, LevelMask, () => IsServerPeer));
        PlayerTerrain = terrain;
        PlayerTerrainNetworkState = terrain;
        PlayerFallDamage = new PlayerFallDamage(this, this, Transform);
        PlayerStress = Add(new PlayerStress(this));
        PlayerStats = Add(new PlayerStats(this, PlayerWeapon));
        var spotting = Add(new PlayerSpotting(this));
        PlayerSpotting = spotting;
        PlayerSpottingNetworkState = spotting;
        PlayerAnimation = Add(new LegacyPlayerAnimation(this, this, Transform));
        if (!IsDedicatedServer)
            PlayerVisibility = Add(new PlayerVisibility(this, LevelMask));
    }

    /// <summary>The renderers registered to show and hide with the soldier (its weapon's levels of detail).</summary>
    public RendererVisibility RendererVisibility { get; } = new();

    /// <summary>Turns every renderer of the model, and every one registered with it, on or off.</summary>
    public void SetVisible(bool visible)
    {
        RendererVisibility.SetVisible(visible);
        if (PlayerModel is not { } model)
            return;
        foreach (Renderer renderer in model.GetComponentsInChildren<Renderer>(includeInactive: true))
            renderer.Enabled = visible;
#if DEVELOPMENT_TOOLS
        model.GetComponent<DebugPlayerColliders>()?.ShowColliders(visible);
#endif
    }

    /// <summary>Puts in place parts a root made outside a match was handed (any may be none).</summary>
    protected void UseComponents(PlayerModel? model, ICharacterController? controller, IPlayerWeapon? weapon, IPlayerStress? stress)
    {
        PlayerModel = model;
        CharacterController = controller;
        PlayerWeapon = weapon;
        PlayerStress = stress;
    }

    /// <summary>Sets the soldier's controller (and its effectors' sum); subclasses call it in their creation step.</summary>
    protected void SetController(ICharacterController controller, IEffectorsApplier? effectors)
    {
        CharacterController = Add(controller);
        EffectorsApplier = effectors;
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        _components = new List<object>();
        ChangeScoped = null;
        StanceChanged = null;
    }

    private T Add<T>(T component) where T : notnull
    {
        _components.Add(component);
        return component;
    }

    /// <summary>The start step: the four channels and the seven calls, always in this order (it gives the ids).</summary>
    protected override void Setup()
    {
        if (NetworkManager is { } manager)
        {
            Channel a = manager.AddChannel(ChannelType.Reliable);
            Channel b = manager.AddChannel(ChannelType.Ordered);
            Channel c = manager.AddChannel(ChannelType.Ordered);
            Channel d = manager.AddChannel(ChannelType.Sequenced);
            RegisterRPC(TakeDamageRpcName, TakeDamageRPC, a, RpcAccess.ServerOnly);
            RegisterRPC(UpdateLifeRpcName, UpdateLifeRPC, a, RpcAccess.ServerOnly);
            RegisterRPC(FireWeaponRpcName, FireWeaponRPC, b, RpcAccess.ControllerChecked);
            RegisterRPC(SpottedRpcName, SpottedRPC, c, RpcAccess.ServerOnly);
            RegisterRPC(ReloadWeaponRpcName, ReloadWeaponRPC, b, RpcAccess.ControllerChecked);
            RegisterRPC(SyncStatsRpcName, SyncStatsRPC, d, RpcAccess.ServerOnly);
            RegisterRPC(InflictStressRpcName, InflictStressRPC, a, RpcAccess.ServerOnly);
        }
        MatchLifecycle.OnEndGame += OnGameEnded;
        if (PlayerLife is not null)
            PlayerLife.OnDead += OnDead;
    }

    protected override void Teardown()
    {
        base.Teardown();
        if (PlayerLife is not null)
            PlayerLife.OnDead -= OnDead;
        PlayerSpotting?.Dispose();
        PlayerSpotting = null;
        PlayerVisibility?.Dispose();
        PlayerVisibility = null;
        PlayerWeapon?.Dispose();
        PlayerWeapon = null;
        // The life reference stays: late readers still see the soldier dead or alive.
        PlayerLife?.Dispose();
        PlayerStats?.Dispose();
        PlayerStats = null;
        CharacterController?.Dispose();
        CharacterController = null;
        PlayerSound?.Dispose();
        PlayerSound = null;
        MovementInputController?.Dispose();
        MovementInputController = null;
        PlayerStress?.Dispose();
        PlayerStress = null;
        PlayerBreathing?.Dispose();
        PlayerBreathing = null;
        PlayerAnimation?.Dispose();
        PlayerAnimation = null;
        PlayerModel = null;
        PlayerTerrain?.Dispose();
        PlayerTerrain = null;
        MatchLifecycle.OnEndGame -= OnGameEnded;
        PlayerTerrainNetworkState = null;
        PlayerSpottingNetworkState = null;
        PlayerWeaponYawEffector = null;
        PlayerBreathingYawEffector = null;
        PlayerFallDamage = null;
        EffectorsApplier = null;
        _components.Clear();
    }

    /// <summary>
    /// The dedicated server: a server that is not the single-player game. Asked of this peer's own manager,
    /// which the container names before the entity is registered with it.
    /// </summary>
    protected bool IsDedicatedServer => !GameNetwork.IsSinglePlayer && IsServerCopy;

    /// <summary>This copy belongs to the server (dedicated or the single-player host); asked of its own peer.</summary>
    public bool IsServerCopy => (NetworkManager ?? _peer) is { } manager ? manager.IsServer : GameNetwork.IsServer;

    // ---- each frame ----

    protected override void Update()
    {
        OnUpdate();
        SetRotation();
        SetPosition();
        UpdateAnimation();
    }

    protected virtual void OnUpdate()
    {
    }

    protected virtual void SetRotation()
    {
    }

    protected virtual void SetPosition()
    {
    }

    private void UpdateAnimation()
    {
        IPlayerAnimation? animation = PlayerAnimation;
        if (animation is null)
            return;
        if (animation.IsReady && IsReady)
        {
            if (HasControl && CharacterController is { } controller)
                animation.SetMoveAnimationVelocity(controller.MotorVelocity.X, controller.MotorVelocity.Z);
            // The first speed is the one kept: the unit's parameter is looked up only until then.
            if (!animation.HasStanceChangeSpeed)
                animation.SetChangeStanceAnimationSpeed(CharacterController?.StanceChangeSpeedMultiplier ?? 1f);
            animation.UpdateStanceAnimation(_stance);
            animation.UpdateAimAnimationPitch(_pitch);
        }
        if (IsLoaded)
            animation.UpdateDeathAnimationState(IsDead);
    }

    private void OnDead(object? sender, CharacterBehaviourEventArg args) => Unscope();

    // The match ended: nobody looks through a scope any more.
    private void OnGameEnded(IMatchManager manager) => Unscope();

    private void Unscope()
    {
        if (!_scoped)
            return;
        _scoped = false;
        ChangeScoped?.Invoke(false);
    }

    // ---- control state ----

    /// <summary>The highest pitch, up or down, that a stance allows, in degrees.</summary>
    public static float MaxPitch(Stance stance) => stance switch
    {
        Stance.Stand => 45f,
        Stance.Crouch => 35f,
        Stance.Prone => 20f,
        _ => 0f,
    };

    public float Pitch => _pitch;

    /// <summary>Where a grenade leaves the hand: the model's head, or head height over the feet without a model.</summary>
    public Vector3 ThrowOrigin => PlayerModel?.HeadTransform?.Position ?? Transform.Position + new Vector3(0f, 1.6f, 0f);

    /// <summary>The body's forward direction on the ground.</summary>
    public Vector3 ThrowForward => Transform.Forward with { Y = 0f };

    Vector3 VeskCo.Osk.Ability.IAbilityOwner.Position => Transform.Position;

    Quaternion VeskCo.Osk.Ability.IAbilityOwner.Rotation => Transform.Rotation;

    void VeskCo.Osk.Ability.IAbilityOwner.Crouch()
    {
        if (CharacterController is { } controller)
            controller.SetStance(Stance.Crouch);
        else
            SetStance(Stance.Crouch);
    }

    public void SetPitch(float pitch)
    {
        float max = MaxPitch(_stance);
        _pitch = Math.Clamp(pitch, -max, max);
    }

    public void AddPitch(float delta) => SetPitch(_pitch + delta);

    public Stance Stance => _stance;

    public void SetStance(Stance stance)
    {
        if (stance == _stance)
            return;
        _stance = stance;
        StanceChanged?.Invoke(stance);
    }

    public bool IsScoped => _scoped;

    public void RaiseScopeChangeEvent() => ChangeScoped?.Invoke(_scoped);

    public void SetScoped(bool scoped)
    {
        if (scoped == _scoped)
            return;
        _scoped = scoped;
        ChangeScoped?.Invoke(scoped);
    }

    public Movement GetMovement() => _movement;

    public void SetMovement(Movement movement) => _movement = movement;

    public MaterialType MaterialSpeedType => _materialType;

    public float MaterialSpeedFactor => _materialSpeedFactor;

    public void SetMaterialSpeed(MaterialType type) => _materialType = type;

    public void SetMaterialSpeedFactor(float factor) => _materialSpeedFactor = factor;

    // ---- model ----

    /// <summary>Loads the soldier model from its bundle and attaches it; ends with <see cref="PlayerModel"/> set, or an error.</summary>
    protected IEnumerator LoadModel(string bundle, string assetName)
    {
        // Without content of its own the soldier takes its model from the process's bundles.
        if (_assets is null && VeskCo.Osk.Loading.AssetManager.Instance is { } bundles)
            _assets = new BundleSoldierAssets(bundles);
        if (_assets is null)
        {
            PlatformLog.LogError("Could not load soldier " + assetName + " from bundle " + bundle + ": no content to load it from");
            yield break;
        }
        if (!_assets.LoadBundle(bundle))
        {
            while (!_assets.IsBundleLoaded(bundle))
                yield return null;
        }
        SceneObject? template = _assets.GetAsset(bundle, assetName);
        if (template is null)
        {
            PlatformLog.LogError("Could not load soldier " + assetName + " from bundle " + bundle);
            yield break;
        }
        SceneObject model = EngineObject.Instantiate(template, Transform);
        model.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        PlayerModel = model.GetComponent<PlayerModel>() ?? model.AddComponent<PlayerModel>();
        SoldierModelParts.Attach(model);
        PlayerModel.PrepareAnimation(_assets.GetAnimatorController());
        PlayerAnimation?.RegisterPlayermodel(PlayerModel);
        if (!IsDedicatedServer)
            AttachSounds(model, bundle);
#if DEVELOPMENT_TOOLS
        // The developer's switch shows the hit colliders as capsules.
        if (Config.DebugColliders && !IsDedicatedServer)
            model.AddComponent<DebugPlayerColliders>();
#endif
        AttachScopeFlare();
    }

    // One's own scope never glints at oneself; the server draws none.
    private void AttachScopeFlare()
    {
        if (PlayerModel?.ScopeLensFlare is not { } point || IsDedicatedServer || IsLocalPlayer)
            return;
        var flare = point.AddComponent<ScopeFlare>();
        flare.Controller = this;
        // Subscribed again now that its carrier is known.
        flare.Enabled = false;
        flare.Enabled = true;
    }

    /// <summary>The model's clips, from the model or its bundle.</summary>
    public SoldierSounds? SoldierSounds { get; private set; }

    /// <summary>The positional source the weapon's sounds play on; none on the dedicated server.</summary>
    public AudioSource? WeaponAudioSource { get; private set; }

    /// <summary>The source near misses play on; none on the dedicated server.</summary>
    public AudioSource? ProximityAudioSource { get; private set; }

    private void AttachSounds(SceneObject model, string bundle)
    {
        SoldierSounds = model.GetComponent<SoldierSounds>() ?? model.AddComponent<SoldierSounds>();
        SoldierSounds.LoadWeaponClips(_assets!, bundle, WeaponAssetName());
        SoldierSounds.LoadFoleyClips(_assets!, BundleSoldierAssets.AnimationBundle);
        // Every sound of the soldier goes through the effects group, which the "Sound" setting silences.
        var effects = SoundManager.Instance?.Group(GameMixer.EffectsGroup);
        WeaponAudioSource = Source("WeaponAudio", new Vector3(0f, 1.4f, 0f), 2f, 200f, effects);
        WeaponFoleyAudioSource = Source("WeaponFoleyAudio", new Vector3(0f, 1.4f, 0f), 1f, 25f, effects);
        // Bullets passing close by are heard at the listener, not placed in the world.
        ProximityAudioSource = Source("ProximityAudio", Vector3.Zero, 1f, 500f, effects);
        ProximityAudioSource.SpatialBlend = 0f;
        CharacterAudioSource = Source("CharacterAudio", new Vector3(0f, 0.1f, 0f), 1f, 25f, effects);
        // Steps and rustles are raised by the model's clips, so their players sit on the animator's object; the
        // character's sound hub gives them their source once the soldier is created.
        SceneObject animated = PlayerModel?.Animator?.SceneObject ?? model;
        PlayerFootSteps = animated.GetComponent<PlayerFootSteps>() ?? animated.AddComponent<PlayerFootSteps>();
        PlayerFoleySounds = animated.GetComponent<PlayerFoleySounds>() ?? animated.AddComponent<PlayerFoleySounds>();
        PlayerSound?.Dispose();
        PlayerSound = new PlayerSound(this, this, CharacterAudioSource, WeaponAudioSource, WeaponFoleyAudioSource, ProximityAudioSource);
    }

    private AudioSource Source(string name, Vector3 at, float minDistance, float maxDistance, Ostrelan.Platform.Audio.AudioMixerGroup? group)
    {
        var holder = new SceneObject(name);
        holder.Transform.SetParent(Transform, false);
        holder.Transform.LocalPosition = at;
        var source = holder.AddComponent<AudioSource>();
        source.SpatialBlend = 1f;
        source.MinDistance = minDistance;
        source.MaxDistance = maxDistance;
        source.OutputGroup = group;
        return source;
    }

    /// <summary>The source the character's own sounds (its steps, rustles and fall) play on, at its feet; none on the dedicated server.</summary>
    public AudioSource? CharacterAudioSource { get; private set; }

    /// <summary>The source of the weapon's handling sounds; none on the dedicated server.</summary>
    public AudioSource? WeaponFoleyAudioSource { get; private set; }

    /// <summary>The model's foley player; none on the dedicated server.</summary>
    public PlayerFoleySounds? PlayerFoleySounds { get; private set; }

    /// <summary>The model's footstep player; none on the dedicated server.</summary>
    public PlayerFootSteps? PlayerFootSteps { get; private set; }

    private string WeaponAssetName() => Character?.Data.PrimaryWeapon?.ID ?? string.Empty;

    /// <summary>The character of the entity with that id in the match, or none.</summary>
    public static CharacterBehaviour? GetCharacterBehaviour(int entityId) =>
        GameNetwork.Instance?.NetworkManager?.GetEntity(entityId) as CharacterBehaviour;

    /// <summary>The character of that id among this soldier's own manager's entities.</summary>
    protected CharacterBehaviour? FindCharacter(int entityId) => NetworkManager?.GetEntity(entityId) as CharacterBehaviour;

    /// <summary>The character of that id on this soldier's peer, for its components.</summary>
    internal CharacterBehaviour? CharacterOf(int entityId) => FindCharacter(entityId);

    public override string ToString() => $"CharacterBehaviour<{Name}> {EntityId}";
}
