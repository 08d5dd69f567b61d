using VeskCo.Core;

/// <summary>
/// The drag of the panning area, which the third-person family turns into free look: class-wide, so every
/// listener hears every area's pans (the combat HUD has one).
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
