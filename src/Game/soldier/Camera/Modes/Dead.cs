using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Game.Character;

namespace Tavrin.Rezava.Camera.Modes;

/// <summary>
/// The death camera, at most <see cref="MaxTime"/> seconds: above the body, then to where the fatal bullet struck,
/// back along its path toward the shooter and round to the killer while the screen starts to fade; a grenade or
/// one's own hand gets a slow orbit above the body instead. Without a recorded kill it hands over to the
/// spectator view at once.
/// </summary>
/// <remarks>Main thread. The kill record is kept until the next death camera's end or a newer kill of the watched character.</remarks>
public sealed class Dead : CameraModeBase
{
    public const float DyingTime = 1.5f;
    public const float GoingToHitPositionTime = 2f;
    public const float BulletPathTime = 4f;
    public const float LookAtTime = 5f;
    public const float FadeOutTime = 5.4f;

    /// <summary>Shorter than <see cref="FadeOutTime"/>: the mode leaves before the fade completes.</summary>
    public const float MaxTime = 5.3f;

    /// <summary>How far in front of the shooter the flight back along the bullet's path stops.</summary>
    public const float ShooterClearance = 3.5f;

    /// <summary>Degrees a second of the orbit after a grenade or one's own hand.</summary>
    public const float OrbitSpeed = 45f;

    public const string MissingFadeMessage = "Missing reference. Add FadeOutImage from Info canvas to Main References Script";

    public enum State
    {
        None = 0,
        Dying = 1,
        ToHitPosition = 2,
        BulletPath = 3,
        LookAt = 4,
        FadeOut = 5,
        Finished = 6,
    }

    private readonly List<IPlayerLife> _lives = new();
    private CanvasGroup? _fadeOutImage;
    private bool _missingFadeLogged;

    public Dead(CameraModeController owner)
        : base(owner)
    {
        PlayerBehaviour.OnCreatePlayer += OnCreatePlayer;
    }

    public bool IsSuicide { get; private set; }

    public CharacterBehaviour? Killer { get; private set; }

    public Vector3 Origin { get; private set; }

    public Vector3 HitPoint { get; private set; }

    public bool IsGrenade { get; private set; }

    public float Rotation { get; private set; }

    public float Timer { get; private set; }

    public State CurrentState { get; private set; }

    /// <summary>The full-screen fade; the scene's reference record gives it unless one was set.</summary>
    public CanvasGroup? FadeOutImage
    {
        get
        {
            if (_fadeOutImage is not null && _fadeOutImage)
                return _fadeOutImage;
            _fadeOutImage = VeskCo.Osk.Context.SceneObjectContext.Singleton.GetInstance<ReferencesScript>()?.FadeOutImage;
            return _fadeOutImage is not null && _fadeOutImage ? _fadeOutImage : null;
        }
        set => _fadeOutImage = value;
    }

    /// <summary>The phase of the bullet's death camera at this time since the mode was entered.</summary>
    public static State PhaseAt(float timer) => timer switch
    {
        < DyingTime => State.Dying,
        < GoingToHitPositionTime => State.ToHitPosition,
        < BulletPathTime => State.BulletPath,
        < LookAtTime => State.LookAt,
        < FadeOutTime => State.FadeOut,
        _ => State.Finished,
    };

    /// <summary>The fade's alpha at this time: none before <see cref="LookAtTime"/>, full at <see cref="FadeOutTime"/>.</summary>
    public static float FadeAt(float timer) => Math.Clamp((timer - LookAtTime) / (FadeOutTime - LookAtTime), 0f, 1f);

    private void OnCreatePlayer(PlayerBehaviour player)
    {
        if (player.PlayerLife is not { } life || _lives.Contains(life))
            return;
        _lives.Add(life);
        life.OnKilled += OnKilled;
    }

    private void OnKilled(object? sender, PlayerLifeEventArg args)
    {
        if (args.GetDamageData() is { } damage)
            RecordKill(damage);
    }

    /// <summary>Keeps the fatal damage when its victim is the character the camera watches.</summary>
    public void RecordKill(DamageData damage)
    {
        CharacterBehaviour? watched = Target?.TargetAsCharacterBehaviour;
        if (watched is null || !ReferenceEquals(damage.To, watched))
            return;
        IsSuicide = ReferenceEquals(damage.From, damage.To);
        Killer = damage.From;
        Origin = damage.Origin;
        HitPoint = damage.HitPoint;
        IsGrenade = damage.Type == DamageType.Grenade;
    }

