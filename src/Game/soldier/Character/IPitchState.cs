namespace VeskCo.Game.Character;

/// <summary>The view pitch in degrees, kept within the stance's limit.</summary>
public interface IPitchState
{
    float Pitch { get; }

    void AddPitch(float delta);
}
