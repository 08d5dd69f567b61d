namespace VeskCo.Game.Character;

/// <summary>Adds to a soldier's view yaw (sway, recoil).</summary>
public interface IYawEffector
{
    /// <summary>Degrees added to the yaw this frame.</summary>
    float YawOffset { get; }
}
