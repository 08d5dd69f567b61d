/*
 * Construction hooks a soldier's weapon into static game events and the late-update loop; when its
 * own soldier is created, Arm caches the parameters and adds the weapon component. Input then goes
 * through Fire and Reload to that weapon, while bullets come back through SpawnBullet. The aim
 * circle lives in _radius, which stress events and UpdateCircle change and which is read through
 * the clamping Radius property. Recoil leaves by two ways: pitch goes straight to the controller,
 * yaw waits in _yaw for a reader. Dispose must run, since the static events would otherwise keep
 * the object alive and responding.
 */
using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Tavrin.Network;
using VeskCo.Game.Character;
using VeskCo.Osk.Managers;
using VeskCo.Utils;

/// <summary>
/// A soldier's weapon handling, on every peer: it arms the weapon of the soldier's fire mode once the soldier
/// is created, gates firing and reloading, owns the aim circle (which grows as the view turns and under
/// stress, and shrinks towards a floor set by scope, movement, stance and breath), turns recoil into pitch
/// and yaw, and spawns the bullets of the shots the soldier's fire call brings.
/// </summary>
/// <remarks>Main thread. The aim circle moves only on the local player's machine; elsewhere the state sets it.</remarks>
public sealed partial class PlayerWeapon : IPlayerWeapon, IWeaponOwner, ILateUpdater, IFireButtonTarget
{
    /// <summary>
    /// One argument object is reused for every event raised here, as it carries only the soldier.
    /// </summary>
    private readonly CharacterBehaviourEventArg _characterBehaviourEventArg;
    private ISoldierService? _soldierService;
    /// <summary>
    /// Reads without a soldier service until InjectDependencies replaces it. The recoil limits and
    /// the circle are copied from it once, in Arm, so injection has to come first to affect them.
    /// </summary>
    private IWeaponParameters _parameters;

    /// <summary>The weapon's parameters, as this soldier reads them.</summary>
    public IWeaponParameters Parameters => _parameters;
    /// <summary>
    /// The same four values that ReadParameters falls back to, so the circle's bounds can be read
    /// before arming. Their order is normal maximum, normal minimum, holding minimum and shrinking
    /// speed.
    /// </summary>
    private AimDispersion _dispersion = new(6f, 1.5f, 0.8f, 0.9f);
    private float _maxVerticalRecoilFirstPerson;
    private float _maxHorizontalRecoilFirstPerson;
    private float _minVerticalRecoilFirstPerson;
    private float _minHorizontalRecoilFirstPerson;
    private float _maxVerticalRecoilThirdPerson;
    private float _maxHorizontalRecoilThirdPerson;
    private float _minVerticalRecoilThirdPerson;
    private float _minHorizontalRecoilThirdPerson;
    /// <summary>
    /// The raw radius, which may exceed the present maximum; read it through Radius, which clamps
    /// it.
    /// </summary>
    private float _radius = 1f;
    /// <summary>
    /// Horizontal recoil waiting to be read through EffectYaw; it stays until Reset or the next
    /// kick.
    /// </summary>
    private float _yaw;
    /// <summary>
    /// The view as of the last frame UpdateCircle counted; both values stand still while its
    /// opening check returns early.
    /// </summary>
    private float _yawLastFrame;
    private float _pitchLastFrame;
    private IPlayerStress? _stress;
    private IPlayerBreathing? _breathing;
    private bool _disposed;
    /// <summary>
    /// Keeps this soldier's weapon from raising the tutorial's reload stage more than once.
    /// </summary>
    private bool _reloadRaised;

    public PlayerWeapon(CharacterBehaviour character)
    {
        Controller = character;
        _characterBehaviourEventArg = new CharacterBehaviourEventArg(character);
        _parameters = new WeaponParameterSource(character, null);
        if (character.PlayerLife is { } life)
        {
            _life = life;
            life.OnDead += OnDead;
        }
        PlayerBehaviour.OnCreatePlayer += OnCreatePlayer;
        PlayerBehaviour.OnCreateLocalPlayer += OnCreateLocalPlayer;
        NPCBehaviour.OnCreateNPC += OnCreateNPC;
        MatchLifecycle.OnEndGame += OnEndGame;
        PlayerVisibility.VisibilityChange += OnVisibilityChange;
        UpdateManager.Register((ILateUpdater)this);
    }

