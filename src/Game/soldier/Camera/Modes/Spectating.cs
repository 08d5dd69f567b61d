/*
 * Camera modes for watching a teammate: an orbit, a scope view and a free look that hand over to
 * one another. Each Update tests match end first, then the target's death, then pan and scope, and
 * returns the mode wanted next, or None after doing its own work for the frame. A drag outranks
 * the scope in all three. CanTransitionFrom must list each mode whose Update names this one.
 */
namespace Tavrin.Rezava.Camera.Modes;

/// <summary>The orbit around a watched teammate; unlike the player's own, panning goes before the scope.</summary>
public sealed class SpectatorThirdPerson : ThirdPerson
{
    public SpectatorThirdPerson(CameraModeController owner)
        : base(owner)
    {
    }

    public override CameraMode Update()
    {
        // The order of the tests is the priority: a target that is both scoped and panned around
        // goes to SpectatorPanning, where ThirdPerson would pick the scope.
        if (IsGameFinish)
            return CameraMode.End;
        if (IsTargetDead)
            return CameraMode.Dead;
        if (IsPanning)
            return CameraMode.SpectatorPanning;
        if (IsTargetScoped)
            return CameraMode.SpectatorFirstPerson;
        UpdateDistance();
        return CameraMode.None;
    }

    public override bool CanTransitionFrom(CameraMode mode) =>
        Among(mode, CameraMode.Overview, CameraMode.Dead, CameraMode.SpectatorFirstPerson, CameraMode.SpectatorPanning);
}

/// <summary>Through a watched teammate's scope; a pan leaves it, as it does not for the player's own.</summary>
public sealed class SpectatorFirstPerson : FirstPerson
{
    public SpectatorFirstPerson(CameraModeController owner)
        : base(owner)
    {
    }

    public override CameraMode Update()
    {
        if (IsGameFinish)
            return CameraMode.End;
        if (IsTargetDead)
            return CameraMode.Dead;
        if (IsPanning)
            return CameraMode.SpectatorPanning;
        if (!IsTargetScoped)
            return CameraMode.SpectatorThirdPerson;
        Focus();
        return CameraMode.None;
    }

    /// <summary>
    /// FirstPerson keeps no pan flag here, so it is borrowed from the orbit mode, whose PanInput
    /// handlers are hooked from its constructor and stay hooked while it is inactive. Without that
    /// mode in Owner.Modes this is false.
    /// </summary>
    private bool IsPanning => Owner.Modes.TryGetValue(CameraMode.SpectatorThirdPerson, out ICameraMode? orbit) && orbit is ThirdPerson { IsPanning: true };

    public override bool CanTransitionFrom(CameraMode mode) => Among(mode, CameraMode.SpectatorThirdPerson, CameraMode.SpectatorPanning);
}

/// <summary>Free look around a watched teammate.</summary>
public sealed class SpectatorPanning : Panning
{
    public SpectatorPanning(CameraModeController owner)
        : base(owner)
    {
    }

    public override CameraMode Update()
    {
        if (IsGameFinish)
            return CameraMode.End;
        if (IsTargetDead)
            return CameraMode.Dead;
        // Scope is looked at only once the drag ends, so a scoped target returns straight to the
        // scope view without passing through the orbit.
        if (!IsPanning)
            return IsTargetScoped ? CameraMode.SpectatorFirstPerson : CameraMode.SpectatorThirdPerson;
        Follow();
        return CameraMode.None;
    }

    public override bool CanTransitionFrom(CameraMode mode) => Among(mode, CameraMode.SpectatorFirstPerson, CameraMode.SpectatorThirdPerson);
}
