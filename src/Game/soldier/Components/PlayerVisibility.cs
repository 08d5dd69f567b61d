using System.Numerics;
using Ostrelan.Platform;
using VeskCo.Core;
using VeskCo.Utils;

namespace VeskCo.Game.Character;

/// <summary>What the model decision reads of one character and the watched one in a frame.</summary>
public readonly record struct VisibilityFacts(
    bool IsWatched,
    CameraMode Mode,
    bool IsScoped,
    bool SameTeam,
    bool InSight,
    bool IsFiring,
    bool IsSpotted,
    bool IsDead,
    bool IsSpectator);

/// <summary>
/// Whether a character's model is drawn on this machine and whether the watched character (the camera target) can
/// see it. Enemies are drawn only while in sight, firing, spotted or dead, or on a spectating machine; friends
/// always; the watched character's own model hides behind its scope. Not made on the headless server.
/// </summary>
/// <remarks>Main thread, in the late update.</remarks>
public sealed class PlayerVisibility : IPlayerVisibility, ILateUpdater
{
    public const float ShootVisibilityTime = 3f;

    /// <summary>Obstacles farther than this from the watched head never block sight.</summary>
    public const float MaxSightRay = 15f;

    private const float DefaultVisibleDistance = 20f;
    private const float FallbackHeadHeight = 1.6f;

    private static readonly Vector3[] BoundsPoints =
    [
        new(0f, 0f, 0f), new(1f, 1f, 1f), new(1f, 1f, -1f), new(-1f, 1f, 1f), new(-1f, 1f, -1f),
    ];

    private readonly CharacterBehaviour _controller;
    private readonly int _collisionMask;
    private readonly IPlayerWeapon? _playerWeapon;
    private CharacterBehaviour? _target;
    private float _controllerVisibleDistanceSquared = DefaultVisibleDistance * DefaultVisibleDistance;
    private bool _isInSight;
    private readonly FiringWindow _firing = new();
    private bool _updateVisibility = true;
    private bool? _shown;
    private Renderer? _renderer;

    public PlayerVisibility(CharacterBehaviour controller, int collisionMask)
    {
        _controller = controller;
        _collisionMask = collisionMask;
        _playerWeapon = controller.PlayerWeapon;
        if (_playerWeapon is not null)
            _playerWeapon.OnSpawnBullet += OnSpawnBullet;
        CameraTarget.OnChangeTarget += OnChangeTarget;
        UpdateManager.Register((ILateUpdater)this);
        if (CameraTarget.Current?.TargetAsCharacterBehaviour is { } current)
            OnChangeTarget(current);
    }

    private sealed class State
    {
        public Action<CharacterBehaviour, bool>? VisibilityChange;
    }

    private static State S => GameSession.Of<State>();

    /// <summary>Raised with the character and its new in-sight flag whenever the flag changes.</summary>
    public static event Action<CharacterBehaviour, bool>? VisibilityChange
    {
        add => S.VisibilityChange += value;
        remove => S.VisibilityChange -= value;
    }

    public bool IsInSight
    {
        get => _isInSight;
        set
        {
            if (_isInSight == value)
                return;
            _isInSight = value;
            S.VisibilityChange?.Invoke(_controller, value);
        }
    }

    public bool IsFiring => _firing.IsFiringAt(Time.GameTime);

    /// <summary>The model's last decided state; none before the first decision.</summary>
    public bool? Shown => _shown;

    /// <summary>
    /// Shows or hides the model; none leaves it as it is. <paramref name="stop"/> says the watched character's own
    /// model stays shown for good (its death or end camera).
    /// </summary>
    public static bool Decide(in VisibilityFacts facts, out bool stop)
    {
        stop = false;
        if (facts.IsWatched)
        {
            if (facts.Mode is CameraMode.Dead or CameraMode.End)
            {
                stop = true;
                return true;
            }
            return !facts.IsScoped || facts.Mode == CameraMode.SpectatorPanning;
        }
        if (facts.SameTeam)
            return true;
        return facts.InSight || facts.IsFiring || facts.IsSpotted || facts.IsDead || facts.IsSpectator;
    }

