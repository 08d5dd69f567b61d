using System.Collections;

/// <summary>A fire mode's recoil: the kick after each shot and, for bursts, the pull back after the burst.</summary>
public interface IRecoilBehaviour
{
    EasingCurve RecoilAnimationCurve { get; set; }

    EasingCurve RecoilHelpCurve { get; set; }

    bool HasRecoilHelp { get; }

    /// <summary>A new routine for one shot's kick; the caller runs it and waits for it.</summary>
    IEnumerator Recoil(IRecoilBehaviourHandler handler, float time);

    /// <summary>A new routine that pulls the view back towards the burst's starting pitch.</summary>
    IEnumerator RecoilHelp(IRecoilBehaviourHandler handler, float startingYaw, float startingPitch, float time);
}
