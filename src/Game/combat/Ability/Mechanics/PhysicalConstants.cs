namespace VeskCo.Mechanics;

public static class PhysicalConstants
{
    /// <summary>Metres per second squared, for thrown objects.</summary>
    public const float Gravity = 9.8f;

    /// <summary>The soldier's motor falls twice as fast, for a snappier jump.</summary>
    public const float CharacterGravity = 19.6f;

    public const float CharacterTerminalVelocity = 50f;

    public const float DegreesToRadians = 0.017453292f;
}
