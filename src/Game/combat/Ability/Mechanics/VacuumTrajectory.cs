/*
 * Computes a drag-free throw directly from the elapsed time, so callers asking at different rates
 * get the same path. Launch must succeed before GetPosition, which otherwise logs an error and
 * returns zero.
 */
using System.Numerics;
using Tavrin.Log;

namespace VeskCo.Mechanics;

/// <summary>A throw without air: constant horizontal speed, gravity on the vertical.</summary>
public sealed class VacuumTrajectory : ITrajectory
{
    private Vector3 _initialPosition;
    private Vector3 _xzUnitVector;
    private float _initialXZSpeed;
    private float _initialYSpeed;
    private bool _launched;

    public void Launch(Vector3 initialPosition, Vector3 direction, float initialElevationDegrees, float initialSpeed)
    {
        if (!TrajectoryMath.TryHorizontal(direction, out _xzUnitVector))
            return;
        float theta = initialElevationDegrees * PhysicalConstants.DegreesToRadians;
        _initialPosition = initialPosition;
        // At 18 and 32 degrees this gives about 15.3 horizontally and 9.5 upwards.
        _initialXZSpeed = MathF.Cos(theta) * initialSpeed;
        _initialYSpeed = MathF.Sin(theta) * initialSpeed;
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
        // The height is v*t - g*t*t/2 with t factored out: an upward speed of 9.5 gives about 4.6
        // metres after one second.
        return _initialPosition + _xzUnitVector * (_initialXZSpeed * t)
            + Vector3.UnitY * ((_initialYSpeed - PhysicalConstants.Gravity * 0.5f * t) * t);
    }
}
