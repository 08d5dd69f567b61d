using System.Numerics;

namespace Ostrelan.Platform;

/// <summary>
/// Raw device state, polled once at the start of each frame. Positions are pixels from the
/// bottom-left corner of the screen, y up.
/// </summary>
public interface IInputSource
{
    bool IsKeyDown(KeyCode key);

    Vector2 MousePosition { get; }

    /// <summary>Wheel movement since the last poll (y: away from the user is positive).</summary>
    Vector2 MouseScrollDelta { get; }

    bool MousePresent { get; }

    /// <summary>Fills the fingers on the screen now, each with its id and position.</summary>
    void GetTouches(List<(int FingerId, Vector2 Position)> into);

    /// <summary>Characters typed since the last poll.</summary>
    string TakeTypedText();

    /// <summary>
    /// Adds the key presses and releases since the last poll, in order, so that a key pressed and released
    /// between two polls is still seen; a source that only knows held keys adds none.
    /// </summary>
    void TakeKeyEvents(List<(KeyCode Key, bool Down)> into)
    {
    }
}

/// <summary>An input source set by code: the headless default and the tests' hand.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly bool[] _keys = new bool[(int)KeyCode.Count];
    private readonly Dictionary<int, Vector2> _touches = new();
    private readonly List<(KeyCode, bool)> _keyEvents = new();
    private string _typed = string.Empty;

    public Vector2 MousePosition { get; set; }

    public Vector2 MouseScrollDelta { get; set; }

    public bool MousePresent { get; set; }

    public bool IsKeyDown(KeyCode key) => _keys[(int)key];

    public void SetKey(KeyCode key, bool down) => _keys[(int)key] = down;

    /// <summary>A key pressed and released before the next poll: never seen held.</summary>
    public void TapKey(KeyCode key)
    {
        _keyEvents.Add((key, true));
        _keyEvents.Add((key, false));
    }

    public void TakeKeyEvents(List<(KeyCode Key, bool Down)> into)
    {
        into.AddRange(_keyEvents);
        _keyEvents.Clear();
    }

    public void SetTouch(int fingerId, Vector2 position) => _touches[fingerId] = position;

    public void ReleaseTouch(int fingerId) => _touches.Remove(fingerId);

    public void Type(string text) => _typed += text;

    public void GetTouches(List<(int FingerId, Vector2 Position)> into)
    {
        foreach (var (id, pos) in _touches)
            into.Add((id, pos));
    }

    public string TakeTypedText()
    {
        var t = _typed;
        _typed = string.Empty;
        return t;
    }
}
