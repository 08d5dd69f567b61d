namespace Ostrelan.Platform.Animation;

/// <summary>
/// A value of a scene object, other than its bone pose, that a clip can drive: what a canvas animator needs to open
/// and close a panel, and the tint of a material.
/// </summary>
public enum AnimatedProperty
{
    /// <summary>The rectangle's anchored position, x and y.</summary>
    AnchoredPositionX,
    AnchoredPositionY,

    /// <summary>The object's local scale (a rectangle's or any transform's).</summary>
    LocalScaleX,
    LocalScaleY,
    LocalScaleZ,

    /// <summary>The opacity of the object's canvas group.</summary>
    CanvasGroupAlpha,

    /// <summary>The colour of the object's image or other graphic, channel by channel.</summary>
    ColorR,
    ColorG,
    ColorB,
    ColorA,

    /// <summary>The object's own active flag: on while the curve is at 0.5 or above.</summary>
    Active,

    /// <summary>A colour of the object's renderer material, channel by channel; drawn by whoever owns materials.</summary>
    MaterialColorR,
    MaterialColorG,
    MaterialColorB,
    MaterialColorA,
}
