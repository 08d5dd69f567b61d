using Ostrelan.Platform;
using Ostrelan.Platform.Audio;

/// <summary>Keeps the ambience 20 dB down in the menus and at its level elsewhere.</summary>
public sealed class SwitchSnapshots : Behaviour
{
    public const float MenuAmbienceDb = -20f;

    public AudioMixer? SoundEffects { get; set; }

    public bool IsMenu { get; set; }

    protected override void Update() => UpdateStandard();

    public void UpdateStandard() =>
        (SoundEffects ?? SoundManager.Instance?.MasterMixer)?.SetFloat(GameMixer.AmbienceVolumeParameter, IsMenu ? MenuAmbienceDb : 0f);
}
