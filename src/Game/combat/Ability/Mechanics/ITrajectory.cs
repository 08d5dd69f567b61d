using System.Numerics;

namespace VeskCo.Mechanics;

/// <summary>A closed-form flight path: launched once, then asked for its position at any time since launch.</summary>
public interface ITrajectory
{
    void Launch(Vector3 initialPosition, Vector3 direction, float initialElevationDegrees, float initialSpeed);

    Vector3 GetPosition(float secondsSinceLaunch);
}
