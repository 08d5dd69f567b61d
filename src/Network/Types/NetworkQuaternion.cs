using System.Numerics;
using Ostrelan.Platform;

namespace Tavrin.Network.Types;

/// <summary>
/// Rotations as "smallest three": two bits name the largest component, the other three travel quantised and
/// sign-flipped so the dropped one is non-negative, which is the same rotation. Not normalised either way.
/// </summary>
internal static class NetworkQuaternion
{
    /// <summary>No component but the largest can exceed 1/√2.</summary>
    public const float DefaultMin = -0.707107f;
    public const float DefaultMax = 0.707107f;

    /// <summary>1,415 steps: 12 bits per component, 38 per rotation.</summary>
    public const float DefaultStep = 0.001f;

    public static void Write(NetworkData data, Quaternion value, float min, float max, float step)
    {
        if (data.RefuseWrite())
            return;
        float x = value.X, y = value.Y, z = value.Z, w = value.W;
        int index = -1;
        float largest = -1f;
        // Strict comparisons: on a tie the earlier component wins; NaN never wins.
        if (MathF.Abs(x) > largest) { index = 0; largest = MathF.Abs(x); }
        if (MathF.Abs(y) > largest) { index = 1; largest = MathF.Abs(y); }
        if (MathF.Abs(z) > largest) { index = 2; largest = MathF.Abs(z); }
        if (MathF.Abs(w) > largest) { index = 3; }
        if (index < 0)
        {
            PlatformLog.LogWarning("Wrong maxIndex: " + index);
            throw new ArgumentOutOfRangeException(nameof(value), "Rotation has no largest component");
        }
        data.EnsureRoom(2 + 3 * NetworkFloat.BitCount(min, max, step));
        data.WriteBits((ulong)(index >> 1), 1);
        data.WriteBits((ulong)(index & 1), 1);
        float sign = index switch { 0 => x, 1 => y, 2 => z, _ => w } < 0 ? -1f : 1f;
        if (index != 0) NetworkFloat.Write(data, x * sign, min, max, step);
        if (index != 1) NetworkFloat.Write(data, y * sign, min, max, step);
        if (index != 2) NetworkFloat.Write(data, z * sign, min, max, step);
        if (index != 3) NetworkFloat.Write(data, w * sign, min, max, step);
    }

    public static Quaternion Read(NetworkData data, float min, float max, float step)
    {
        int index = (int)data.ReadBits(1) * 2;
        index += (int)data.ReadBits(1);
        float a = NetworkFloat.Read(data, min, max, step);
        float b = NetworkFloat.Read(data, min, max, step);
        float c = NetworkFloat.Read(data, min, max, step);
        float d = MathF.Sqrt(MathF.Max(0f, 1f - a * a - b * b - c * c));
        switch (index)
        {
            case 0: return new Quaternion(d, a, b, c);
            case 1: return new Quaternion(a, d, b, c);
            case 2: return new Quaternion(a, b, d, c);
            case 3: return new Quaternion(a, b, c, d);
            default:
                PlatformLog.LogWarning("Wrong missingComponentIndex: " + index);
                return Quaternion.Identity;
        }
    }
}
