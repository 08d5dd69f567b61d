namespace Ostrelan.ContentTool;

/// <summary>
/// Small synthesised bullet sounds in the weapon sounds' format: a short impact per kind of surface and a few
/// fly-by whizzes. Each surface has its own brightness, ring and length; the bytes are the same on every run.
/// </summary>
public static class ImpactSoundSynth
{
    public const int FlybyCount = 3;

    /// <summary>The kinds of surface that get an impact of their own; the map names which materials use which.</summary>
    public static readonly string[] Surfaces = { "dirt", "rock", "wood", "metal", "water" };

    public static byte[] Impact(string surface)
    {
        // Low-pass amount (lower is duller), ring pitch, ring level, decay rate, length in seconds.
        var (smooth, pitch, ring, decay, length) = surface switch
        {
            "rock" => (0.7, 2600.0, 0.25, 45.0, 0.2),
            "wood" => (0.35, 420.0, 0.45, 30.0, 0.22),
            "metal" => (0.9, 3400.0, 0.7, 14.0, 0.35),
            "water" => (0.15, 180.0, 0.2, 12.0, 0.3),
            _ => (0.2, 110.0, 0.15, 40.0, 0.18),
        };
        var noise = new WeaponSoundSynth.Noise(WeaponSoundSynth.Seed(surface + "_impact"));
        var samples = new double[(int)(length * WeaponSoundSynth.Frequency)];
        double low = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            double t = (double)i / WeaponSoundSynth.Frequency;
            low += (noise.Next() - low) * smooth;
            double tone = Math.Sin(2 * Math.PI * pitch * t) * ring;
            samples[i] = (low * (1 - ring) + tone) * Math.Exp(-t * decay) * Math.Min(1, t * 3000);
        }

        return WeaponSoundSynth.Wav(samples);
    }

    /// <summary>A whizz: band noise swelling and fading while its pitch falls, as a bullet passes.</summary>
    public static byte[] Flyby(int index)
    {
        var noise = new WeaponSoundSynth.Noise(WeaponSoundSynth.Seed("flyby_" + index));
        double length = 0.3 + index * 0.05;
        var samples = new double[(int)(length * WeaponSoundSynth.Frequency)];
        double low = 0, phase = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            double t = (double)i / WeaponSoundSynth.Frequency;
            double x = t / length;
            double pitch = (1800 + index * 250) * (1 - 0.5 * x);
            phase += 2 * Math.PI * pitch / WeaponSoundSynth.Frequency;
            low += (noise.Next() - low) * 0.4;
            double swell = Math.Sin(Math.PI * x);
            samples[i] = (low * 0.6 + Math.Sin(phase) * 0.3) * swell * swell;
        }

        return WeaponSoundSynth.Wav(samples);
    }
}
