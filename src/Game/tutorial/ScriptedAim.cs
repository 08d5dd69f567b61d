using System.Collections;
using System.Numerics;
using Ostrelan.Platform;

namespace VeskCo.Osk.Tutorial;

/// <summary>What scripted aiming turns: the local soldier's yaw and pitch, seen from the camera's view point.</summary>
public interface IAimRig
{
    /// <summary>Where the camera rig's target sits (the soldier's view point).</summary>
    Vector3 ViewPoint { get; }

    float InputYaw { get; }

    void ForceSetYaw(float yaw);

    float Pitch { get; }

    void SetPitch(float pitch);
}

/// <summary>
/// Turns the player's view to given points in about a second each, the shorter way round, pausing 1.5 s between
/// them, then raises the stage's event. Runs as a routine of its owner. Main thread.
/// </summary>
public static class ScriptedAim
{
    public const string NoPositionsLog = "No positions passed";
    public const float TurnSeconds = 1f;
    public const float PauseSeconds = 1.5f;

    /// <summary>
    /// The yaw and pitch, in degrees, that look from <paramref name="from"/> at <paramref name="to"/>. The pitch is
    /// the direction's vertical component taken as radians, not its arcsine: close at the level's small angles.
    /// </summary>
    public static (float Yaw, float Pitch) TargetAngles(Vector3 from, Vector3 to)
    {
        Vector3 direction = to - from;
        direction = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : Vector3.UnitZ;
        const float degrees = 57.29578f;
        return (MathF.Atan2(direction.X, direction.Z) * degrees, -direction.Y * degrees);
    }

    /// <summary>One turn: each frame the angles blend from the start to the target at t, t growing by the frame time.</summary>
    public static IEnumerator AimAt(IAimRig rig, Vector3 position, Action done)
    {
        (float targetYaw, float targetPitch) = TargetAngles(rig.ViewPoint, position);
        float startYaw = rig.InputYaw;
        float startPitch = rig.Pitch;
        for (float t = 0f; t < TurnSeconds; t += Time.DeltaTime)
        {
            rig.ForceSetYaw(Rotations.LerpAngle(startYaw, targetYaw, t));
            rig.SetPitch(Rotations.LerpAngle(startPitch, targetPitch, t));
            yield return null;
        }

        rig.ForceSetYaw(targetYaw);
        rig.SetPitch(targetPitch);
        done();
    }

    /// <summary>
    /// Each position in turn, with the 1.5 s pause after each but the last of several; then <paramref name="raise"/>
    /// with <paramref name="stageKey"/>. An empty list logs and raises nothing.
    /// </summary>
    public static IEnumerator AimAtPositions(IAimRig rig, TutorialStageKey stageKey, IReadOnlyList<Vector3> positions,
        Action<TutorialStageKey> raise, Action<bool>? aiming = null)
    {
        if (positions.Count == 0)
        {
            PlatformLog.Log(NoPositionsLog);
            yield break;
        }

        for (int i = 0; i < positions.Count; i++)
        {
            aiming?.Invoke(true);
            bool turning = true;
            IEnumerator turn = AimAt(rig, positions[i], () => turning = false);
            while (turning && turn.MoveNext())
                yield return turn.Current;
            aiming?.Invoke(false);
            if (!(i == positions.Count - 1 && i > 0))
                yield return new WaitForSeconds(PauseSeconds);
        }

        raise(stageKey);
    }
}
