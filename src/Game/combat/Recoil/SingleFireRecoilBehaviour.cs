using System.Collections;

/// <summary>
/// Single-fire recoil: a random kick whose size does not depend on stance or scope, but whose duration does
/// (a maximal kick lasts 1 s scoped and crouching, 1/4.8 s standing unscoped).
/// </summary>
public sealed class SingleFireRecoilBehaviour : IRecoilBehaviour
{
    public const float MaxRecoilTime = 1f;

    public SingleFireRecoilBehaviour(EasingCurve recoilCurve)
    {
        RecoilAnimationCurve = recoilCurve;
        RecoilHelpCurve = recoilCurve;
    }

    public EasingCurve RecoilAnimationCurve { get; set; }

    /// <summary>Unused: single shots get no help.</summary>
    public EasingCurve RecoilHelpCurve { get; set; }

    public bool HasRecoilHelp => false;

    /// <summary>The time given is ignored: the kick's own size sets its duration.</summary>
    public IEnumerator Recoil(IRecoilBehaviourHandler handler, float time)
    {
        float horizontal = handler.GetRandomHorizontalRecoil();
        float vertical = handler.GetRandomVerticalRecoil();
        float duration = GetRecoilTime(handler, horizontal, vertical);
        return RecoilTools.ApplyRecoil(handler, horizontal, vertical, duration, RecoilAnimationCurve);
    }

    public IEnumerator RecoilHelp(IRecoilBehaviourHandler handler, float startingYaw, float startingPitch, float time)
    {
        yield break;
    }

    public float GetRecoilTime(IRecoilBehaviourHandler handler, float horizontal, float vertical)
    {
        float max = GetMaxRecoilAmplitude(handler);
        return max > 0f ? MathF.Abs(MathF.Sqrt(horizontal * horizontal + vertical * vertical) / max) * MaxRecoilTime : 0f;
    }

    public float GetMaxRecoilAmplitude(IRecoilBehaviourHandler handler)
    {
        float k = RecoilTools.GetStanceCoeff(handler.GetStance(), handler.IsScoped());
        float v = k * handler.MaxVerticalRecoil;
        float h = k * handler.MaxHorizontalRecoil;
        return MathF.Sqrt(v * v + h * h);
    }
}
