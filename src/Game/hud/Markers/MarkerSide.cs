using System.Numerics;
using Ostrelan.Platform.UI;

/// <summary>Which screen edge a marker at a point is nearest to, and how its arrow and label sit there.</summary>
public static class MarkerSide
{
    /// <summary>The nearest edge: left or right by the half the point is in, up or down when that edge is nearer; ties keep left or right.</summary>
    public static UICaptureZoneIndicatorElement.Position Of(float x, float y, float width, float height, float halfWidth, float halfHeight)
    {
        float horizontal;
        var side = UICaptureZoneIndicatorElement.Position.Left;
        if (x < halfWidth)
        {
            horizontal = x;
        }
        else
        {
            horizontal = width - x;
            side = UICaptureZoneIndicatorElement.Position.Right;
        }
        if (y < halfHeight && y < horizontal)
            return UICaptureZoneIndicatorElement.Position.Down;
        if (y >= halfHeight && height - y < horizontal)
            return UICaptureZoneIndicatorElement.Position.Up;
        return side;
    }

    /// <summary>The arrow's turn in degrees, the label's offset and its alignment for a side and a marker height.</summary>
    public static (float Arrow, Vector2 Label, TextAnchor Alignment) Layout(UICaptureZoneIndicatorElement.Position side, float size) => side switch
    {
        UICaptureZoneIndicatorElement.Position.Left => (90f, new Vector2(2f * size, 0f), TextAnchor.MiddleLeft),
        UICaptureZoneIndicatorElement.Position.Right => (270f, new Vector2(-1.5f * size, 0f), TextAnchor.MiddleRight),
        UICaptureZoneIndicatorElement.Position.Up => (0f, new Vector2(0f, -size), TextAnchor.MiddleCenter),
        _ => (180f, new Vector2(0f, size), TextAnchor.MiddleCenter),
    };
}
