namespace Ostrelan.ContentTool;

/// <summary>
/// The outpost's background sounds ("sounds/ambience/"): a low and a high wind loop, the river's water loop and
/// three far-off shots. Loops fade in and out at their ends so they repeat without a click. The same bytes on
/// every run.
/// </summary>
public static class AmbienceSoundContent
{
    private const double LoopSeconds = 4.0;

    public static void AddTo(IDictionary<string, byte[]> files)
    {
        files["sounds/ambience/wind_low.wav"] = Wind("wind_low", cutoff: 0.02, gust: 0.35, level: 0.35);
        files["sounds/ambience/wind_high.wav"] = Wind("wind_high", cutoff: 0.08, gust: 0.8, level: 0.4);
        files["sounds/ambience/river.wav"] = River();
        for (int i = 1; i <= 3; i++)
            files[$"sounds/ambience/distant_shot_{i}.wav"] = DistantShot(i);
    }

    private static double[] Loop(out int count)
    {
        count = (int)(LoopSeconds * WeaponSoundSynth.Frequency);
        return new double[count];
    }

    // Soft edges over the last and first 0.2 s, so the seam of the loop is quiet.
    private static double Edge(int i, int count)
    {
        int fade = (int)(0.2 * WeaponSoundSynth.Frequency);
        return Math.Min(1.0, Math.Min(i, count - 1 - i) / (double)fade);
    }

    // Low-passed noise whose level breathes in slow gusts.
    private static byte[] Wind(string name, double cutoff, double gust, double level)
    {
        var samples = Loop(out int count);
        var noise = new WeaponSoundSynth.Noise(WeaponSoundSynth.Seed(name));
        double low = 0, lower = 0;
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / WeaponSoundSynth.Frequency;
            low += cutoff * (noise.Next() - low);
            lower += cutoff * (low - lower);
            double swell = 1 - gust * 0.5 * (1 + Math.Sin(2 * Math.PI * t / LoopSeconds * 2 + 0.7));
            samples[i] = lower * 6 * level * swell * Edge(i, count);
        }
        return WeaponSoundSynth.Wav(samples);
    }

    // Rushing noise with the bubbling of small, short-lived tones.
    private static byte[] River()
    {
        var samples = Loop(out int count);
        var noise = new WeaponSoundSynth.Noise(WeaponSoundSynth.Seed("river"));
        double low = 0;
        double bubble = 0, pitch = 600, age = 1;
        for (int i = 0; i < count; i++)
        {
            low += 0.25 * (noise.Next() - low);
            if (age > 0.03 && noise.Next() > 0.9993)
            {
                age = 0;
                pitch = 400 + 900 * Math.Abs(noise.Next());
            }
            age += 1.0 / WeaponSoundSynth.Frequency;
            bubble = Math.Sin(2 * Math.PI * pitch * age * (1 + age * 8)) * Math.Exp(-age * 90);
            samples[i] = (low * 0.35 + bubble * 0.12) * Edge(i, count);
        }
        return WeaponSoundSynth.Wav(samples);
    }

    // A dull crack with a long, low echo, as a shot sounds from far away.
    private static byte[] DistantShot(int variant)
    {
        int count = (int)(1.2 * WeaponSoundSynth.Frequency);
        var samples = new double[count];
        var noise = new WeaponSoundSynth.Noise(WeaponSoundSynth.Seed("distant_shot_" + variant));
        double low = 0;
        double echo = 0.18 + 0.07 * variant;
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / WeaponSoundSynth.Frequency;
            low += 0.06 * (noise.Next() - low);
            double crack = Math.Exp(-t * 28);
            double tail = t > echo ? 0.35 * Math.Exp(-(t - echo) * 6) : 0;
            samples[i] = low * 2.2 * (crack + tail) * Math.Min(1, t * 800);
        }
        return WeaponSoundSynth.Wav(samples);
    }
}
