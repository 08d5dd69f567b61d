using Enums;

/// <summary>A soldier's sounds: the body's fall, stance foley, and the release of its sources' clips.</summary>
public interface IPlayerSound : IDisposable
{
    void PlayBodyFallSound();

    void PlayChangeStanceFoley(Stance previous, Stance current);

    void UnloadAudioSourceClips();
}
