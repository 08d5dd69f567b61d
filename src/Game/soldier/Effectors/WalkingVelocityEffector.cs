/*
 * Derives its factor from the movement state on each read and stores nothing between reads.
 */
using System.Numerics;
using Enums;
using VeskCo.Game.Character;

/// <summary>Half speed while the soldier walks rather than runs.</summary>
public sealed class WalkingVelocityEffector : IVelocityEffector
{
    public const float WalkingFactor = 0.5f;
    public const float IdentityFactor = 1f;

    private readonly IMovementState _movementState;

    public WalkingVelocityEffector(IMovementState movementState) => _movementState = movementState;

    public Vector3 Direction => Vector3.Zero;

    /// <summary>
    /// Only Walking halves the speed; Idle gets 1 just as Running does.
    /// </summary>
    public float SpeedFactor => _movementState.GetMovement() == Movement.Walking ? WalkingFactor : IdentityFactor;

    public void Reset()
    {
    }
}
