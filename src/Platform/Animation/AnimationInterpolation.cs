namespace Ostrelan.Platform.Animation;

/// <summary>How a curve moves between two keys.</summary>
public enum AnimationInterpolation
{
    /// <summary>Holds each key's value until the next key.</summary>
    Step,

    /// <summary>Straight lines; rotations take the shortest arc.</summary>
    Linear,

    /// <summary>Hermite splines: each key carries an in-tangent, a value and an out-tangent, per unit of time.</summary>
    CubicSpline,
}
