using System.Numerics;
using Ostrelan.Platform;

/// <summary>
/// Checks a value read from the network against its field's bounds before it is used: a codec reads back
/// values beyond them (a set sign bit, spare magnitude bits, raw floats that are not numbers), which only a
/// faulty or hostile peer sends. Such a value is dropped with a warning.
/// </summary>
internal static class StateCheck
{
    public static bool InRange(int value, int min, int max, string field, object owner)
    {
        if (value >= min && value <= max)
            return true;
        PlatformLog.LogWarning($"{owner}: dropped {field} {value}, outside {min} to {max}");
        return false;
    }

    /// <summary>A quantised value: <paramref name="step"/> allows for the rounding of the read at either end.</summary>
    public static bool InRange(float value, float min, float max, float step, string field, object owner) =>
        InRange(value, min - step / 2, max + step / 2, field, owner);

    public static bool InRange(Vector3 value, float min, float max, float step, string field, object owner) =>
        InRange(value, min - step / 2, max + step / 2, field, owner);

    public static bool InRange(float value, float min, float max, string field, object owner)
    {
        if (float.IsFinite(value) && value >= min && value <= max)
            return true;
        PlatformLog.LogWarning($"{owner}: dropped {field} {value}, outside {min} to {max}");
        return false;
    }

    public static bool InRange(Vector3 value, float min, float max, string field, object owner)
    {
        if (IsWithin(value.X, min, max) && IsWithin(value.Y, min, max) && IsWithin(value.Z, min, max))
            return true;
        PlatformLog.LogWarning($"{owner}: dropped {field} {value}, outside {min} to {max}");
        return false;
    }

    public static bool IsFinite(Vector3 value) => float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z);

    private static bool IsWithin(float value, float min, float max) => float.IsFinite(value) && value >= min && value <= max;
}
