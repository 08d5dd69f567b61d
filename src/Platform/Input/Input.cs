using System.Numerics;

namespace Ostrelan.Platform;

/// <summary>
/// This frame's input, sampled once at the frame start from <see cref="Source"/>: keys held, pressed
/// and released this frame, the mouse and the touches with their phases.
/// </summary>
public static class Input
{
    private static readonly bool[] Held = new bool[(int)KeyCode.Count];
    private static readonly bool[] Previous = new bool[(int)KeyCode.Count];
    private static readonly bool[] Pressed = new bool[(int)KeyCode.Count];
    private static readonly bool[] Released = new bool[(int)KeyCode.Count];
    private static readonly List<(KeyCode Key, bool Down)> KeyEvents = new();
    private static readonly List<Touch> CurrentTouches = new();
    private static readonly Dictionary<int, Vector2> LastTouchPositions = new();
    private static readonly List<(int, Vector2)> RawTouches = new();
    private static readonly HashSet<int> SeenIds = new();
    private static Vector2 _lastMouse;

    public static IInputSource Source { get; set; } = new ScriptedInput();

    public static Vector2 MousePosition { get; private set; }

    public static Vector2 MouseDelta { get; private set; }

    public static Vector2 MouseScrollDelta { get; private set; }

    public static bool MousePresent { get; private set; }

    public static string InputString { get; private set; } = string.Empty;

    public static int TouchCount => CurrentTouches.Count;

    public static Touch GetTouch(int index) => CurrentTouches[index];

    public static IReadOnlyList<Touch> Touches => CurrentTouches;

    /// <summary>"Mouse ScrollWheel": a tenth per wheel notch this frame, away from the user positive; other axes read 0.</summary>
    public static float GetAxis(string axisName) => axisName == "Mouse ScrollWheel" ? MouseScrollDelta.Y * 0.1f : 0f;

    public static bool GetKey(KeyCode key) => Held[(int)key];

    /// <summary>The key went down this frame (it may be up again already, after a tap shorter than a frame).</summary>
    public static bool GetKeyDown(KeyCode key) => Pressed[(int)key];

    /// <summary>The key went up this frame.</summary>
    public static bool GetKeyUp(KeyCode key) => Released[(int)key];

    public static bool GetMouseButton(int button) => GetKey(KeyCode.Mouse0 + button);

    public static bool GetMouseButtonDown(int button) => GetKeyDown(KeyCode.Mouse0 + button);

    public static bool GetMouseButtonUp(int button) => GetKeyUp(KeyCode.Mouse0 + button);

    /// <summary>Samples the source; run by the loop at the start of each frame.</summary>
    public static void Poll()
    {
        var source = Source;
        for (int i = 1; i < Held.Length; i++)
        {
            Previous[i] = Held[i];
            Held[i] = source.IsKeyDown((KeyCode)i);
            Pressed[i] = Held[i] && !Previous[i];
            Released[i] = !Held[i] && Previous[i];
        }

        // Events the held state missed: a tap between two polls, or a release and press again.
        KeyEvents.Clear();
        source.TakeKeyEvents(KeyEvents);
        foreach (var (key, down) in KeyEvents)
        {
            if (key <= KeyCode.None || key >= KeyCode.Count)
                continue;
            if (down)
                Pressed[(int)key] = true;
            else
                Released[(int)key] = true;
        }

        MousePosition = source.MousePosition;
        MouseDelta = MousePosition - _lastMouse;
        _lastMouse = MousePosition;
        MouseScrollDelta = source.MouseScrollDelta;
        MousePresent = source.MousePresent;
        InputString = source.TakeTypedText();

        RawTouches.Clear();
        source.GetTouches(RawTouches);
        KeyStick.AddTouch(source, RawTouches);
        SeenIds.Clear();
        CurrentTouches.Clear();
        foreach (var (id, pos) in RawTouches)
        {
            SeenIds.Add(id);
            if (LastTouchPositions.TryGetValue(id, out var last))
            {
                var delta = pos - last;
                CurrentTouches.Add(new Touch(id, pos, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            }
            else
            {
                CurrentTouches.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Began));
            }

            LastTouchPositions[id] = pos;
        }

        // A finger gone since the last frame reports Ended once, at its last position.
        List<int>? ended = null;
        foreach (var (id, pos) in LastTouchPositions)
        {
            if (SeenIds.Contains(id))
                continue;
            CurrentTouches.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Ended));
            (ended ??= new List<int>()).Add(id);
        }

        if (ended is not null)
        {
            foreach (var id in ended)
                LastTouchPositions.Remove(id);
        }
    }

    internal static void Reset()
    {
        Array.Clear(Held);
        Array.Clear(Previous);
        Array.Clear(Pressed);
        Array.Clear(Released);
        CurrentTouches.Clear();
        LastTouchPositions.Clear();
        MousePosition = MouseDelta = MouseScrollDelta = _lastMouse = Vector2.Zero;
        MousePresent = false;
        InputString = string.Empty;
        Source = new ScriptedInput();
        KeyStick.Reset();
    }
}
