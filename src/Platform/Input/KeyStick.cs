using System.Numerics;

namespace Ostrelan.Platform;

/// <summary>
/// The desktop's second thumb: while W A S D are held, a touch on the on-screen stick the game placed,
/// moved from its centre in the keys' direction (Left Shift pushes it twice as far). The game only says
/// where its stick is; it sees a finger as on a phone and never the keys.
/// </summary>
public static class KeyStick
{
    /// <summary>The finger id of the stand-in touch; the mouse is finger 0.</summary>
    public const int FingerId = 1;

    private static bool _down;

    /// <summary>The stick's centre in screen pixels; null while the game shows no stick.</summary>
    public static Vector2? Centre { get; set; }

    /// <summary>How far from the centre, in pixels, the stand-in finger rests while keys are held.</summary>
    public static float Reach { get; set; } = 60f;

    /// <summary>The keys' direction, y up; opposite keys cancel out. Not normalised.</summary>
    public static Vector2 KeysDirection(Func<KeyCode, bool> isDown)
    {
        var d = Vector2.Zero;
        if (isDown(KeyCode.W)) d.Y += 1f;
        if (isDown(KeyCode.S)) d.Y -= 1f;
        if (isDown(KeyCode.D)) d.X += 1f;
        if (isDown(KeyCode.A)) d.X -= 1f;
        return d;
    }

    /// <summary>
    /// Adds the stand-in touch while any of the keys is held: its first frame on the centre (where a thumb
    /// lands), afterwards moved out, so the game sees a press followed by a drag.
    /// </summary>
    internal static void AddTouch(IInputSource source, List<(int FingerId, Vector2 Position)> into)
    {
        bool anyKey = source.IsKeyDown(KeyCode.W) || source.IsKeyDown(KeyCode.A) || source.IsKeyDown(KeyCode.S) || source.IsKeyDown(KeyCode.D);
        if (Centre is not { } centre || !anyKey)
        {
            _down = false;
            return;
        }

        Vector2 position = centre;
        if (_down)
        {
            Vector2 direction = KeysDirection(source.IsKeyDown);
            if (direction != Vector2.Zero)
                direction = Vector2.Normalize(direction);
            float reach = source.IsKeyDown(KeyCode.LeftShift) ? Reach * 2f : Reach;
            position = centre + direction * reach;
        }

        _down = true;
        into.Add((FingerId, position));
    }

    internal static void Reset()
    {
        _down = false;
        Centre = null;
        Reach = 60f;
    }
}
