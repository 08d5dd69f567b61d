/*
 * Polls raylib for the pointer, the keys and the typed characters, and hands them on in the
 * engine's key codes and coordinates. One table leads from engine key to raylib key and answers
 * whether a key is held; a second, made by inverting the first, leads back and translates the
 * queued presses. Positions and held keys can be read repeatedly, while typed text and key events
 * are drained from raylib's queues, so a second read in the same frame finds them empty.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ostrelan.Platform.Raylib;

/// <summary>Keyboard and mouse through raylib. The left mouse button held is touch 0, as a finger would be.</summary>
public sealed class RaylibInput : IInputSource
{
    /// <summary>
    /// Must stay above KeyCodes: static fields are initialised in textual order, and BuildKeyCodes
    /// reads this table.
    /// </summary>
    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();
    private static readonly Dictionary<KeyboardKey, KeyCode> KeyCodes = BuildKeyCodes();
    private readonly StringBuilder _typed = new();

    public Vector2 MousePosition
    {
        get
        {
            var p = RL.GetMousePosition();
            // Raylib counts y downwards from the top edge, and the subtraction makes it count
            // upwards from the bottom: with a height of 720, a pointer at y 100 becomes 620.
            return new Vector2(p.X, Screen.Height - p.Y);
        }
    }

    public Vector2 MouseScrollDelta => RL.GetMouseWheelMoveV();

    public bool MousePresent => true;

    /// <summary>
    /// Mouse buttons are answered before the table lookup, since BuildKeyMap gives them no entry.
    /// An unmapped key reads Null and counts as up without asking raylib.
    /// </summary>
    public bool IsKeyDown(KeyCode key) => key switch
    {
        KeyCode.Mouse0 => RL.IsMouseButtonDown(MouseButton.Left),
        KeyCode.Mouse1 => RL.IsMouseButtonDown(MouseButton.Right),
        KeyCode.Mouse2 => RL.IsMouseButtonDown(MouseButton.Middle),
        _ => KeyMap[(int)key] != KeyboardKey.Null && RL.IsKeyDown(KeyMap[(int)key]),
    };

    public void GetTouches(List<(int FingerId, Vector2 Position)> into)
    {
        if (RL.IsMouseButtonDown(MouseButton.Left))
            into.Add((0, MousePosition));
    }

    public string TakeTypedText()
    {
        _typed.Clear();
        int c;
        // Zero marks the empty queue. Each value is a Unicode code point, so one above U+FFFF,
        // such as U+1F600, adds two chars.
        while ((c = RL.GetCharPressed()) != 0)
            _typed.Append(char.ConvertFromUtf32(c));
        return _typed.ToString();
    }

    /// <summary>
    /// Raylib queues every key press of the frame, but a key released again before the poll never shows as
    /// held: such a press is reported with its release.
    /// </summary>
    public void TakeKeyEvents(List<(KeyCode Key, bool Down)> into)
    {
        int raw;
        while ((raw = RL.GetKeyPressed()) != 0)
        {
            // A key without an engine code is dropped, but the loop goes on, so it does not hold
            // back the presses queued behind it.
            if (!KeyCodes.TryGetValue((KeyboardKey)raw, out var key))
                continue;
            into.Add((key, true));
            if (!RL.IsKeyDown((KeyboardKey)raw))
                into.Add((key, false));
        }
    }

    private static Dictionary<KeyboardKey, KeyCode> BuildKeyCodes()
    {
        var codes = new Dictionary<KeyboardKey, KeyCode>();
        // Starts at 1, so code 0 is never a result. Were two codes to share a raylib key, the
        // higher would win.
        for (int i = 1; i < KeyMap.Length; i++)
        {
            if (KeyMap[i] != KeyboardKey.Null)
                codes[KeyMap[i]] = (KeyCode)i;
        }
        return codes;
    }

    private static KeyboardKey[] BuildKeyMap()
    {
        // Entries not set below keep the default 0, which is KeyboardKey.Null and means unmapped.
        var map = new KeyboardKey[(int)KeyCode.Count];
        void Set(KeyCode k, KeyboardKey r) => map[(int)k] = r;
        Set(KeyCode.Backspace, KeyboardKey.Backspace);
        Set(KeyCode.Tab, KeyboardKey.Tab);
        Set(KeyCode.Return, KeyboardKey.Enter);
        Set(KeyCode.Escape, KeyboardKey.Escape);
        Set(KeyCode.Space, KeyboardKey.Space);
        Set(KeyCode.Delete, KeyboardKey.Delete);
        Set(KeyCode.Insert, KeyboardKey.Insert);
        Set(KeyCode.Home, KeyboardKey.Home);
        Set(KeyCode.End, KeyboardKey.End);
        Set(KeyCode.PageUp, KeyboardKey.PageUp);
        Set(KeyCode.PageDown, KeyboardKey.PageDown);
        Set(KeyCode.UpArrow, KeyboardKey.Up);
        Set(KeyCode.DownArrow, KeyboardKey.Down);
        Set(KeyCode.LeftArrow, KeyboardKey.Left);
        Set(KeyCode.RightArrow, KeyboardKey.Right);
        // Relies on both enums numbering the digits in sequence: i = 3 pairs Alpha3 with Three.
        // The letter and function key loops rely on the same.
        for (int i = 0; i < 10; i++)
            Set(KeyCode.Alpha0 + i, KeyboardKey.Zero + i);
        for (int i = 0; i < 26; i++)
            Set(KeyCode.A + i, KeyboardKey.A + i);
        for (int i = 0; i < 12; i++)
            Set(KeyCode.F1 + i, KeyboardKey.F1 + i);
        Set(KeyCode.LeftShift, KeyboardKey.LeftShift);
        Set(KeyCode.RightShift, KeyboardKey.RightShift);
        Set(KeyCode.LeftControl, KeyboardKey.LeftControl);
        Set(KeyCode.RightControl, KeyboardKey.RightControl);
        Set(KeyCode.LeftAlt, KeyboardKey.LeftAlt);
        Set(KeyCode.RightAlt, KeyboardKey.RightAlt);
        Set(KeyCode.Minus, KeyboardKey.Minus);
        Set(KeyCode.Equals, KeyboardKey.Equal);
        Set(KeyCode.LeftBracket, KeyboardKey.LeftBracket);
        Set(KeyCode.RightBracket, KeyboardKey.RightBracket);
        Set(KeyCode.Semicolon, KeyboardKey.Semicolon);
        Set(KeyCode.Quote, KeyboardKey.Apostrophe);
        Set(KeyCode.Comma, KeyboardKey.Comma);
        Set(KeyCode.Period, KeyboardKey.Period);
        Set(KeyCode.Slash, KeyboardKey.Slash);
        Set(KeyCode.Backslash, KeyboardKey.Backslash);
        Set(KeyCode.BackQuote, KeyboardKey.Grave);
        return map;
    }
}
