namespace Ostrelan.ContentTool;

/// <summary>
/// A burst weapon's reload as three clips, one per step (magazine out, magazine in, bolt), each the click of the
/// weapon's whole reload clip on its own, so the game can play them at its own times.
/// </summary>
public static class ReloadStepSynth
{
    /// <summary>The steps in order, as file and asset name suffixes.</summary>
    public static readonly string[] Steps = { "remove", "insert", "cock" };

    public static byte[] Step(string weapon, int step)
    {
        var (tune, noise) = WeaponSoundSynth.ReloadVoice(weapon + "_" + Steps[step]);
        var (_, pitch, gain) = WeaponSoundSynth.ReloadClicks[step];
        var samples = new double[(int)(0.12 * WeaponSoundSynth.Frequency)];
        WeaponSoundSynth.AddClick(samples, (int)(0.005 * WeaponSoundSynth.Frequency), pitch * tune, gain, ref noise);
        return WeaponSoundSynth.Wav(samples);
    }
}
