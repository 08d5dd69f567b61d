using System.Numerics;
using Ostrelan.Platform;
using Tavrin.Network;

/// <summary>
/// Checks a value read from the network against its field's bounds before it is used: a codec reads back
/// values beyond them (a set sign bit, spare magnitude bits, raw floats that are not numbers), which only a
/// faulty or hostile peer sends. Such a value is dropped and counted in its entity's manager's summary of
/// refused calls (a warning of its own when the owner has none), so a flood of them makes a line every few seconds.
/// </summary>
internal static class StateCheck
{
    public static bool InRange(int value, int min, int max, string field, object owner)
    {
        if (value >= min && value <= max)
            return true;
        Refuse(owner, field, min, max, value);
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
        Refuse(owner, field, min, max, value);
        return false;
    }

    public static bool InRange(Vector3 value, float min, float max, string field, object owner)
    {
        if (IsWithin(value.X, min, max) && IsWithin(value.Y, min, max) && IsWithin(value.Z, min, max))
            return true;
        Refuse(owner, field, min, max, value);
        return false;
    }

    public static bool IsFinite(Vector3 value) => float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z);

    private static bool IsWithin(float value, float min, float max) => float.IsFinite(value) && value >= min && value <= max;

    private static void Refuse(object owner, string field, float min, float max, object value)
    {
        if (owner is NetworkEntity { NetworkManager: { } manager })
            manager.RefuseCall($"dropped {field} outside {min} to {max}", owner);
        else
            PlatformLog.LogWarning($"{owner}: dropped {field} {value}, outside {min} to {max}");
    }
}
