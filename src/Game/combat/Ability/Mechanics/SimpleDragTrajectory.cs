/*
 * Computes a drag-slowed throw directly from the elapsed time, without stepping. Launch turns
 * angle and speed into two bounds, and GetPosition scales them by a decaying exponential; until a
 * launch succeeds, it logs an error and returns zero. The terminal speed must be positive, as it
 * divides the exponent.
 */
using System.Numerics;
using Tavrin.Log;

namespace VeskCo.Mechanics;

/// <summary>A throw under linear drag that tends to the terminal speed given at construction.</summary>
public sealed class SimpleDragTrajectory(float terminalVelocity) : ITrajectory
{
    private readonly float _terminalVelocity = terminalVelocity;
    private Vector3 _initialPosition;
    private Vector3 _xzUnitVector;
    private float _xzBound;
    private float _yBound;
    private bool _launched;

    public void Launch(Vector3 initialPosition, Vector3 direction, float initialElevationDegrees, float initialSpeed)
    {
        if (!TrajectoryMath.TryHorizontal(direction, out _xzUnitVector))
            return;
        float theta = initialElevationDegrees * PhysicalConstants.DegreesToRadians;
        float vT = _terminalVelocity;
        _initialPosition = initialPosition;
        // The horizontal distance approached but never passed: a level throw at 18 with terminal
        // speed 20 gives about 36.7 metres.
        _xzBound = MathF.Cos(theta) * initialSpeed * vT / PhysicalConstants.Gravity;
        _yBound = vT / PhysicalConstants.Gravity * (MathF.Sin(theta) * initialSpeed + vT);
        _launched = true;
    }

    public Vector3 GetPosition(float secondsSinceLaunch)
    {
        if (!_launched)
        {
            Log.Error("No launch data");
            return Vector3.Zero;
        }
        float t = secondsSinceLaunch;
        // Falls from 1 at launch towards 0, so the path starts exactly at the initial position.
        float a = MathF.Exp(-PhysicalConstants.Gravity * t / _terminalVelocity);
        return _initialPosition + _xzUnitVector * (_xzBound * (1f - a))
            + Vector3.UnitY * ((1f - a) * _yBound - _terminalVelocity * t);
    }
}
