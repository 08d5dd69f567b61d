using System.Numerics;

namespace Ostrelan.Platform.Animation;

/// <summary>
/// Bends a limb of two bones (upper arm and forearm, thigh and shin) so that its end reaches toward a target,
/// keeping the elbow or knee on the side of a hint. Out of reach, the limb straightens toward the target and stops
/// at its full length.
/// </summary>
public static class TwoBoneIK
{
    // A limb never locks fully straight: the bend plane would be undefined the frame after.
    private const float MaxExtension = 0.9999f;

    public static void Solve(Transform upper, Transform lower, Transform end, Vector3 target, Vector3 hint, float weight)
    {
        weight = Math.Clamp(weight, 0f, 1f);
        if (weight <= 0f || !float.IsFinite(target.X + target.Y + target.Z))
            return;

        var upperStart = upper.LocalRotation;
        var lowerStart = lower.LocalRotation;

        Vector3 a = upper.Position, b = lower.Position, c = end.Position;
        float lab = Vector3.Distance(a, b), lcb = Vector3.Distance(b, c);
        if (lab <= 1e-5f || lcb <= 1e-5f)
            return;
        var toTarget = target - a;
        float lat = Math.Clamp(toTarget.Length(), 1e-4f, (lab + lcb) * MaxExtension);

        // Current and wanted inner angles at the shoulder (a) and the elbow (b).
        float acAb0 = Angle(c - a, b - a);
        float baBc0 = Angle(a - b, c - b);
        float acAb1 = MathF.Acos(Math.Clamp((lcb * lcb - lab * lab - lat * lat) / (-2f * lab * lat), -1f, 1f));
        float baBc1 = MathF.Acos(Math.Clamp((lat * lat - lab * lab - lcb * lcb) / (-2f * lab * lcb), -1f, 1f));

        var axis = Vector3.Cross(c - a, hint - a);
        if (axis.LengthSquared() < 1e-10f)
            axis = Vector3.Cross(c - a, b - a);
        if (axis.LengthSquared() < 1e-10f)
            axis = Vector3.Cross(c - a, Vector3.UnitY);
        if (axis.LengthSquared() < 1e-10f)
            axis = Vector3.UnitX;
        axis = Vector3.Normalize(axis);

        // Open or close the elbow to the wanted angle, then the shoulder, about the bend plane's normal.
        upper.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(axis, acAb1 - acAb0) * upper.Rotation);
        lower.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(axis, baBc1 - baBc0) * lower.Rotation);

        // Then swing the whole limb so the end lies on the line to the target.
        var reached = end.Position - a;
        if (reached.LengthSquared() > 1e-10f && toTarget.LengthSquared() > 1e-10f)
            upper.Rotation = Quaternion.Normalize(FromTo(reached, toTarget) * upper.Rotation);

        if (weight < 1f)
        {
            upper.LocalRotation = Quaternion.Slerp(upperStart, upper.LocalRotation, weight);
            lower.LocalRotation = Quaternion.Slerp(lowerStart, lower.LocalRotation, weight);
        }
    }

    /// <summary>The shortest rotation taking direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        float d = Vector3.Dot(from, to);
        if (d >= 1f - 1e-7f)
            return Quaternion.Identity;
        if (d <= -1f + 1e-7f)
        {
            var ortho = Vector3.Cross(from, Vector3.UnitX);
            if (ortho.LengthSquared() < 1e-6f)
                ortho = Vector3.Cross(from, Vector3.UnitY);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(ortho), MathF.PI);
        }

        var axis = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(axis, 1f + d));
    }

    private static float Angle(Vector3 u, Vector3 v)
    {
        float lu = u.Length(), lv = v.Length();
        if (lu <= 1e-6f || lv <= 1e-6f)
            return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(u, v) / (lu * lv), -1f, 1f));
    }
}
