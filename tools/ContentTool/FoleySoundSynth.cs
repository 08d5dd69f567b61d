namespace Ostrelan.ContentTool;

/// <summary>
/// The soldier's clothing-and-gear sounds, shared by every soldier: a cloth rustle for each gait (walking, running,
/// crouching and crawling in each of four directions, a few of each so no two in a row are the same), one for each
/// stance change (longer between standing and lying), and the body's fall. A rustle is band-passed noise swelling
/// and fading with a faint rattle of gear; faster gaits are brighter and shorter. The bytes are the same on every run.
/// </summary>
public static class FoleySoundSynth
{
    /// <summary>Rustles of a moving gait: the slot name of the soldier's clip set, how many, length, brightness, level.</summary>
    public static readonly (string Slot, int Count, double Length, double Bright, double Level)[] Moves =
    [
        ("WalkMove", 3, 0.32, 0.35, 0.35),
        ("RunMove", 3, 0.24, 0.55, 0.5),
        ("CrouchMove", 3, 0.36, 0.3, 0.3),
        ("ProneMoveSlowForward", 2, 0.5, 0.22, 0.32),
        ("ProneMoveSlowBackward", 2, 0.5, 0.2, 0.3),
        ("ProneMoveSlowLeft", 2, 0.45, 0.24, 0.3),
        ("ProneMoveSlowRight", 2, 0.45, 0.24, 0.3),
    ];

    /// <summary>The stance changes: slot name and length, matching the change's clip.</summary>
    public static readonly (string Slot, double Length)[] Changes =
    [
        ("StandToCrouch", 0.3), ("CrouchToStand", 0.3), ("StandToProne", 0.6), ("ProneToStand", 0.6), ("CrouchToProne", 0.6), ("ProneToCrouch", 0.6),
    ];

    public const string BodyFallSlot = "BodyFall";

    /// <summary>The asset name of a slot's clip: "foley_" and the slot's words in lower case, and "_{n}" for a list's n-th.</summary>
    public static string FileName(string slot, int variant = 0)
    {
        var name = new System.Text.StringBuilder("foley");
        foreach (char c in slot)
        {
            if (char.IsUpper(c))
                name.Append('_').Append(char.ToLowerInvariant(c));
            else
                name.Append(c);
        }
        return variant > 0 ? name.Append('_').Append(variant).ToString() : name.ToString();
    }

    /// <summary>Every clip, by asset name.</summary>
    public static IEnumerable<(string Name, byte[] Wav)> All()
    {
        foreach (var (slot, count, length, bright, level) in Moves)
        {
            for (int v = 1; v <= count; v++)
                yield return (FileName(slot, v), Rustle(FileName(slot, v), length * (1 + (v - 2) * 0.08), bright, level));
        }

        foreach (var (slot, length) in Changes)
            yield return (FileName(slot), Rustle(FileName(slot), length, 0.3, 0.45));
        yield return (FileName(BodyFallSlot), BodyFall());
    }

    private static byte[] Rustle(string name, double length, double bright, double level)
    {
        var noise = new WeaponSoundSynth.Noise(WeaponSoundSynth.Seed(name));
        var samples = new double[(int)(length * WeaponSoundSynth.Frequency)];
        double low = 0, lower = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            double t = (double)i / WeaponSoundSynth.Frequency;
            double n = noise.Next();
            // Two low-passes apart: their difference is the cloth's band.
            low += (n - low) * bright;
            lower += (n - lower) * bright * 0.15;
            double swell = Math.Sin(Math.PI * t / length);
            double rattle = noise.Next() > 0.997 ? noise.Next() * 0.5 : 0;
            samples[i] = ((low - lower) * 1.6 * swell * swell + rattle * swell) * level;
        }

        return WeaponSoundSynth.Wav(samples);
    }

    private static byte[] BodyFall()
    {
        const double length = 0.7;
        var noise = new WeaponSoundSynth.Noise(WeaponSoundSynth.Seed("foley_body_fall"));
        var samples = new double[(int)(length * WeaponSoundSynth.Frequency)];
        double low = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            double t = (double)i / WeaponSoundSynth.Frequency;
            low += (noise.Next() - low) * 0.08;
            // The knees, then the body a moment later, then the gear settling.
            double knees = Math.Exp(-t * 30) * Math.Min(1, t * 1500);
            double body = t >= 0.18 ? Math.Exp(-(t - 0.18) * 16) * Math.Min(1, (t - 0.18) * 1500) : 0;
            double thud = Math.Sin(2 * Math.PI * 55 * t) * (knees * 0.5 + body);
            double gear = noise.Next() > 0.995 && t > 0.2 ? noise.Next() * Math.Exp(-(t - 0.2) * 6) * 0.4 : 0;
            samples[i] = (thud * 0.7 + low * 2.5 * (knees + body)) * 0.6 + gear;
        }

        return WeaponSoundSynth.Wav(samples);
    }
}
