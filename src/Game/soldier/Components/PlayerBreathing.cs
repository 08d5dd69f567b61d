/*
 * Sways the local player's aim and runs the breath gauge that limits how long the sway can be
 * steadied. Construction only subscribes to events and loads sounds; Arm reads the weapon's
 * parameters and registers for physics steps. Each Step moves the gauges according to the state,
 * derives the hold rectificator from them and passes it to Sway, which adds to the yaw kept here
 * and to the controller's pitch. StartHolding and StopHolding change the state on request, and an
 * empty gauge or leaving the scope also ends a hold.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.Audio;
using Ostrelan.Platform.DI;
using VeskCo.Game.Character;
using VeskCo.Osk.Managers;
using VeskCo.Utils;

/// <summary>
/// The local player's breathing: a slow sway of pitch and yaw every physics step, which holding breath while
/// scoped steadies until the breath runs out and must be caught. Only the local player's own copy arms, when
/// its soldier is created; every other copy stays idle. The breath sounds come with the scene's sound set.
/// </summary>
/// <remarks>Main thread; the sway runs in the physics step.</remarks>
public sealed class PlayerBreathing : IPlayerBreathing, IFixedUpdater
{
    /// <summary>
    /// Multiplies the time inside the sway's sine and cosine, so a larger value is faster: 1 gives
    /// a cycle of about 6.3 seconds, 3 one of about 2.1.
    /// </summary>
    public const int NormalBreathingPeriod = 1;
    public const int ExtendedBreathingPeriod = 3;
    public const float DefaultPrecisionGauge = 0f;
    public const float FullHoldingGauge = 1f;
    public const float NormalHoldRectificator = 1f;
    /// <summary>
    /// Gauge share per second: 0.5 empties a full gauge in two seconds.
    /// </summary>
    public const float DefaultHoldingSpeedFactor = 0.5f;
    public const float DefaultBreathingSteady = 1f;
    public const float DefaultBreathingStressed = 5f;
    /// <summary>
    /// Gauge share per second: 0.1 refills an empty gauge in ten seconds.
    /// </summary>
    public const float DefaultCatchingSpeedFactor = 0.1f;
    public const float DefaultMinHoldRectificator = 0.05f;
    public const float DefaultMaxPrecisionThreshold = 0.5f;
    public const float TutorialMaxPrecisionThresholdMultiplier = 0.6f;
    public const float SmoothingValue = 0.02f;
    public const float LerpFactor = 0.05f;
    public const float LerpingTime = 3f;

    /// <summary>The pool the breath loop's source comes from.</summary>
    public const string DynamicAudioSourcePoolId = "DynamicAudioSource";

    private static readonly (float X, float Y) DefaultTranslationDirection = (0.5f, -0.25f);

    private InGameSoundCore? _inGameSoundCore;
    private AudioSource? _breathingAudioSource;
    private IPlayerLife? _life;

    /// <summary>
    /// One instance serves each hold event, so a listener must read it during the call; its holding
    /// flag changes with the next event.
    /// </summary>
    private readonly BreathingEventArg _breathingEventArg;
    private ISoldierService? _soldierService;
    private float _holdingGauge = FullHoldingGauge;
    private float _precisionGauge = DefaultPrecisionGauge;
    private float _holdingSpeedFactor = DefaultHoldingSpeedFactor;
    private float _catchingSpeedFactor = DefaultCatchingSpeedFactor;
    private float _minHoldRectificator = DefaultMinHoldRectificator;
    private float _maxPrecisionThreshold = DefaultMaxPrecisionThreshold;
    private float _holdRectificator = NormalHoldRectificator;
    private int _breathingPeriod = NormalBreathingPeriod;
    private float _steady = DefaultBreathingSteady * BreathingNoStressBehaviour.FactorMultiplier;
    private float _outOfBreathForce = DefaultBreathingStressed;
    private float _yaw;
    private float _previousX;
    private float _previousY;
    private float _remainingLerpingTime;
    private bool _armed;
    private bool _disposed;

    public PlayerBreathing(CharacterBehaviour character)
    {
        Controller = character;
        _breathingEventArg = new BreathingEventArg(character);
        if (character.PlayerLife is { } life)
        {
            // Remembered so that Dispose unsubscribes from the same object that was subscribed to
            // here.
            _life = life;
            life.OnDead += OnDead;
        }
        LoadSounds();
        // These events are static and keep this object reachable until Dispose unsubscribes.
        PlayerBehaviour.OnCreateLocalPlayer += OnCreateLocalPlayer;
        MatchLifecycle.OnEndGame += OnEndGame;
        MatchLifecycle.OnLoadGame += OnLoadGame;
        character.ChangeScoped += OnChangeScoped;
    }

    /// <summary>The level's zoom and breath sounds and a source for the breath loop, where still missing.</summary>
    private void LoadSounds()
    {
        if (_inGameSoundCore is null)
            _inGameSoundCore = new InGameSoundCore();
        else
            _inGameSoundCore.LoadInGameSound();
        // A scene change takes the pooled source with its pool.
        if (_breathingAudioSource is not { IsDestroyed: false }
            && GlobalObjectPooler.Ensure().GetPooledObject(DynamicAudioSourcePoolId, CreateAudioSourceTemplate) is { } pooled)
        {
            pooled.SetActive(true);
            _breathingAudioSource = pooled.GetComponent<AudioSource>();
        }
    }

    private static SceneObject CreateAudioSourceTemplate()
    {
        SceneObject template = SceneObject.CreateTemplate(DynamicAudioSourcePoolId);
        template.AddComponent<AudioSource>();
        return template;
    }

    /// <summary>The sounds play only once the level's set is found and a source is held.</summary>
    private bool SoundsUsable => _inGameSoundCore is { Loaded: true } && _breathingAudioSource is { IsDestroyed: false };

    /// <summary>The source the breath loop plays on, once one is held.</summary>
    public AudioSource? BreathingAudioSource => _breathingAudioSource;

    private void OnLoadGame(IMatchManager manager) => LoadSounds();

    private void OnDead(object? sender, CharacterBehaviourEventArg args)
    {
        _inGameSoundCore?.Stop();
        UpdateManager.Unregister((IFixedUpdater)this);
    }

    /// <summary>
    /// The service is read only when Arm runs, so it has to be injected before that to have an
    /// effect. Null is accepted.
    /// </summary>
    [Inject]
    public void Init([InjectOptional] ISoldierService? soldierService) => _soldierService = soldierService;

    public event EventHandler<BreathingEventArg>? OnHoldBreath;

    public CharacterBehaviour Controller { get; }

    public BreathingState State { get; private set; } = BreathingState.Normal;

    /// <summary>
    /// The clamp lets Step add and subtract freely: the gauge lands on exactly 0 or 1, which the
    /// comparisons there wait for.
    /// </summary>
    public float HoldingGauge
    {
        get => _holdingGauge;
        set => _holdingGauge = Math.Clamp(value, 0f, 1f);
    }

    public float PrecisionGauge
    {
        get => _precisionGauge;
        set => _precisionGauge = Math.Clamp(value, 0f, 1f);
    }

    public float HoldRectificator => _holdRectificator;

    public int BreathingPeriod => _breathingPeriod;

    public bool IsLerpingBreathingRotation => _remainingLerpingTime > 0f;

    public bool IsArmed => _armed;

    /// <summary>
    /// Sum of the yaw steps since the last Reset. Pitch has no such sum here, as Sway hands it
    /// straight to the controller.
    /// </summary>
    public float EffectYaw => _yaw;

    public void Reset() => _yaw = 0f;

    /// <summary>Arms the breathing of the local player's soldier: parameters from its weapon, then the physics steps.</summary>
    public void Arm()
    {
        var parameters = new WeaponParameterSource(Controller, _soldierService);
        HoldingGauge = FullHoldingGauge;
        State = BreathingState.Normal;
        // The data gives a duration, the gauge needs a rate: 4 seconds become 0.25 per second.
        // Zero or negative durations would break the division and fall back to the default, which
        // the tutorial also uses.
        float holdingTime = parameters.Get("breathing_holding_time", 1f / DefaultHoldingSpeedFactor);
        _holdingSpeedFactor = PersistentData.RunningTutorial || holdingTime <= 0f ? DefaultHoldingSpeedFactor : 1f / holdingTime;
        _catchingSpeedFactor = parameters.Get("breathing_catching_speed", DefaultCatchingSpeedFactor);
        _minHoldRectificator = parameters.Get("breathing_holding", DefaultMinHoldRectificator);
        _maxPrecisionThreshold = parameters.Get("breathing_stressed_holding", DefaultMaxPrecisionThreshold);
        _steady = parameters.Get("breathing_steady", DefaultBreathingSteady) * BreathingNoStressBehaviour.FactorMultiplier;
        _outOfBreathForce = parameters.Get("breathing_force", DefaultBreathingStressed);
        _armed = true;
        UpdateManager.Register((IFixedUpdater)this);
    }

    private void OnCreateLocalPlayer(PlayerBehaviour player)
    {
        // The event reports a player to every instance, so the reference check picks out the
        // owner. The armed flag is not cleared again, which keeps a repeated event from refilling
        // the gauge.
        if (ReferenceEquals(player, Controller) && !_armed && !_disposed)
            Arm();
    }

    /// <summary>Refused while catching breath (outside the tutorial), while holding, while the weapon waits, and unscoped.</summary>
    public void StartHolding()
    {
        if (State == BreathingState.Catching && !PersistentData.RunningTutorial)
            return;
        if (State == BreathingState.Holding || !Controller.IsScoped)
            return;
        if (Controller.PlayerWeapon is { } weapon && (weapon.IsReloading || weapon.IsReshooting))
            return;
        // Listeners are told before State changes, so during the call it still shows the previous
        // state.
        _breathingEventArg.SetHolding(true);
        OnHoldBreath?.Invoke(this, _breathingEventArg);
        State = BreathingState.Holding;
        _breathingPeriod = NormalBreathingPeriod;
        if (SoundsUsable)
        {
            _inGameSoundCore!.PlayZoomIn(Controller.Role);
            _inGameSoundCore.GetHoldingBreathInfo(Controller.Role, out AudioClip? loop, out AudioMixerGroup? group);
            AudioSource source = _breathingAudioSource!;
            source.Clip = loop;
            source.Loop = true;
            // Zero makes the sound two-dimensional, so distance to the listener does not matter.
            source.SpatialBlend = 0f;
            source.OutputGroup = group;
            SoundManager.Play(source);
        }
    }

    /// <summary>
    /// Does nothing unless a hold is running, so it can be called on every unscoping. The gauge
    /// decides what follows: empty leads to catching breath, anything left goes straight back to
    /// normal.
    /// </summary>
    public void StopHolding()
    {
        if (State != BreathingState.Holding)
            return;
        _breathingEventArg.SetHolding(false);
        OnHoldBreath?.Invoke(this, _breathingEventArg);
        if (SoundsUsable)
        {
            SoundManager.Stop(_breathingAudioSource!);
            _inGameSoundCore!.PlayZoomOut(Controller.Role);
        }
        if (IsApproximately(_holdingGauge, 0f))
            StartCatching();
        else
            StartNormal();
        PrecisionGauge = DefaultPrecisionGauge;
    }

    public void StartCatching()
    {
        State = BreathingState.Catching;
        _breathingPeriod = ExtendedBreathingPeriod;
    }

    public void StartNormal()
    {
        State = BreathingState.Normal;
        _breathingPeriod = NormalBreathingPeriod;
        // Starts three seconds in which Sway blends from its last values, so the sway does not
        // jump back to full size at once.
        _remainingLerpingTime = LerpingTime;
        _holdRectificator = NormalHoldRectificator;
    }

    private void OnChangeScoped(bool scoped)
    {
        if (scoped && SoundsUsable)
            _inGameSoundCore!.PlayFirstPersonView(Controller.Role);
        if (!scoped)
            StopHolding();
    }

    public void UpdateFixed() => Step(Time.FixedDeltaTime, Time.FixedTime);

    /// <summary>One physics step: the gauges by state, then the sway at the engine's time <paramref name="time"/>.</summary>
    public void Step(float dt, float time)
    {
        // Covers a death whose event did not stop the steps; no sway is applied to a dead
        // character.
        if (Controller.IsDead)
        {
            UpdateManager.Unregister((IFixedUpdater)this);
            return;
        }
        switch (State)
        {
            case BreathingState.Normal:
                HoldingGauge = _holdingGauge + _catchingSpeedFactor * dt;
                break;
            case BreathingState.Holding:
                // The two gauges move in opposite directions at the same rate. With the defaults,
                // precision reaches its threshold after one second and the breath runs out after
                // two.
                HoldingGauge = _holdingGauge - _holdingSpeedFactor * dt;
                PrecisionGauge = _precisionGauge + _holdingSpeedFactor * dt;
                if (IsApproximately(_holdingGauge, 0f) && !PersistentData.RunningTutorial)
                    StopHolding();
                // StopHolding just above may have ended the hold; the rectificator must then not
                // be overwritten with a holding value.
                if (State == BreathingState.Holding)
                {
                    // Falls in a straight line from 1 to the minimum. With the defaults 0.05 and
                    // 0.5, a precision of 0.25 gives 1 - 0.95 × 0.5 = 0.525. A threshold of zero
                    // or less goes directly to the minimum, which avoids dividing by it.
                    _holdRectificator = _precisionGauge >= _maxPrecisionThreshold || _maxPrecisionThreshold <= 0f
                        ? _minHoldRectificator
                        : 1f + (_minHoldRectificator - 1f) * (_precisionGauge / _maxPrecisionThreshold);
                    if (_precisionGauge > _maxPrecisionThreshold * TutorialMaxPrecisionThresholdMultiplier
                        && TutorialStages.IsRunning(TutorialStageKey.HoldingBreath))
                        TutorialStages.Raise(TutorialStageKey.HoldingBreath);
                }
                break;
            case BreathingState.Catching:
                HoldingGauge = _holdingGauge + _catchingSpeedFactor * dt;
                // Falls from 5 to 2 as the gauge refills, 3.5 at half, so the sway calms while
                // breath is caught.
                _holdRectificator = 5f + (2f - 5f) * _holdingGauge;
                if (IsApproximately(_holdingGauge, 1f))
                    StartNormal();
                break;
        }
        Sway(dt, time);
    }

    private void Sway(float dt, float time)
    {
        // The tutorial sets the force to zero, which leaves no sway beyond what is still being
        // blended out.
        float force = PersistentData.RunningTutorial ? 0f : State == BreathingState.Catching ? _outOfBreathForce : _steady;
        float stress = Controller.PlayerStress?.NormalizedStress ?? 0f;
        float m = BreathingNoStressBehaviour.BreathingRotationMagnitude(force, _holdRectificator, State, stress);
        // The fixed direction shifts the wave off centre: with m at 1, x runs from -0.01 to 0.03
        // and y from -0.025 to 0.015 per step.
        float x = MathF.Sin(_breathingPeriod * time) * m * SmoothingValue + DefaultTranslationDirection.X * m * SmoothingValue;
        float y = MathF.Cos(_breathingPeriod * time) * m * SmoothingValue + DefaultTranslationDirection.Y * m * SmoothingValue;
        if (_remainingLerpingTime > 0f)
        {
            // Each step covers 5% of the way from the last applied value to the new one, so after
            // 20 steps about 36% of a constant difference remains.
            x = _previousX + (x - _previousX) * LerpFactor;
            y = _previousY + (y - _previousY) * LerpFactor;
        }
        _yaw += x;
        Controller.AddPitch(y);
        _previousX = x;
        _previousY = y;
        _remainingLerpingTime -= dt;
    }

    private void OnEndGame(IMatchManager manager)
    {
        _inGameSoundCore?.Stop();
        UpdateManager.Unregister((IFixedUpdater)this);
    }

    private static bool IsApproximately(float a, float b) => MathF.Abs(a - b) < 1e-5f;

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        // Also reached by copies that never armed, and after a death or the match's end has
        // already unregistered this one.
        UpdateManager.Unregister((IFixedUpdater)this);
        PlayerBehaviour.OnCreateLocalPlayer -= OnCreateLocalPlayer;
        MatchLifecycle.OnEndGame -= OnEndGame;
        MatchLifecycle.OnLoadGame -= OnLoadGame;
        Controller.ChangeScoped -= OnChangeScoped;
        if (_life is not null)
            _life.OnDead -= OnDead;
        _life = null;
        // The source belongs to the pool, so it is silenced and deactivated rather than destroyed.
        if (_breathingAudioSource is { IsDestroyed: false } source)
        {
            source.Stop();
            source.SceneObject.SetActive(false);
        }
        _breathingAudioSource = null;
        _inGameSoundCore = null;
        OnHoldBreath = null;
    }

    public enum BreathingState
    {
        Normal = 0,
        Holding = 1,
        Catching = 2,
    }
}

/// <summary>The sway's size: the force times the hold's rectificator; stress is passed but changes nothing.</summary>
public static class BreathingNoStressBehaviour
{
    /// <summary>The steady factor's scale in the data.</summary>
    public const float FactorMultiplier = 100f;
    public const float TutorialStressFactor = 0f;

    /// <summary>
    /// A force of 100 with a rectificator of 0.05 gives 5, which Sway scales by SmoothingValue to
    /// 0.1.
    /// </summary>
    public static float BreathingRotationMagnitude(float force, float holdRectificator, PlayerBreathing.BreathingState state, float normalizedStress) =>
        force * holdRectificator;
}