    public override void Enter(CameraMode previousMode)
    {
        if (FadeOutImage is null && !_missingFadeLogged)
        {
            _missingFadeLogged = true;
            PlatformLog.LogError(MissingFadeMessage);
        }
        CurrentState = State.None;
        Timer = 0f;
        if (Killer is not null && Killer)
            PlatformLog.Log(IsSuicide || IsGrenade ? "Death camera: an orbit over the body" : "Death camera: back along the bullet to " + Killer.Name);
        if (Camera is not { } rig)
            return;
        rig.CameraMode = CameraController.Mode.Orbit;
        rig.SetDistance(1f, 0f);
        rig.SetDistance(10f, MaxTime);
        // The quaternion's y taken as degrees: practically straight behind the pivot.
        Rotation = rig.Rotation.Y;
        rig.FieldOfView = 60f;
    }

    public override void Exit(CameraMode nextMode)
    {
        if (FadeOutImage is { } fade)
            fade.Alpha = 0f;
    }

    public override CameraMode Update()
    {
        if (IsGameFinish)
            return CameraMode.End;
        if (Killer is null || !Killer)
            return CameraMode.SpectatorThirdPerson;
        float dt = Owner.FrameTime;
        Timer += dt;
        if (Timer >= MaxTime)
        {
            Killer = null;
            return CameraMode.SpectatorThirdPerson;
        }
        if (Camera is not { } rig)
            return CameraMode.None;
        if (IsSuicide || IsGrenade)
        {
            Rotation += OrbitSpeed * dt;
            rig.SetRotation(45f, Rotation, 0f, 0f);
            return CameraMode.None;
        }
        CurrentState = PhaseAt(Timer);
        Transform? view = rig.Camera?.Transform;
        switch (CurrentState)
        {
            case State.Dying:
                rig.SetRotation(45f, Rotation, 0f, 0f);
                break;
            case State.ToHitPosition when view is not null:
                rig.CameraMode = CameraController.Mode.None;
                view.Position = Vector3.Lerp(view.Position, HitPoint, 0.1f);
                if ((Origin - HitPoint).LengthSquared() > 1e-8f)
                {
                    Quaternion look = Rotations.LookRotation(Origin - HitPoint, Vector3.UnitY);
                    view.Rotation = Quaternion.Normalize(Quaternion.Slerp(view.Rotation, look, Math.Clamp(2f * dt, 0f, 1f)));
                }
                break;
            case State.BulletPath when view is not null:
                rig.CameraMode = CameraController.Mode.None;
                view.Position = BulletPathPosition(Timer, Origin, HitPoint);
                if ((Origin - view.Position).LengthSquared() > 1e-8f)
                    view.LookAt(Origin);
                break;
            case State.LookAt:
                rig.CameraMode = CameraController.Mode.LookAt;
                Target?.SetTarget(Killer);
                break;
            case State.FadeOut:
                if (FadeOutImage is { } fade)
                    fade.Alpha = FadeAt(Timer);
                break;
        }
        return CameraMode.None;
    }

    /// <summary>Where the flight back along the bullet's path stands: from the hit to <see cref="ShooterClearance"/> in front of the shooter.</summary>
    public static Vector3 BulletPathPosition(float timer, Vector3 origin, Vector3 hitPoint)
    {
        float f = Math.Clamp((timer - GoingToHitPositionTime) / (BulletPathTime - GoingToHitPositionTime), 0f, 1f);
        Vector3 towardHit = hitPoint - origin;
        Vector3 stop = towardHit.LengthSquared() > 1e-8f ? origin + ShooterClearance * Vector3.Normalize(towardHit) : origin;
        return Vector3.Lerp(hitPoint, stop, f);
    }

    public override bool CanTransitionFrom(CameraMode mode) =>
        Among(mode, CameraMode.ThirdPerson, CameraMode.FirstPerson, CameraMode.Panning, CameraMode.SpectatorThirdPerson,
            CameraMode.SpectatorFirstPerson, CameraMode.SpectatorPanning);

    public override void OnDestroy()
    {
        base.OnDestroy();
        PlayerBehaviour.OnCreatePlayer -= OnCreatePlayer;
        foreach (IPlayerLife life in _lives)
            life.OnKilled -= OnKilled;
        _lives.Clear();
        Killer = null;
    }
}
