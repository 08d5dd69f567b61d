using System.Numerics;
using Enums;
using Ostrelan.Platform;

namespace VeskCo.Game.Character;

/// <summary>
/// The only source of a soldier's direction: turns the movement gestures of its sources (the joystick, the
/// keyboard, a scripted driver) into one of twelve directions, and the gesture's reach into walking or
/// running. It takes part in the effector pass only while a gesture lasts.
/// </summary>
public sealed class MovementInputController : IVelocityEffector, IDisposable
{
    public const int Directions = 12;

    private readonly IMovementState _movementState;
    private readonly IEffectorsApplier _effectorsApplier;
    private readonly List<IMovementControls> _registeredControls = new();
    private Vector3 _direction;

    public MovementInputController(IMovementState movementState, IEffectorsApplier effectorsApplier)
    {
        _movementState = movementState;
        _effectorsApplier = effectorsApplier;
    }

    public IReadOnlyList<IMovementControls> RegisteredControls => _registeredControls;

    /// <summary>The last gesture's direction snapped to the nearest of twelve; its horizontal part has length 1.</summary>
    public Vector3 Direction => Snap(_direction);

    public float SpeedFactor => 1f;

    public void Reset()
    {
    }

    public void AddMovementControls(IMovementControls movementControls)
    {
        if (_registeredControls.Contains(movementControls))
            return;
        movementControls.BeginMovement += OnBeginMovement;
        movementControls.EndMovement += OnEndMovement;
        movementControls.Moving += OnMoving;
        _registeredControls.Add(movementControls);
    }

    /// <summary>The nearest of twelve directions 30° apart; an exact tie goes to the even multiple of 30°.</summary>
    public static Vector3 Snap(Vector3 direction)
    {
        if (direction.X == 0f && direction.Z == 0f)
            return direction;
        float segment = 2f * MathF.PI / Directions;
        float angle = MathF.Atan2(direction.Z, direction.X);
        float snapped = Rotations.RoundHalfToEven(angle / segment) * segment;
        return new Vector3(MathF.Cos(snapped), direction.Y, MathF.Sin(snapped));
    }

    private void OnBeginMovement(object? sender, MovementEventArg e) => _effectorsApplier.RegisterVelocityEffector(this);

    private void OnMoving(object? sender, MovementEventArg e)
    {
        _direction = e.Direction;
        _movementState.SetMovement(e.BeyondThreshold ? Movement.Running : Movement.Walking);
    }

    // The direction stays as it was: nothing asks for it until the next gesture begins.
    private void OnEndMovement(object? sender, MovementEventArg e)
    {
        _movementState.SetMovement(Movement.Idle);
        _effectorsApplier.UnregisterVelocityEffector(this);
    }

    public void Dispose()
    {
        foreach (IMovementControls controls in _registeredControls)
        {
            controls.BeginMovement -= OnBeginMovement;
            controls.EndMovement -= OnEndMovement;
            controls.Moving -= OnMoving;
        }
        _registeredControls.Clear();
        _effectorsApplier.UnregisterVelocityEffector(this);
    }
}
