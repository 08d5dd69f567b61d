using System.Collections;
using Enums;
using Ostrelan.Platform;

/// <summary>The routine that spreads a kick over time along a curve, frame by frame.</summary>
public static class RecoilTools
{
    public static readonly Func<IRecoilBehaviourHandler, bool> RecoilStopperCondition = DontStopCondition;

    public static bool DontStopCondition(IRecoilBehaviourHandler handler) => false;

    public static IEnumerator ApplyRecoil(IRecoilBehaviourHandler handler, float horizontal, float vertical, float time, EasingCurve curve) =>
        ApplyRecoil(handler, horizontal, vertical, time, RecoilStopperCondition, curve);

    /// <summary>
    /// Each frame moves the view by the curve's change over that frame, until the time has passed or the
    /// condition (asked before every step) says stop. Over a whole run the pitch moves by
    /// −vertical × (curve(1) − curve(0)).
    /// </summary>
    public static IEnumerator ApplyRecoil(IRecoilBehaviourHandler handler, float horizontal, float vertical, float time,
        Func<IRecoilBehaviourHandler, bool> stop, EasingCurve curve)
    {
        float t = 0f;
        while (t < time && !stop(handler))
        {
            float p1 = t / time;
            t += Time.DeltaTime;
            float p2 = t / time;
            float delta = curve.Evaluate(p2) - curve.Evaluate(p1);
            handler.ApplyForceBack(-(delta * horizontal), -(delta * vertical));
            yield return null;
        }
    }

    /// <summary>How much shorter a kick lasts: 1 scoped, 4 not; standing × 1.2, prone × 0.5.</summary>
    public static float GetStanceCoeff(Stance stance, bool scoped)
    {
        float coefficient = scoped ? 1f : 4f;
        return stance switch
        {
            Stance.Crouch => coefficient * 1f,
            Stance.Prone => coefficient * 0.5f,
            Stance.Stand => coefficient * 1.2f,
            _ => coefficient,
        };
    }
}
