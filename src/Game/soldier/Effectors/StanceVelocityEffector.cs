/*
 * Picks one of three speeds, fixed at construction, by the stance held at the moment SpeedFactor
 * is read, so a stance change needs no call here.
 */
using System.Numerics;
using Enums;
using VeskCo.Game.Character;

/// <summary>The soldier's speed in its stance, in metres per second.</summary>
public sealed class StanceVelocityEffector : IVelocityEffector
{
    private readonly IStanceState _stanceState;
    private readonly float _standingSpeed;
    private readonly float _crouchSpeed;
    private readonly float _proneSpeed;

    public StanceVelocityEffector(IStanceState stanceState, float standingSpeed, float crouchSpeed, float proneSpeed)
    {
        _stanceState = stanceState;
        _standingSpeed = standingSpeed;
        _crouchSpeed = crouchSpeed;
        _proneSpeed = proneSpeed;
    }

    public Vector3 Direction => Vector3.Zero;

    /// <summary>
    /// This is an absolute speed rather than a fraction of one; a stance outside the three gives 0.
    /// </summary>
    public float SpeedFactor => _stanceState.Stance switch
    {
        Stance.Stand => _standingSpeed,
        Stance.Crouch => _crouchSpeed,
        Stance.Prone => _proneSpeed,
        _ => 0f,
    };

    public void Reset()
    {
    }
}
