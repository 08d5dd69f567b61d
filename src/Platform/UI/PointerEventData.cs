using System.Numerics;

namespace Ostrelan.Platform.UI;

/// <summary>
/// One pointer (a finger, or the mouse as touch 0) as the event system tracks it from press to release.
/// Positions are screen pixels from the bottom-left corner. The same object is handed to every event of one
/// press, so handlers may compare it across calls; they must not keep it after the release.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>The lowest pointer id: -1, -2 and -3 name the left, right and middle mouse buttons where the mouse is no finger.</summary>
    public const int MinPointerId = -3;

    /// <summary>The highest pointer id: fingers are 0 to 19.</summary>
    public const int MaxPointerId = 19;

    public static bool IsValidPointerId(int pointerId) => pointerId is >= MinPointerId and <= MaxPointerId;

    public PointerEventData(int pointerId)
    {
        PointerId = pointerId;
    }

    public int PointerId { get; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Real time (seconds since start) of the press.</summary>
    public float PressTime { get; internal set; }

    /// <summary>Real seconds the pointer has been held since its press (a long press is timed by it); 0 once released.</summary>
    public float HeldSeconds => PointerPress is null && RawPointerPress is null ? 0f : MathF.Max(0f, Time.RealtimeSinceStartup - PressTime);

    /// <summary>Presses in quick succession on the same element (2 for a double tap).</summary>
    public int ClickCount { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>Whether a drag waits for the event system's threshold; a handler may clear it when the drag is offered.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Whether a release over the pressed element still counts as a click (cleared when the drag went to another element).</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>The element that took the press (its press handler), or null.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The topmost element hit at the press, whatever handles it.</summary>
    public SceneObject? RawPointerPress { get; internal set; }

    /// <summary>The element that would take the click, found at the press.</summary>
    public SceneObject? PointerClick { get; internal set; }

    /// <summary>The element that takes (or would take) the drag.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The topmost element under the pointer now.</summary>
    public SceneObject? PointerCurrentRaycast { get; internal set; }

    /// <summary>The topmost element under the pointer at the press.</summary>
    public SceneObject? PointerPressRaycast { get; internal set; }

    /// <summary>Set by a handler to tell later handlers of the same event that it was dealt with.</summary>
    public bool Used { get; private set; }

    public bool IsPointerMoving => Delta.LengthSquared() > 0f;

    /// <summary>Overlay canvases have no camera; kept for handlers written against a press camera.</summary>
    public Camera? PressEventCamera => null;

    public void Use() => Used = true;

    internal void ResetUsed() => Used = false;

    public override string ToString() => $"pointer {PointerId} at {Position} (pressed at {PressPosition}, delta {Delta})";
}
