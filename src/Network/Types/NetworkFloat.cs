namespace Tavrin.Network.Types;

/// <summary>
/// Floats either raw (the 32-bit IEEE-754 pattern, low byte first; every pattern survives) or quantised to
/// a ranged integer of steps. Quantising is done in single precision on both ends, so it must stay so.
/// </summary>
internal static class NetworkFloat
{
    public static void Write(NetworkData data, float value)
    {
        if (data.RefuseWrite())
            return;
        data.WriteBits(BitConverter.SingleToUInt32Bits(value), 32);
    }

    public static float Read(NetworkData data) => BitConverter.UInt32BitsToSingle((uint)data.ReadBits(32));

    /// <summary>
    /// Writes round((value − min) / (max − min) × steps) as a ranged integer over 0..steps, steps being
    /// ceil((max − min) / step). No clamping: a value out of range wraps once its step count outgrows the field.
    /// </summary>
    public static void Write(NetworkData data, float value, float min, float max, float step)
    {
        int steps = Steps(min, max, step);
        int n = (int)MathF.Floor((value - min) / (max - min) * steps + 0.5f);
        NetworkInt.Write(data, n, 0, steps);
    }

    public static float Read(NetworkData data, float min, float max, float step)
    {
        int steps = Steps(min, max, step);
        int n = NetworkInt.Read(data, 0, steps);
        return (max - min) * ((float)n / steps) + min;
    }

    /// <summary>Bits a quantised value takes with these parameters.</summary>
    public static int BitCount(float min, float max, float step)
    {
        int bits = NetworkInt.BitsRequired(0, Steps(min, max, step));
        return bits is >= 1 and <= 32 ? bits + 1 : 1;
    }

    private static int Steps(float min, float max, float step) => (int)MathF.Ceiling((max - min) / step);
}
