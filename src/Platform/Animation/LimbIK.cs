using System.Numerics;

namespace Ostrelan.Platform.Animation;

/// <summary>
/// Reaches one limb (a left hand toward the weapon's fore-grip, say) toward a target with a weight, after the
/// animators have posed. Disable the component to switch it off; the animator's next pose undoes its last correction.
/// </summary>
public sealed class LimbIK : AnimatorSolver
{
    public Transform? Upper { get; set; }

    public Transform? Lower { get; set; }

    public Transform? End { get; set; }

    /// <summary>The point to reach; when null, <see cref="TargetPosition"/> in world space.</summary>
    public Transform? Target { get; set; }

    public Vector3 TargetPosition { get; set; }

    /// <summary>Whether the end takes the target's rotation too (a hand gripping a handle).</summary>
    public bool MatchRotation { get; set; } = true;

    /// <summary>Where the elbow or knee should point, in world space; null keeps the animated bend.</summary>
    public Transform? BendHint { get; set; }

    public float Weight { get; set; } = 1f;

    internal override int SolveOrder => 100;

    /// <summary>Takes the limb ending at <paramref name="end"/> and its two parents.</summary>
    public void SetLimb(Transform end)
    {
        End = end;
        Lower = end.Parent;
        Upper = Lower?.Parent;
    }

    public override void Solve()
    {
        if (!IsActiveAndEnabled || Upper is null || Lower is null || End is null || Weight <= 0f)
            return;
        if (Upper.IsDestroyed || Lower.IsDestroyed || End.IsDestroyed)
            return;
        var target = Target is { IsDestroyed: false } ? Target.Position : TargetPosition;
        // Without a hint the current elbow position keeps the animated bend plane.
        var hint = BendHint is { IsDestroyed: false } ? BendHint.Position : Lower.Position + (Lower.Position - (Upper.Position + End.Position) * 0.5f);
        TwoBoneIK.Solve(Upper, Lower, End, target, hint, Weight);
        if (MatchRotation && Target is { IsDestroyed: false })
            End.Rotation = Quaternion.Slerp(End.Rotation, Target.Rotation, Math.Clamp(Weight, 0f, 1f));
    }
}
