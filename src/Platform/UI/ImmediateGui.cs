namespace Ostrelan.Platform.UI;

/// <summary>
/// Immediate-mode boxes and textures over the screen, for developer tools: whatever is drawn during a frame's
/// updates shows at the end of that frame, above the canvases, and is gone the next frame. Rectangles are in
/// screen pixels from the top-left corner. Main thread.
/// </summary>
public static class ImmediateGui
{
    /// <summary>One drawing: a filled box, or a texture tinted by the colour.</summary>
    public readonly record struct Command(Rect Screen, Color Color, Texture2D? Texture);

    private sealed class State
    {
        public readonly List<Command> Commands = new();
        public int Frame = -1;
    }

    private static State S => Engine.State<State>();

    /// <summary>What this frame has drawn so far.</summary>
    public static IReadOnlyList<Command> Commands => S.Frame == Time.FrameCount ? S.Commands : [];

    public static void Box(Rect screen, Color color) => Add(new Command(screen, color, null));

    public static void DrawTexture(Rect screen, Texture2D texture, Color tint) => Add(new Command(screen, tint, texture));

    private static void Add(Command command)
    {
        var state = S;
        if (state.Frame != Time.FrameCount)
        {
            state.Commands.Clear();
            state.Frame = Time.FrameCount;
        }
        state.Commands.Add(command);
    }
}