    /// <summary>
    /// Close enough, or in the camera's cone with one free short ray from the watched head to a bounds point.
    /// </summary>
    public static bool ComputeInSight(Vector3 targetRoot, Vector3 targetHead, Vector3 root, Vector3 head,
        Bounds bounds, float visibleDistanceSquared, Vector3 cameraPosition, Vector3 cameraForward, float fieldOfView,
        int collisionMask)
    {
        if (Vector3.DistanceSquared(root, targetRoot) <= visibleDistanceSquared)
            return true;
        Vector3 toHead = head - cameraPosition;
        if (toHead.LengthSquared() < 1e-8f || cameraForward.LengthSquared() < 1e-8f)
            return false;
        float cos = Vector3.Dot(Vector3.Normalize(cameraForward), Vector3.Normalize(toHead));
        float angle = MathF.Acos(Math.Clamp(cos, -1f, 1f)) * (180f / MathF.PI);
        if (angle > fieldOfView)
            return false;
        foreach (Vector3 scale in BoundsPoints)
        {
            Vector3 point = bounds.Center + bounds.Extents * scale;
            Vector3 ray = point - targetHead;
            float distance = ray.Length();
            if (distance < 1e-5f)
                return true;
            if (!Physics.Raycast(targetHead, ray / distance, MathF.Min(distance, MaxSightRay), collisionMask))
                return true;
        }
        return false;
    }

    public void UpdateLate()
    {
        if (_controller == null || _controller.PlayerModel is not { } model || !_controller.IsReady)
            return;
        CharacterBehaviour? target = _target != null ? _target : null;
        CameraModeController? modes = CameraModeController.Current;
        if (target is not null && (modes?.Camera?.FarCamera ?? Camera.Main) is { } camera)
        {
            // Found once: the model's hierarchy is not searched every frame.
            Renderer? renderer = _renderer ??= model.Renderer?.GetLODs() is { Length: > 0 } lods && lods[0].Renderers is { Length: > 0 } first
                ? first[0]
                : model.GetComponentInChildren<Renderer>();
            IsInSight = renderer is not null && ComputeInSight(target.Transform.Position, HeadOf(target),
                _controller.Transform.Position, HeadOf(_controller), renderer.Bounds, _controllerVisibleDistanceSquared,
                camera.Transform.Position, camera.Transform.Forward, camera.FieldOfView, _collisionMask);
        }
        if (_updateVisibility && target is not null && _controller.IsLoaded)
        {
            var facts = new VisibilityFacts(
                ReferenceEquals(target, _controller),
                modes?.CurrentMode ?? CameraMode.None,
                _controller.IsScoped,
                target.Team == _controller.Team,
                _isInSight,
                IsFiring,
                _controller.PlayerSpotting?.IsSpotted ?? false,
                _controller.IsDead,
                PersistentData.IsSpectator);
            SetVisible(Decide(facts, out bool stop));
            if (stop)
                _updateVisibility = false;
        }
    }

    /// <summary>Turns the model's renderers on or off, only when that changes.</summary>
    public void SetVisible(bool visible)
    {
        if (_shown == visible)
            return;
        _shown = visible;
        _controller.SetVisible(visible);
    }

    public void Dispose()
    {
        UpdateManager.Unregister((ILateUpdater)this);
        CameraTarget.OnChangeTarget -= OnChangeTarget;
        if (_playerWeapon is not null)
            _playerWeapon.OnSpawnBullet -= OnSpawnBullet;
    }

    private void OnChangeTarget(CharacterBehaviour character)
    {
        _target = character;
        float distance = character.GetParameterValue("visible_distance", DefaultVisibleDistance, suppressErrors: true);
        _controllerVisibleDistanceSquared = distance * distance;
    }

    private void OnSpawnBullet(object? sender, CharacterBehaviourEventArg args) => _firing.MarkFired(Time.GameTime);

    private static Vector3 HeadOf(CharacterBehaviour character) =>
        character.PlayerModel?.HeadTransform?.Position ?? character.Transform.Position + new Vector3(0f, FallbackHeadHeight, 0f);
}

/// <summary>The seconds after a shot during which a soldier counts as firing.</summary>
public sealed class FiringWindow
{
    private float _until = float.NegativeInfinity;

    /// <summary>Fired within the last <see cref="PlayerVisibility.ShootVisibilityTime"/> seconds before <paramref name="now"/>.</summary>
    public bool IsFiringAt(float now) => now < _until;

    /// <summary>Starts the window anew at <paramref name="now"/>; every shot restarts it.</summary>
    public void MarkFired(float now) => _until = now + PlayerVisibility.ShootVisibilityTime;
}

public interface IPlayerVisibility : IDisposable
{
    bool IsInSight { get; }

    bool IsFiring { get; }
}
