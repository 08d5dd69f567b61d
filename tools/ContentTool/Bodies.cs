using System.Numerics;

namespace Ostrelan.ContentTool;

/// <summary>Body poses (legs, hips, spine, neck and head; the arms are left to the hold) as functions of a phase.</summary>
internal static class Bodies
{
    public static Pose StandIdle(float phase)
    {
        float breath = MathF.Sin(phase * MathF.Tau);
        var p = new Pose { Hips = new Vector3(0f, 0.935f + 0.004f * breath, 0f) };
        // A rifleman's stance: the torso turned right so the left shoulder comes forward to the hand guard.
        p["Spine"] = Q.X(2f).Then(Q.Y(14f));
        p["Chest"] = Q.X(1.5f * breath).Then(Q.Y(14f));
        p["Neck"] = Q.Y(-28f);
        Leg(p, "Left", thigh: 6f, knee: 10f, spread: -3f);
        Leg(p, "Right", thigh: -2f, knee: 8f, spread: 3f);
        return p;
    }

    /// <summary>A walking or running cycle toward <paramref name="direction"/> (x right, y forward in the soldier's frame).</summary>
    public static Pose Gait(float phase, Vector2 direction, Gaits.Style style)
    {
        float s = MathF.Sin(phase * MathF.Tau);
        float c = MathF.Cos(phase * MathF.Tau);
        var p = new Pose
        {
            Hips = new Vector3(0f, style.HipsHeight - style.Bob * (1f - MathF.Cos(2f * phase * MathF.Tau)) * 0.5f, 0f),
        };
        float forward = direction.Y, side = direction.X;
        p["Hips"] = Q.Y(5f * s * forward);
        p["Spine"] = Q.X(style.Lean * MathF.Max(forward, 0.2f) + 2f).Then(Q.Y(-4f * s * forward)).Then(Q.Z(-3f * side));
        p["Chest"] = Q.Y(24f);
        p["Neck"] = Q.X(-style.Lean * 0.5f).Then(Q.Y(-24f));
        // The left leg leads at phase 0.25 (its heel strikes), the right at 0.75.
        Stride(p, "Left", s, c, forward, side, style);
        Stride(p, "Right", -s, -c, forward, side, style);
        return p;
    }

    public static Pose CrouchIdle(float phase)
    {
        float breath = MathF.Sin(phase * MathF.Tau);
        // Down on the right knee, the left foot planted ahead.
        var p = new Pose { Hips = new Vector3(0f, 0.6f + 0.003f * breath, -0.05f) };
        p["Hips"] = Q.Y(8f);
        p["Spine"] = Q.X(12f).Then(Q.Y(10f));
        p["Chest"] = Q.X(1.2f * breath).Then(Q.Y(14f));
        p["Neck"] = Q.X(-10f).Then(Q.Y(-30f));
        p["LeftUpperLeg"] = Q.X(-82f).Then(Q.Z(-6f));
        p["LeftLowerLeg"] = Q.X(84f);
        p["LeftFoot"] = Q.X(-2f);
        p["RightUpperLeg"] = Q.X(-6f).Then(Q.Z(4f));
        p["RightLowerLeg"] = Q.X(92f);
        p["RightFoot"] = Q.X(-30f);
        p["RightToes"] = Q.X(-40f);
        return p;
    }

    public static Pose ProneIdle(float phase)
    {
        float breath = MathF.Sin(phase * MathF.Tau);
        // Flat on the belly, chest a little raised on the elbows, face forward.
        var p = new Pose { Hips = new Vector3(0f, 0.13f + 0.004f * breath, -0.05f) };
        p["Hips"] = Q.X(88f);
        p["Spine"] = Q.X(-8f);
        p["Chest"] = Q.X(-8f + 1f * breath);
        p["Neck"] = Q.X(-40f);
        p["Head"] = Q.X(-25f);
        p["LeftUpperLeg"] = Q.Z(-9f);
        p["RightUpperLeg"] = Q.Z(12f).Then(Q.X(-4f));
        p["RightLowerLeg"] = Q.X(10f);
        p["LeftFoot"] = Q.X(60f);
        p["RightFoot"] = Q.X(60f);
        return p;
    }

    /// <summary>Crawling on the belly: the hips roll and the legs push in turn.</summary>
    public static Pose Crawl(float phase, Vector2 direction)
    {
        float s = MathF.Sin(phase * MathF.Tau);
        var p = ProneIdle(0f);
        p.Hips += new Vector3(0f, 0.01f * MathF.Abs(s), 0.02f * s * direction.Y);
        p["Hips"] = Q.X(88f).Then(Q.Z(4f * s));
        p["Spine"] = Q.X(-8f).Then(Q.Z(-3f * s)).Then(Q.Y(4f * direction.X));
        float left = MathF.Max(0f, s), right = MathF.Max(0f, -s);
        p["LeftUpperLeg"] = Q.Z(-9f - 28f * left - 8f * direction.X);
        p["LeftLowerLeg"] = Q.X(10f + 65f * left);
        p["RightUpperLeg"] = Q.Z(12f + 28f * right - 8f * direction.X);
        p["RightLowerLeg"] = Q.X(10f + 65f * right);
        return p;
    }

    public static Pose Blend(Pose a, Pose b, float t)
    {
        var p = new Pose { Hips = Vector3.Lerp(a.Hips, b.Hips, t) };
        foreach (var bone in a.Bones.Union(b.Bones))
            p[bone] = Quaternion.Slerp(a[bone], b[bone], t);
        return p;
    }

    public static float Ease(float t) => t * t * (3f - 2f * t);

    private static void Leg(Pose p, string side, float thigh, float knee, float spread)
    {
        p[side + "UpperLeg"] = Q.X(-thigh).Then(Q.Z(spread));
        p[side + "LowerLeg"] = Q.X(knee);
        p[side + "Foot"] = Q.X(thigh - knee);
    }

    private static void Stride(Pose p, string side, float s, float c, float forward, float sideways, Gaits.Style style)
    {
        float swing = style.Stride * s;
        // The knee folds while the leg swings through (c > 0 for the leg moving forward).
        float lift = style.KneeLift * MathF.Max(0f, c * MathF.Sign(forward == 0f ? 1f : forward));
        float thigh = style.Thigh + swing * forward;
        float knee = style.Knee + lift + 6f;
        p[side + "UpperLeg"] = Q.X(-thigh).Then(Q.Z(swing * 0.7f * sideways));
        p[side + "LowerLeg"] = Q.X(knee);
        p[side + "Foot"] = Q.X(Math.Clamp(thigh - knee, -35f, 35f));
    }
}

/// <summary>The named gaits of the soldier.</summary>
internal static class Gaits
{
    public sealed record Style(float HipsHeight, float Stride, float KneeLift, float Bob, float Lean, float Thigh, float Knee);

    public static readonly Style Walk = new(0.93f, 24f, 40f, 0.025f, 3f, 0f, 0f);

    public static readonly Style Run = new(0.9f, 38f, 75f, 0.05f, 10f, 4f, 8f);

    public static readonly Style Crouch = new(0.68f, 20f, 30f, 0.02f, 18f, 48f, 78f);
}
