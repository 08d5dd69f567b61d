namespace Ostrelan.Platform;

/// <summary>Which part of a node's local pose a channel moves.</summary>
public enum ModelChannelProperty
{
    /// <summary>Local position: 3 numbers per key (x, y, z).</summary>
    Translation,

    /// <summary>Local rotation: 4 numbers per key (quaternion x, y, z, w).</summary>
    Rotation,

    /// <summary>Local scale: 3 numbers per key.</summary>
    Scale,
}

/// <summary>How values between keys are found.</summary>
public enum ModelChannelInterpolation
{
    /// <summary>Each key's value holds until the next key.</summary>
    Step,

    /// <summary>Straight blend (rotations: normalised blend or slerp).</summary>
    Linear,

    /// <summary>Cubic Hermite spline: each key stores in-tangent, value, out-tangent (tangents per second).</summary>
    CubicSpline,
}

/// <summary>
/// The keys of one property of one node. <see cref="TargetPath"/> names the node by the names from the model's
/// root object down, separated by '/' (as <see cref="Transform.Find"/> takes them; empty for the root itself).
/// <see cref="Values"/> holds <see cref="Components"/> numbers per key, or three times that for cubic splines
/// (in-tangent, value, out-tangent), in the engine's frame (left-handed, +Z forward).
/// </summary>
public sealed record ModelAnimationChannel(
    string TargetPath,
    ModelChannelProperty Property,
    ModelChannelInterpolation Interpolation,
    float[] Times,
    float[] Values)
{
    public int Components => Property == ModelChannelProperty.Rotation ? 4 : 3;
}

/// <summary>
/// An animation clip as the model file stores it: a name, a duration in seconds and its channels. The animation
/// system turns these into its own clips; the model keeps them unchanged.
/// </summary>
public sealed record ModelAnimationClip(string Name, float Duration, IReadOnlyList<ModelAnimationChannel> Channels);