    /// <summary>
    /// Kept so that Dispose unsubscribes from the very object the constructor subscribed to.
    /// </summary>
    private IPlayerLife? _life;

    public LODGroup? Renderer { get; set; }

    // A dead soldier's scope glints no more, nor does one this machine cannot see.
    private void OnDead(object? sender, CharacterBehaviourEventArg args) => ShowScopeFlare(false);

    private void OnVisibilityChange(CharacterBehaviour character, bool inSight)
    {
        // The event is static and reports every soldier, so others are filtered out. Coming back
        // into sight does not relight a dead soldier's scope.
        if (ReferenceEquals(character, Controller))
            ShowScopeFlare(inSight && !Controller.IsDead);
    }

    private void ShowScopeFlare(bool shown)
    {
        // Does nothing without a model or flare, or when the flare is already in the wanted state.
        if (Controller.PlayerModel?.ScopeLensFlare is { IsDestroyed: false } flare && flare.ActiveSelf != shown)
            flare.SetActive(shown);
    }

    [Inject]
    public void InjectDependencies([InjectOptional] ISoldierService? soldierService)
    {
        _soldierService = soldierService;
        _parameters = new WeaponParameterSource(Controller, soldierService);
    }

    public event EventHandler<CharacterBehaviourEventArg>? OnReloadWeapon;

    public event EventHandler<CharacterBehaviourEventArg>? OnSpawnBullet;

    public CharacterBehaviour Controller { get; }

    public Weapon? CurrentWeapon { get; private set; }

    public bool IsNPC => Controller.IsNPC;

    public int WeaponMode { get; set; }

    public float RecoilHelpTime { get; private set; }

    public bool IsHoldingBreath { get; private set; }

    public AimDispersion Dispersion => _dispersion;

    // ---- arming ----

    private void OnCreatePlayer(PlayerBehaviour player)
    {
        if (ReferenceEquals(player, Controller))
            Arm();
    }

    // The on-screen fire controls drive the local soldier's weapon, and let go when its connection times out.
    private void OnCreateLocalPlayer(PlayerBehaviour player)
    {
        // The event is static, so another player's creation must not hand the fire controls to
        // this weapon.
        if (!ReferenceEquals(player, Controller) || _disposed)
            return;
        LocalFireTarget.Set(this);
        // Removing first keeps a repeated call from subscribing twice; removing an absent handler
        // does nothing.
        GameNetwork.Events.OnTimeout -= OnTimeout;
        GameNetwork.Events.OnTimeout += OnTimeout;
    }

    private void OnTimeout(GameNetwork network, NetworkConnection connection)
    {
        if (GameNetwork.IsClient || GameNetwork.IsSinglePlayer)
            LocalFireTarget.LoseConnection();
    }

    private void OnCreateNPC(NPCBehaviour npc)
    {
        if (ReferenceEquals(npc, Controller))
            Arm();
    }

    /// <summary>Reads the weapon's parameters and puts the weapon of its fire mode in the soldier's hands.</summary>
    public void Arm()
    {
        // A second creation event must not add a second weapon component or subscribe to stress
        // and breathing again.
        if (_disposed || CurrentWeapon is not null)
            return;
        // Comes first because the recoil help time and the starting radius below depend on the
        // values it reads.
        ReadParameters();
        if (Controller.PlayerStress is { } stress)
        {
            _stress = stress;
            stress.PlayerStressed += OnPlayerStressed;
        }
        // A dedicated server does not listen to breathing, so IsHoldingBreath stays false there.
        if (!IsDedicatedServer && Controller.PlayerBreathing is { } breathing)
        {
            _breathing = breathing;
            breathing.OnHoldBreath += OnHoldBreath;
        }
        WeaponMode = 0;
        // The model's weapon type decides when there is a model; otherwise a burst_length of 2 or
        // more means burst. With neither, the fallback of 1 gives a single-fire weapon.
        bool burst = Controller.PlayerModel is { } model
            ? model.WeaponType == WeaponType.BurstFire
            : _parameters.Get("burst_length", 1f) >= 2f;
        Weapon weapon = burst ? Controller.SceneObject.AddComponent<BurstWeapon>() : Controller.SceneObject.AddComponent<BulletWeapon>();
        weapon.Init(_parameters);
        weapon.Arm(this);
        if (weapon is BurstWeapon burstWeapon)
        {
            // Only bursts have a help phase in their recoil, so only they take the help time and
            // the second curve.
            burstWeapon.HelpRecoilTime = RecoilHelpTime;
            weapon.RecoilBehaviour = new BurstRecoilBehaviour(EasingCurve.Kick, EasingCurve.Help);
        }
        else
            weapon.RecoilBehaviour = new SingleFireRecoilBehaviour(EasingCurve.Kick);
        CurrentWeapon = weapon;
        // Inactive children are searched too, so a weapon hidden at this moment is still found.
        Renderer = Controller.PlayerModel?.WeaponTransform?.SceneObject.GetComponentInChildren<LODGroup>(includeInactive: true);
        if (Renderer is not null)
            Controller.RendererVisibility.AddLodGroup(Renderer);
        // The circle starts fully shrunk for the soldier's present stance and movement.
        _radius = MinRadius;
    }

