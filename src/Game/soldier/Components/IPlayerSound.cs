using Enums;

/// <summary>A soldier's sounds: stance foley and the body's fall.</summary>
public interface IPlayerSound : IDisposable
{
    void PlayChangeStanceFoley(Stance previous, Stance current);

    void PlayBodyFallSound();
}
