using System.Numerics;
using Ostrelan.Platform;

namespace VeskCo.Game.Character;

/// <summary>The slope functions the motor and the remote copies' rotation share.</summary>
public static class SlopeUtils
{
    /// <summary>The ground's normal under <paramref name="transformPosition"/> (a ray from 0.3 m above, 0.8 m long), or zero.</summary>
    public static Vector3 GetRaycastHitSlope(Vector3 transformPosition, int levelMaskValue) =>
        Physics.Raycast(transformPosition + new Vector3(0f, 0.3f, 0f), -Vector3.UnitY, out RaycastHit hit, 0.8f, levelMaskValue)
            ? hit.Normal
            : Vector3.Zero;

    /// <summary>
    /// The uphill slow-down: 1 across or down the slope; straight up, from 1 on the level down to 0.1 on a slope
    /// of 70° or more, times the unit's climbing factor, never above 1.
    /// </summary>
    public static float GetSlopeCoeff(Vector3 slope, Vector3 directionWorld, float climbingCoeff)
    {
        float g = StableSlopeMotor.Angle(new Vector3(directionWorld.X, 0f, directionWorld.Z), new Vector3(slope.X, 0f, slope.Z));
        if (g <= 90f)
            return 1f;
        float t = StableSlopeMotor.Angle(Vector3.UnitY, slope) / 70f;
        float m = Lerp(1f, 0.1f, Math.Clamp(t, 0f, 1f));
        return MathF.Min(Lerp(1f, m, Math.Clamp((g - 90f) / 90f, 0f, 1f)) * climbingCoeff, 1f);
    }

    /// <summary>The pitch and roll (Euler degrees, yaw 0) that lay a body facing <paramref name="transformForward"/> on the slope.</summary>
    public static Vector3 GetRotationToFitSlope(Vector3 transformForward, Vector3 slope)
    {
        Vector3 along = StableSlopeMotor.ProjectOnPlane(transformForward, slope);
        Vector3 euler = Rotations.ToEuler(Rotations.LookRotation(along, slope));
        return new Vector3(euler.X, 0f, euler.Z);
    }

    /// <summary>
    /// <see cref="GetRotationToFitSlope"/> on the ground's normal under the position (a ray from 0.5 m above, 1 m
    /// long); <paramref name="defaultSlope"/> when the ground turns more than 50° from it; zero on a miss.
    /// </summary>
    public static Vector3 GetRotationToFitRaycastHitSlope(Vector3 transformPosition, Vector3 transformForward, Vector3 defaultSlope, int layerMaskValue)
    {
        if (!Physics.Raycast(transformPosition + new Vector3(0f, 0.5f, 0f), -Vector3.UnitY, out RaycastHit hit, 1f, layerMaskValue))
            return Vector3.Zero;
        Vector3 slope = StableSlopeMotor.Angle(hit.Normal, defaultSlope) > 50f ? defaultSlope : hit.Normal;
        return GetRotationToFitSlope(transformForward, slope);
    }

    /// <summary>
    /// One step of a critically damped spring from <paramref name="current"/> toward <paramref name="target"/>
    /// (no speed limit); it never passes the target.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 rate, float smoothTime, float deltaTime)
    {
        float omega = 2f / MathF.Max(0.0001f, smoothTime);
        float x = omega * deltaTime;
        float k = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        Vector3 change = current - target;
        Vector3 temp = (rate + omega * change) * deltaTime;
        rate = (rate - omega * temp) * k;
        Vector3 result = target + (change + temp) * k;
        if (Vector3.Dot(target - current, result - target) > 0f)
        {
            result = target;
            rate = Vector3.Zero;
        }
        return result;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
