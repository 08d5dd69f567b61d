namespace VeskCo.Osk.Tutorial;

/// <summary>
/// The match's touch controls as the training switches them, each named by the stage that teaches it: whether
/// it takes touches, whether its picture shows, and the hint animation over it. Main thread.
/// </summary>
public interface ITutorialControls
{
    /// <summary>The look panel (<see cref="TutorialStageKey.Turn"/>), the movement panel (Run), the stance button (StanceToProne, StanceToStand), the scope button (ScopeIn, ScopeOut) or the pan area (Panning).</summary>
    void SetReceivesTouches(TutorialStageKey item, bool receives);

    /// <summary>The pictures of the stance and scope buttons, the fire button (Fire), the joystick (Run) and the pan area.</summary>
    void SetImageShown(TutorialStageKey item, bool shown);

    void SetFireClickable(bool clickable);

    /// <summary>Whether a click on the ammunition counter reloads.</summary>
    void SetReloadEnabled(bool enabled);

    void ForceStopMovement();

    void ForceStopAim();

    void ShowAnimation(TutorialStageKey key);

    void HideAnimation(TutorialStageKey key);

    /// <summary>Fits each hint's frame onto its control.</summary>
    void RecenterSmallFrames();

    /// <summary>Applies the right-handed layout, so training always shows the same one.</summary>
    void RunRightHandedPreset();

    /// <summary>Hides the match's HUD parts training does not use.</summary>
    void HideUnusedHud();
}
