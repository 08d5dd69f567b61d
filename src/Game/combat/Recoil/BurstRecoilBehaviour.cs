using System.Collections;

/// <summary>Burst recoil: each shot's kick spread over the burst interval, then a pull back to the burst's starting pitch.</summary>
public sealed class BurstRecoilBehaviour : IRecoilBehaviour
{
    private float _originalPitch;

    public BurstRecoilBehaviour(EasingCurve recoilCurve, EasingCurve helpCurve)
    {
        RecoilAnimationCurve = recoilCurve;
        RecoilHelpCurve = helpCurve;
    }

    public EasingCurve RecoilAnimationCurve { get; set; }

    public EasingCurve RecoilHelpCurve { get; set; }

    public bool HasRecoilHelp => true;

    public IEnumerator Recoil(IRecoilBehaviourHandler handler, float time) =>
        RecoilTools.ApplyRecoil(handler, handler.GetRandomHorizontalRecoil(), handler.GetRandomVerticalRecoil(), time, RecoilAnimationCurve);

    /// <summary>Pulls the pitch back; a new burst, or the pitch passing the start, ends it early. The yaw stays.</summary>
    public IEnumerator RecoilHelp(IRecoilBehaviourHandler handler, float startingYaw, float startingPitch, float time)
    {
        _originalPitch = startingPitch;
        float vertical = startingPitch - handler.GetPitch();
        return RecoilTools.ApplyRecoil(handler, 0f, vertical, time, StopRecoil, RecoilHelpCurve);
    }

    public bool StopRecoil(IRecoilBehaviourHandler handler) => handler.IsFiring || _originalPitch - handler.GetPitch() < 0f;
}
