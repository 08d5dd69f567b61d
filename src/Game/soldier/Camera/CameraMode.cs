using VeskCo.Core;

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

/// <summary>
/// The drag of the panning area, which the third-person family turns into free look. The area raises these;
/// until the on-screen area exists nothing does, and the view never pans.
/// </summary>
public static class PanInput
{
    private sealed class State
    {
        public Action? OnBeginPan;
        public Action? OnEndPan;
        public Action<float, float>? OnPan;
    }

    private static State S => GameSession.Of<State>();

    public static event Action? OnBeginPan
    {
        add => S.OnBeginPan += value;
        remove => S.OnBeginPan -= value;
    }

    public static event Action? OnEndPan
    {
        add => S.OnEndPan += value;
        remove => S.OnEndPan -= value;
    }

    /// <summary>One pointer event's drag (dx, dy), already scaled by the area.</summary>
    public static event Action<float, float>? OnPan
    {
        add => S.OnPan += value;
        remove => S.OnPan -= value;
    }

    public static void BeginPan() => S.OnBeginPan?.Invoke();

    public static void EndPan() => S.OnEndPan?.Invoke();

    public static void Pan(float dx, float dy) => S.OnPan?.Invoke(dx, dy);
}
