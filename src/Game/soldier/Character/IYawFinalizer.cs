namespace VeskCo.Game.Character;

/// <summary>Replaces the heading after the yaw effectors have moved it.</summary>
public interface IYawFinalizer
{
    float Yaw(float effectorsYaw);
}
