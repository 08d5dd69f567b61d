/// <summary>The weapon a soldier holds, as far as the soldier's state carries it.</summary>
public sealed class Weapon
{
    public int Magazine { get; set; }

    /// <summary>Seconds left of a reload.</summary>
    public float ReloadTimer { get; set; }
}
