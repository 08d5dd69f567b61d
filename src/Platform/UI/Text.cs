using System.Numerics;

namespace Ostrelan.Platform.UI;

/// <summary>
/// A line of text drawn over the scene. <see cref="ScreenPosition"/> is the text's top-left corner in
/// pixels from the screen's top-left corner.
/// </summary>
public class Text : Behaviour
{
    public string Content { get; set; } = string.Empty;

    public Color Color { get; set; } = Color.White;

    /// <summary>Height of the text in pixels.</summary>
    public float FontSize { get; set; } = 24f;

    public Vector2 ScreenPosition { get; set; }

    /// <summary>The enabled text elements of the world, in enabling order.</summary>
    public static IReadOnlyList<Text> AllEnabled => Live;

    private static List<Text> Live => Engine.State<List<Text>>();

    protected internal override void OnEnable() => Live.Add(this);

    protected internal override void OnDisable() => Live.Remove(this);
}
