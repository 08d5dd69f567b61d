using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.Animation;
using VeskCo.Utils;

namespace VeskCo.Game.Character;

/// <summary>
/// Drives a soldier model's animator from the character's movement, stance, aim pitch, reload and death. The
/// character root feeds it during the frame; it applies the movement after the frame's other work, keeps the left
/// hand off the weapon while a reload plays, and lets movement that stopped arriving (a remote copy's controls)
/// fall to rest after a second.
/// </summary>
/// <remarks>
/// Needs a controller with the soldier's parameters, reload and reshoot states on layer 2 and walking states tagged
/// "Move" on its base layer (content/animation/README.md). Main thread.
/// </remarks>
public sealed class LegacyPlayerAnimation : IPlayerAnimation, ILateUpdater
{
    public const int ReloadLayerIndex = 2;
    public const string ReloadTag = "Reload";
    public const string ReshootTag = "Reshoot";

    /// <summary>Real seconds after the last velocity write beyond which movement counts as stopped.</summary>
    public const float StaleVelocityTime = 1f;

    /// <summary>Share of the remaining aim difference taken each frame.</summary>
    public const float AimEasing = 0.6f;

    private float _velocityX;
    private float _velocityY;
    private readonly ICharacterControllable _characterControllable;
    private readonly IPitchState _characterPitch;
    private readonly Transform _characterTransform;
    private readonly Func<float> _now;
    private PlayerModel? _characterModel;
    private Animator? _animator;
    private float _velocityUpdatedTime;
    private float _pitch;
    private bool _stanceSpeedSet;
    private bool _inReloadAnim;
    private bool _leftHandIKOriginalState;
    private bool _registered;

    /// <param name="now">Real seconds since start-up; the engine's real-time clock unless a test gives one.</param>
    public LegacyPlayerAnimation(ICharacterControllable characterControllable, IPitchState characterPitch, Transform characterTransform,
        Func<float>? now = null, bool registerForUpdates = true)
    {
        _characterControllable = characterControllable;
        _characterPitch = characterPitch;
        _characterTransform = characterTransform;
        _now = now ?? (() => Time.RealtimeSinceStartup);
        _velocityUpdatedTime = _now();
        if (registerForUpdates)
        {
            UpdateManager.Register((ILateUpdater)this);
            _registered = true;
        }
    }

    public bool IsReady => _animator is not null && _characterModel is not null;

    /// <summary>The registered soldier model.</summary>
    public PlayerModel? Model => _characterModel;

    /// <summary>Reloads started on this copy (for the reload call's listeners and tests).</summary>
    public int ReloadsPlayed { get; private set; }

    /// <summary>The playback speed of the last reload.</summary>
    public float ReloadSpeed { get; private set; } = 1f;

    public float VelocityX
    {
        get => IsStale ? 0f : _velocityX;
        set
        {
            _velocityX = value;
            _velocityUpdatedTime = _now();
        }
    }

    public float VelocityY
    {
        get => IsStale ? 0f : _velocityY;
        set
        {
            _velocityY = value;
            _velocityUpdatedTime = _now();
        }
    }

    private bool IsStale => _now() - _velocityUpdatedTime > StaleVelocityTime;

    public void RegisterPlayermodel(PlayerModel model)
    {
        _characterModel = model;
        _animator = model.Animator;
        if (_animator is not null)
        {
            _animator.ApplyRootMotion = false;
            _animator.CullingMode = AnimatorCullingMode.AlwaysAnimate;
        }
        // Start from the aim the character holds now, so the spine does not swing in from level.
        _pitch = BodyPitch() - _characterPitch.Pitch;
    }

    public void SetMoveAnimationVelocity(float x, float z)
    {
        // Without input the motor still eases out, but the legs stop at once.
        bool moving = _characterControllable.CharacterController?.HasMovingInput ?? false;
        VelocityX = moving ? x : 0f;
        VelocityY = moving ? z : 0f;
    }

    public void UpdateStanceAnimation(Stance stance) => _animator?.SetInteger(HashCache.Stance, (int)stance);

    public bool HasStanceChangeSpeed => _stanceSpeedSet;

    /// <summary>Only the first speed counts: a clip's speed set in the middle of a change would jump.</summary>
    public void SetChangeStanceAnimationSpeed(float speed)
    {
        if (_stanceSpeedSet || _animator is null)
            return;
        _animator.SetFloat(HashCache.StanceSpeed, speed);
        _stanceSpeedSet = true;
    }

    public void PlayReloadAnimation()
    {
        ReloadsPlayed++;
        if (_animator is null)
            return;
        _animator.SetTrigger(HashCache.Reload);
        if (_characterModel?.LeftHandIK is { } ik)
        {
            // A second reload before the first ended keeps the state from before the first.
            if (!_inReloadAnim)
                _leftHandIKOriginalState = ik.Enabled;
            ik.Enabled = false;
        }
        _inReloadAnim = true;
    }

    public void SetReloadAnimationSpeed(float speed)
    {
        ReloadSpeed = speed;
        _animator?.SetFloat(HashCache.ReloadSpeed, speed);
    }

    public void UpdateDeathAnimationState(bool dead) => _animator?.SetBool(HashCache.Dead, dead);

    /// <summary>Eases the aim layer toward the view's pitch, up positive and relative to the body; level while reloading.</summary>
    public void UpdateAimAnimationPitch(float newAbsolutePitch)
    {
        if (_animator is null)
            return;
        AnimatorStateInfo arms = _animator.GetCurrentAnimatorStateInfo(ReloadLayerIndex);
        float target = arms.IsTag(ReloadTag) || arms.IsTag(ReshootTag) ? 0f : BodyPitch() - newAbsolutePitch;
        _pitch += (target - _pitch) * AimEasing;
        _animator.SetFloat(HashCache.AimY, _pitch);
    }

    public void UpdateLate()
    {
        if (!IsReady)
            return;
        Animator animator = _animator!;
        float vx = VelocityX;
        float vy = VelocityY;
        animator.SetBool(HashCache.Move, !(IsApproximatelyZero(vx) && IsApproximatelyZero(vy)));
        animator.SetFloat(HashCache.VelocityX, vx);
        animator.SetFloat(HashCache.VelocityY, vy);
        if (_inReloadAnim && !animator.GetCurrentAnimatorStateInfo(ReloadLayerIndex).IsTag(ReloadTag))
        {
            _inReloadAnim = false;
            if (_characterModel!.LeftHandIK is { } ik)
                ik.Enabled = _leftHandIKOriginalState;
        }
    }

    public void Dispose()
    {
        if (_registered)
            UpdateManager.Unregister((ILateUpdater)this);
        _registered = false;
    }

    /// <summary>The body's own downward tilt in degrees: non-zero while a prone body lies along a slope.</summary>
    private float BodyPitch()
    {
        Vector3 f = _characterTransform.Forward;
        float horizontal = MathF.Sqrt(f.X * f.X + f.Z * f.Z);
        return MathF.Atan2(-f.Y, horizontal) * Rotations.Rad2Deg;
    }

    private static bool IsApproximatelyZero(float v) => MathF.Abs(v) < 1e-5f;
}