    /// <summary>
    /// Caches the values once per arming. First-person limits apply while scoped, third-person ones
    /// otherwise; the horizontal minimums fall back to negative numbers so that a kick can go to
    /// either side.
    /// </summary>
    private void ReadParameters()
    {
        _maxVerticalRecoilFirstPerson = _parameters.Get("recoil_vertical_max_first_person", 1f);
        _maxHorizontalRecoilFirstPerson = _parameters.Get("recoil_horizontal_max_first_person", 0.4f);
        _minVerticalRecoilFirstPerson = _parameters.Get("recoil_vertical_min_first_person", 0.5f);
        _minHorizontalRecoilFirstPerson = _parameters.Get("recoil_horizontal_min_first_person", -0.4f);
        _maxVerticalRecoilThirdPerson = _parameters.Get("recoil_vertical_max_third_person", 1.6f);
        _maxHorizontalRecoilThirdPerson = _parameters.Get("recoil_horizontal_max_third_person", 0.7f);
        _minVerticalRecoilThirdPerson = _parameters.Get("recoil_vertical_min_third_person", 0.8f);
        _minHorizontalRecoilThirdPerson = _parameters.Get("recoil_horizontal_min_third_person", -0.7f);
        RecoilHelpTime = _parameters.Get("recoil_help_time", 0.25f);
        _dispersion = new AimDispersion(
            _parameters.Get("circle_normal_max", 6f),
            _parameters.Get("circle_normal_min", 1.5f),
            _parameters.Get("circle_holding_min", 0.8f),
            _parameters.Get("circle_shrinking_speed", 0.9f));
    }

    /// <summary>
    /// Single player never counts as a dedicated server. Otherwise the soldier's own network
    /// manager decides, and the global flag only when it has none.
    /// </summary>
    private bool IsDedicatedServer => !GameNetwork.IsSinglePlayer && (Controller.NetworkManager?.IsServer ?? GameNetwork.IsServer);

    // ---- the aim circle ----

    public float CurrentModifier => Controller.CharacterController is null
        ? 1f
        : AimDispersion.Modifier(Controller.IsScoped, HasMovingInput, HasRunningInput, Controller.Stance);

    private bool TutorialScoped => PersistentData.RunningTutorial && Controller.IsScoped;

    /// <summary>
    /// Computed afresh on each read, so a change of scope, stance or movement moves the limits at
    /// once.
    /// </summary>
    public float MaxRadius => _dispersion.Bounds(CurrentModifier, TutorialScoped).Max;

    public float MinRadius => _dispersion.Bounds(CurrentModifier, TutorialScoped).Min;

    public float MinHoldingRadius => _dispersion.Bounds(CurrentModifier, TutorialScoped).HoldingMin;

    public float MaxPossibleRadius => _dispersion.MaxPossibleRadius;

    /// <summary>
    /// Without a stress source, as before arming, the factor is 1.
    /// </summary>
    public float AimCircleMultiplier => _stress is { } stress
        ? AimDispersion.StressMultiplier(stress.MaxStressStrengthByStress, stress.NormalizedStress, stress.Strength)
        : 1f;

    public float Radius
    {
        // Clamping happens on reading only: with 8 stored and a maximum of 6 this gives 6. The
        // maximum must not be negative, or Math.Clamp throws.
        get => Math.Clamp(_radius, 0f, MaxRadius);
        set => _radius = value;
    }

