/*
 * Turns the current stress into a speed factor from 0 to 1, computed anew on each read.
 */
using System.Numerics;
using VeskCo.Game.Character;

/// <summary>Slower under stress, down to the stress effect's cap.</summary>
public sealed class StressVelocityEffector : IVelocityEffector
{
    private readonly IPlayerStress _playerStress;

    public StressVelocityEffector(IPlayerStress playerStress) => _playerStress = playerStress;

    public Vector3 Direction => Vector3.Zero;

    /// <summary>
    /// With stress 0.5, strength 0.6 and cap 0.2, the loss 0.3 is cut to 0.2, giving 0.8.
    /// </summary>
    public float SpeedFactor =>
        Math.Clamp(1f - MathF.Min(_playerStress.MaxStressStrengthByStress, _playerStress.NormalizedStress * _playerStress.Strength), 0f, 1f);

    public void Reset()
    {
    }
}
