namespace VeskCo.Game.Character;

/// <summary>A contribution to a soldier's heading (sway, recoil).</summary>
public interface IYawEffector
{
    /// <summary>Degrees to add to the heading.</summary>
    float EffectYaw { get; }

    void Reset();
}
