/// <summary>When the first-person overlays show: a living, ready soldier watched through its own eyes.</summary>
public static class ScopeView
{
    public static bool Watches(CameraTarget? target, CameraModeController? camera, out CharacterBehaviour character)
    {
        character = null!;
        if (target?.Target is not CharacterBehaviour watched || watched.IsDead || !watched.IsReady)
            return false;
        if (camera?.CurrentMode is not (CameraMode.FirstPerson or CameraMode.SpectatorFirstPerson))
            return false;
        character = watched;
        return true;
    }
}
