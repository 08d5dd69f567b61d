using Enums;
using Ostrelan.Platform;

namespace VeskCo.Game.Character;

/// <summary>
/// The local soldier as the on-screen controls see it: the look area's heading change as one of its yaw
/// effectors (applied once, then cleared), its pitch, its movement input for the joystick, its stance and
/// scope for the taps, and its life for the buttons hidden on death.
/// </summary>
public sealed class LocalSoldierAim : IAimTarget, IYawEffector, IStanceTarget, ILocalLife, IDisposable
{
    private readonly CharacterBehaviour _soldier;
    private float _yaw;
    private bool _disposed;

    public LocalSoldierAim(CharacterBehaviour soldier)
    {
        _soldier = soldier;
        ScopedAimFactor = AimFactor(
            (float)Screen.Width / Math.Max(1, Screen.Height),
            soldier.GetParameterValue("magnification", 1f, true),
            soldier.Role == Role.Rezava);
        soldier.EffectorsApplier?.RegisterYawEffector(this);
        if (soldier.PlayerLife is { } life)
            life.OnDead += OnDead;
        LocalAimTarget.Set(this);
        LocalStanceTarget.Set(this);
        LocalLifeTarget.Set(this);
    }

    public event Action? Died;

    public bool IsDead => _soldier.IsDead;

    public bool IsScoped => _soldier.IsScoped;

    public float ScopedAimFactor { get; }

    public float EffectYaw => _yaw;

    /// <summary>
    /// The scoped over the unscoped vertical field of view; a sniper's is twice that, so its scope slows
    /// aiming half as much.
    /// </summary>
    public static float AimFactor(float aspect, float magnification, bool sniper)
    {
        float scoped = FieldOfView.GetVerticalFoV(aspect, Math.Max(1f, magnification), FieldOfView.HorizontalFieldOfView);
        float unscoped = FieldOfView.GetVerticalFoV(aspect, 1f, FieldOfView.HorizontalFieldOfView);
        return sniper ? scoped / (unscoped * 0.5f) : scoped / unscoped;
    }

    public Stance Stance => _soldier.Stance;

    public void SetStance(Stance stance) => _soldier.CharacterController?.SetStance(stance);

    public void SetScoped(bool scoped) => _soldier.SetScoped(scoped);

    private void OnDead(object? sender, CharacterBehaviourEventArg e) => Died?.Invoke();

    public void Reset() => _yaw = 0f;

    public void SetPendingYaw(float degrees) => _yaw = degrees;

    // The soldier's pitch grows downward (a recoil kick, which lifts the view, lowers it); the controls' grows upward.
    public void AddPitch(float degrees) => _soldier.AddPitch(-degrees);

    public void AddMovementControls(IMovementControls controls) => _soldier.MovementInputController?.AddMovementControls(controls);

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _soldier.EffectorsApplier?.UnregisterYawEffector(this);
        if (_soldier.PlayerLife is { } life)
            life.OnDead -= OnDead;
        LocalAimTarget.Clear(this);
        LocalStanceTarget.Clear(this);
        LocalLifeTarget.Clear(this);
    }
}
