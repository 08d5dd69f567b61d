namespace Ostrelan.Platform.Animation;

/// <summary>The part of a bone's local pose a transform channel drives.</summary>
public enum TransformProperty
{
    Position,
    Rotation,
    Scale,
}
