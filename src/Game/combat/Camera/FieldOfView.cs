/// <summary>The vertical field of view the engine camera takes, from the fixed horizontal one and a scope's magnification.</summary>
public static class FieldOfView
{
    public const float HorizontalFieldOfView = 75f;

    /// <summary>
    /// The vertical angle, in degrees, for a screen of this width over height: a magnification m narrows the
    /// view as if the screen were m times wider.
    /// </summary>
    public static float GetVerticalFoV(float aspectRatio, float magnification, float horizontalFOV) =>
        2f * MathF.Atan(MathF.Tan(horizontalFOV * 0.5f * 0.017453292f) / (aspectRatio * magnification)) * 57.29578f;
}
