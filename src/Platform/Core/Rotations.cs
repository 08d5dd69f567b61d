using System.Numerics;

namespace Ostrelan.Platform;

/// <summary>Euler angles and look rotations in the engine's convention (see <see cref="Transform"/>).</summary>
public static class Rotations
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Rotation by z degrees about Z, then x about X, then y about Y.</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Deg2Rad, x * Deg2Rad, z * Deg2Rad);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Euler angles in degrees, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        float m12 = 2f * (y * z - w * x);
        float sinPitch = Math.Clamp(-m12, -1f, 1f);
        float pitch = MathF.Asin(sinPitch);
        float yaw, roll;
        if (MathF.Abs(sinPitch) < 0.99999f)
        {
            float m02 = 2f * (x * z + w * y);
            float m22 = 1f - 2f * (x * x + y * y);
            float m10 = 2f * (x * y + w * z);
            float m11 = 1f - 2f * (x * x + z * z);
            yaw = MathF.Atan2(m02, m22);
            roll = MathF.Atan2(m10, m11);
        }
        else
        {
            // Gimbal lock: fold the roll into the yaw.
            float m20 = 2f * (x * z - w * y);
            float m00 = 1f - 2f * (y * y + z * z);
            yaw = MathF.Atan2(-m20, m00);
            roll = 0f;
        }

        return new Vector3(Wrap(pitch * Rad2Deg), Wrap(yaw * Rad2Deg), Wrap(roll * Rad2Deg));
    }

    /// <summary>The rotation that turns +Z to <paramref name="forward"/> with Y as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
            return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Looking straight along up: any right vector will do.
            r = Vector3.Cross(MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, f);
            r = Vector3.Cross(f, r);
        }

        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>The angle as a floating-point remainder in [0, 360); a negative one counts back from 360.</summary>
    public static float WrapDegrees(float degrees)
    {
        if (!float.IsFinite(degrees))
            return 0f;
        float wrapped = degrees % 360f;
        if (wrapped < 0f)
            wrapped += 360f;
        // -1e-6 % 360 + 360 rounds to 360 itself.
        return wrapped >= 360f ? 0f : wrapped;
    }

    /// <summary>The shortest signed turn from <paramref name="from"/> to <paramref name="to"/>, in (-180, 180] degrees.</summary>
    public static float DeltaAngle(float from, float to)
    {
        float delta = WrapDegrees(to - from);
        return delta > 180f ? delta - 360f : delta;
    }

    /// <summary>Blends two angles the shortest way round; <paramref name="t"/> is clamped to 0..1.</summary>
    public static float LerpAngle(float from, float to, float t) =>
        from + DeltaAngle(from, to) * Math.Clamp(t, 0f, 1f);

    /// <summary>Rounds to the nearest integer, an exact half going to the even one (2.5 gives 2, 3.5 gives 4).</summary>
    public static float RoundHalfToEven(float value) => MathF.Round(value, MidpointRounding.ToEven);

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees < 0f)
            degrees += 360f;
        // Values a hair under 360 from rounding read as 0.
        return degrees >= 359.9999f ? 0f : degrees;
    }
}
