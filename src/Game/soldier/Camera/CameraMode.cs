/// <summary>The camera modes of the match view; <see cref="None"/> is the start value and never a mode object.</summary>
public enum CameraMode
{
    None = 0,
    Overview = 1,
    ThirdPerson = 2,
    FirstPerson = 3,
    Panning = 4,
    Dead = 5,
    SpectatorThirdPerson = 6,
    SpectatorFirstPerson = 7,
    SpectatorPanning = 8,
    End = 9,
}

/// <summary>One camera mode: it works while current and names the mode that should follow it.</summary>
public interface ICameraMode
{
    /// <summary>Drops every subscription and reference; the controller is going.</summary>
    void OnDestroy();

    void Enter(CameraMode previousMode);

    void Exit(CameraMode nextMode);

    /// <summary>The per-frame step: <see cref="CameraMode.None"/> to stay, or the mode wanted next.</summary>
    CameraMode Update();

    bool CanTransitionFrom(CameraMode mode);
}