    private bool HasMovingInput => Controller.GetMovement() != Movement.Idle;

    public bool HasRunningInput => Controller.GetMovement() == Movement.Running;

    bool IFireButtonTarget.IsScoped => Controller.IsScoped;

    public bool IsRezava => Controller.Character?.IsRezava ?? Controller.Role == Role.Rezava;

    void IFireButtonTarget.StartHolding() => Controller.PlayerBreathing?.StartHolding();

    void IFireButtonTarget.StopHolding() => Controller.PlayerBreathing?.StopHolding();

    public void UpdateLate()
    {
        // Both calls run for every soldier and check for themselves whether they apply: the trail
        // on a server for soldiers it does not control, the circle for the local player.
        RecordTrail();
        UpdateCircle(Time.DeltaTime);
    }

    /// <summary>One frame of the circle on the local player's machine: growth by the view's turn, then the shrink.</summary>
    public void UpdateCircle(float deltaTime)
    {
        // Running freezes the circle here, as running also blocks Fire.
        if (!Controller.IsReady || !Controller.IsLocalPlayer || Controller.CharacterController is not { } controller
            || HasRunningInput || Controller.IsDead)
            return;
        float pitch = Controller.Pitch;
        float yaw = controller.InputYaw;
        float dp = pitch - _pitchLastFrame;
        // Yaw wraps around, so a plain difference would read a small turn across north as nearly a
        // full circle.
        float dy = DeltaAngle(_yawLastFrame, yaw);
        _pitchLastFrame = pitch;
        _yawLastFrame = yaw;
        // Both steps start from Radius, not _radius, so growth beyond the maximum is cut before
        // the shrink is applied.
        _radius = AimDispersion.AfterLook(Radius, dp, dy, IsHoldingBreath, deltaTime);
        // Holding breath only lowers the floor; the circle still has to shrink down to it over the
        // following frames.
        float floor = IsHoldingBreath ? MinHoldingRadius : MinRadius;
        _radius = _dispersion.Shrink(Radius, floor, AimCircleMultiplier, deltaTime);
    }

    private static float DeltaAngle(float from, float to)
    {
        // The shortest signed turn, between -180 and 180 degrees. From 350 to 10 the difference is
        // -340, which becomes 20; from 10 to 350 it is 340, which becomes -20.
        float delta = (to - from) % 360f;
        if (delta > 180f)
            delta -= 360f;
        else if (delta < -180f)
            delta += 360f;
        return delta;
    }

    /// <summary>
    /// Takes effect at once, outside the frame update, and the following frames shrink the circle
    /// again.
    /// </summary>
    private void OnPlayerStressed(object? sender, PlayerStressEventArg args) =>
        _radius = AimDispersion.AfterStress(Radius, MaxRadius, args.GetStressType());

    private void OnHoldBreath(object? sender, BreathingEventArg args)
    {
        // Ignores breathing events that concern another soldier.
        if (ReferenceEquals(args.GetCharacterBehaviour(), Controller))
            IsHoldingBreath = args.Holding;
    }

    // ---- firing ----

    public bool IsReloading => CurrentWeapon?.IsReloading ?? false;

    public bool IsReshooting => CurrentWeapon?.IsReshooting ?? false;

    public bool IsFiring => CurrentWeapon?.IsFiring ?? false;

    /// <summary>Fires when the soldier is in play, alive and not running.</summary>
    public void Fire()
    {
        // Before arming there is no weapon, and the call is silently ignored.
        if (CurrentWeapon is not { } weapon || !Controller.IsReady || Controller.IsDead || HasRunningInput)
            return;
        weapon.Fire();
    }

    /// <summary>
    /// The bullet of a shot the fire call brought. A dedicated server drops a reported circle below the
    /// smallest an honest soldier reaches.
    /// </summary>
    public void SpawnBullet(Vector3 position, Vector3 direction, float radiusRatio)
    {
        if (CurrentWeapon is not { } weapon)
            return;
        // Returns before the event, so a dropped shot spawns no bullet and tells no listener.
        if (IsDedicatedServer && radiusRatio < _dispersion.SmallestReport)
            return;
        weapon.SpawnBullet(position, direction);
        OnSpawnBullet?.Invoke(this, _characterBehaviourEventArg);
    }

