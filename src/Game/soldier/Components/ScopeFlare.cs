/*
 * Drives a lens flare from how closely the carrier's aim points at the watched character's head.
 * Events for the camera target, sight, scoping and match end start or stop the glint; TryToStart
 * registers it for updates and StopAndHide undoes that, with _registered keeping the two paired.
 * While registered, Step measures the aim angle, turns it into a target brightness and eases the
 * flare toward it, or hides the flare when the aim is too far off.
 */
using System.Numerics;
using Ostrelan.Platform;
using VeskCo.Game.Character;
using VeskCo.Utils;

/// <summary>
/// The glint of another soldier's scope: seen while that soldier is scoped, in sight and aiming within
/// <see cref="MaxAngleDelta"/> degrees of the watched character's head, brighter the closer the aim.
/// </summary>
/// <remarks>Main thread; clients only. Sits on the model's lens-flare point beside its <see cref="LensFlare"/>.</remarks>
public sealed class ScopeFlare : Behaviour, IStandardUpdater
{
    public const float MaxAngleDelta = 5f;
    public const float ScopedDimmingFactor = 0.3f;
    public const float BrightnessLerpSpeed = 6f;

    /// <summary>The soldier that carries the scope.</summary>
    public CharacterBehaviour? Controller;

    private LensFlare? _flare;
    private CharacterBehaviour? _watcher;
    private Transform? _watcherHead;
    private bool _registered;

    public bool IsRegistered => _registered;

    public float Brightness => _flare?.Brightness ?? 0f;

    public bool IsShown => _flare is { Enabled: true };

    /// <summary>The brightness the glint eases toward for an aim that far off the head, or none past the limit.</summary>
    public static float? TargetBrightness(float angleDelta, bool watcherScoped)
    {
        // Exactly 5 degrees still passes and gives 0. At 2.5 degrees the target is 0.5, or 0.15
        // when the watcher is scoped too.
        if (angleDelta > MaxAngleDelta)
            return null;
        float target = 1f - angleDelta / MaxAngleDelta;
        return watcherScoped ? target * ScopedDimmingFactor : target;
    }

    /// <summary>Degrees between the carrier's aim and the line from the scope to the head.</summary>
    public static float AngleDelta(Vector3 flare, Vector3 head, float pitch, float yaw)
    {
        Vector3 toHead = head - flare;
        // Too short a line to normalise; the aim then counts as dead on.
        if (toHead.LengthSquared() < 1e-8f)
            return 0f;
        Vector3 aim = Vector3.Transform(Vector3.UnitZ, Rotations.Euler(pitch, yaw, 0f));
        // Rounding can push the dot product slightly past 1, for which Acos would return NaN.
        float cos = Math.Clamp(Vector3.Dot(Vector3.Normalize(toHead), Vector3.Normalize(aim)), -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }

    protected override void Awake()
    {
        _flare = GetComponent<LensFlare>() ?? SceneObject.AddComponent<LensFlare>();
        _flare.Brightness = 0f;
        _flare.FadeSpeed = 64f;
        _flare.Enabled = false;
    }

    protected override void OnEnable()
    {
        PlayerBehaviour.OnCreateLocalPlayer += OnCreateLocalPlayer;
        CameraTarget.OnChangeTarget += OnChangeTarget;
        MatchLifecycle.OnEndGame += OnEndGame;
        PlayerVisibility.VisibilityChange += OnVisibilityChange;
        // Controller must be assigned before enabling for this subscription to be made, and must
        // be the same object on disabling for it to be removed.
        if (Controller is not null)
            Controller.ChangeScoped += OnCarrierScoped;
    }

    protected override void OnDisable()
    {
        PlayerBehaviour.OnCreateLocalPlayer -= OnCreateLocalPlayer;
        CameraTarget.OnChangeTarget -= OnChangeTarget;
        MatchLifecycle.OnEndGame -= OnEndGame;
        PlayerVisibility.VisibilityChange -= OnVisibilityChange;
        if (Controller is not null)
            Controller.ChangeScoped -= OnCarrierScoped;
        StopAndHide();
    }

    private void OnEndGame(IMatchManager manager) => Enabled = false;

    private void OnCreateLocalPlayer(PlayerBehaviour player) => Watch(player);

    private void OnChangeTarget(CharacterBehaviour target)
    {
        Watch(target);
        // A carrier that is itself being watched shows no glint to its own camera.
        if (ReferenceEquals(target, Controller))
            StopAndHide();
        else
            TryToStart();
    }

    private void Watch(CharacterBehaviour watcher)
    {
        _watcher = watcher;
        // Looked up once per target; when there is no model or head yet, Step aims at the
        // watcher's root transform instead.
        _watcherHead = watcher.PlayerModel?.HeadTransform;
    }

    private void OnVisibilityChange(CharacterBehaviour character, bool inSight)
    {
        // An unscoped carrier coming into sight is passed over here; scoping in later calls
        // TryToStart, which checks sight itself.
        if (!ReferenceEquals(character, Controller) || !character.IsScoped)
            return;
        if (inSight)
            TryToStart();
        else
            StopAndHide();
    }

    private void OnCarrierScoped(bool scoped)
    {
        if (scoped)
            TryToStart();
        else
            StopAndHide();
    }

    public void TryToStart()
    {
        if (_watcher is null || Controller is null)
        {
            PlatformLog.LogError("null reference for scope flare");
            return;
        }
        // The registration check makes repeated starts harmless. Sight is already up to date when
        // the visibility event leads here, since IsInSight stores its value before raising it.
        if (_registered || ReferenceEquals(_watcher, Controller) || Controller.PlayerVisibility is not { IsInSight: true })
            return;
        UpdateManager.Register((IStandardUpdater)this);
        _registered = true;
    }

    public void StopAndHide()
    {
        // Without a registration there is nothing to undo, so stop requests may arrive in any
        // order or number.
        if (!_registered)
            return;
        UpdateManager.Unregister((IStandardUpdater)this);
        Show(false);
        _registered = false;
    }

    public void UpdateStandard() => Step(Time.DeltaTime);

    public void Step(float deltaTime)
    {
        if (Controller is null || _flare is null)
            return;
        Vector3 head = (_watcherHead ?? _watcher?.Transform)?.Position ?? Vector3.Zero;
        float delta = AngleDelta(Transform.Position, head, Controller.Pitch, Controller.CharacterController?.InputYaw ?? 0f);
        if (TargetBrightness(delta, _watcher?.IsScoped ?? false) is not { } target)
        {
            // Only hidden, not unregistered: the next steps keep measuring, and the glint returns
            // once the aim swings back within the limit.
            Show(false);
            return;
        }
        Show(true);
        // Closes a share of the gap each step: at 1/60 s that is a tenth. The clamp keeps a frame
        // longer than 1/6 s from overshooting the target.
        _flare.Brightness += (target - _flare.Brightness) * Math.Clamp(deltaTime * BrightnessLerpSpeed, 0f, 1f);
    }

    private void Show(bool show)
    {
        if (_flare is null)
            return;
        if (_flare.Enabled != show)
            _flare.Enabled = show;
        // Zeroed on hiding so that the next glint brightens from dark rather than from its old
        // level.
        if (!show && _flare.Brightness != 0f)
            _flare.Brightness = 0f;
    }
}