    public void Reload()
    {
        if (CurrentWeapon is not { } weapon)
            return;
        weapon.Reload();
        // The reload stage counts only after the fire stage is complete; reloads before that leave
        // the flag unset, so a later one can still raise it.
        if (!_reloadRaised && TutorialStages.HasCompleted(TutorialStageKey.Fire))
        {
            TutorialStages.Raise(TutorialStageKey.Reload);
            _reloadRaised = true;
        }
        // Raised after the weapon has been told to reload, so listeners see its state after that
        // call.
        OnReloadWeapon?.Invoke(this, _characterBehaviourEventArg);
    }

    /// <summary>
    /// The match may end before the soldier is armed, hence the null check.
    /// </summary>
    private void OnEndGame(IMatchManager manager) => CurrentWeapon?.EndMatch();

    // ---- recoil ----

    public float MaxVerticalRecoil => Controller.IsScoped ? _maxVerticalRecoilFirstPerson : _maxVerticalRecoilThirdPerson;

    public float MaxHorizontalRecoil => Controller.IsScoped ? _maxHorizontalRecoilFirstPerson : _maxHorizontalRecoilThirdPerson;

    public float MinVerticalRecoil => Controller.IsScoped ? _minVerticalRecoilFirstPerson : _minVerticalRecoilThirdPerson;

    public float MinHorizontalRecoil => Controller.IsScoped ? _minHorizontalRecoilFirstPerson : _minHorizontalRecoilThirdPerson;

    /// <summary>
    /// Draws between the limits of the current view. With the fallback values, an unscoped kick has
    /// limits of 0.8 and 1.6 vertically, and -0.7 and 0.7 horizontally.
    /// </summary>
    public float GetRandomVerticalRecoil() => NormalRandom.Range(MinVerticalRecoil, MaxVerticalRecoil);

    public float GetRandomHorizontalRecoil() => NormalRandom.Range(MinHorizontalRecoil, MaxHorizontalRecoil);

    bool IRecoilBehaviourHandler.IsScoped() => Controller.IsScoped;

    public Stance GetStance() => Controller.Stance;

    public float GetPitch() => Controller.Pitch;

    /// <summary>
    /// The vertical part changes the controller's pitch immediately. The horizontal part overwrites
    /// any yaw still waiting rather than adding to it.
    /// </summary>
    public void ApplyForceBack(float horizontal, float vertical)
    {
        Controller.AddPitch(vertical);
        _yaw = horizontal;
    }

    public float EffectYaw => _yaw;

    public void Reset() => _yaw = 0f;

    public void Dispose()
    {
        if (_disposed)
            return;
        // Set before the unsubscribing, and also checked by Arm and OnCreateLocalPlayer so that
        // neither revives a disposed weapon.
        _disposed = true;
        PlayerBehaviour.OnCreatePlayer -= OnCreatePlayer;
        PlayerBehaviour.OnCreateLocalPlayer -= OnCreateLocalPlayer;
        NPCBehaviour.OnCreateNPC -= OnCreateNPC;
        LocalFireTarget.Clear(this);
        // Harmless for soldiers that never subscribed, which are all but the local player.
        GameNetwork.Events.OnTimeout -= OnTimeout;
        MatchLifecycle.OnEndGame -= OnEndGame;
        PlayerVisibility.VisibilityChange -= OnVisibilityChange;
        if (_life is not null)
            _life.OnDead -= OnDead;
        _life = null;
        Renderer = null;
        UpdateManager.Unregister((ILateUpdater)this);
        if (_stress is not null)
            _stress.PlayerStressed -= OnPlayerStressed;
        if (_breathing is not null)
            _breathing.OnHoldBreath -= OnHoldBreath;
        _stress = null;
        _breathing = null;
        // Drops every subscriber, so listeners need not unsubscribe from a disposed weapon.
        OnReloadWeapon = null;
        OnSpawnBullet = null;
        // The weapon is a component this class added to the soldier, so it is destroyed here,
        // unless it no longer has a scene object.
        if (CurrentWeapon is { } weapon && weapon.SceneObject is not null)
            EngineObject.Destroy(weapon);
        CurrentWeapon = null;
    }
}
