namespace Ostrelan.ContentTool;

/// <summary>
/// Small synthesised footsteps in the weapon sounds' format: for each kind of ground, two steps of walking and of
/// crouching and one crawl for lying down (running plays the walking steps, louder and at the running clip's pace).
/// A step is a heel thud and a toe scuff; each ground has its own body, grit and ring (gravel crunches, wood knocks,
/// water splashes). The bytes are the same on every run.
/// </summary>
public static class FootstepSoundSynth
{
    public const int Variants = 2;

    /// <summary>The grounds with steps of their own; the map names which materials use which.</summary>
    public static readonly string[] Surfaces = { "dirt", "gravel", "rock", "water", "wood", "grass" };

    /// <summary>The gaits with clips; prone has one crawl, the others <see cref="Variants"/> steps.</summary>
    public static readonly string[] Gaits = { "walk", "crouch", "prone" };

    public static int VariantsOf(string gait) => gait == "prone" ? 1 : Variants;

    public static string FileName(string surface, string gait, int variant) => $"{surface}_{gait}_{variant}";

    public static byte[] Step(string surface, string gait, int variant)
    {
        // Thud low-pass (lower is duller), grit level, ring pitch and level, decay rate.
        var (smooth, grit, pitch, ring, decay) = surface switch
        {
            "gravel" => (0.55, 0.8, 0.0, 0.0, 28.0),
            "rock" => (0.6, 0.25, 1900.0, 0.12, 45.0),
            "water" => (0.12, 0.5, 240.0, 0.25, 10.0),
            "wood" => (0.3, 0.1, 380.0, 0.4, 32.0),
            "grass" => (0.25, 0.45, 0.0, 0.0, 30.0),
            _ => (0.18, 0.3, 0.0, 0.0, 38.0),
        };
        // Crouching and crawling are softer than walking; a crawl is one long brush.
        var (level, length, toeAt) = gait switch
        {
            "crouch" => (0.5, 0.26, 0.09),
            "prone" => (0.35, 0.45, 0.0),
            _ => (0.7, 0.24, 0.07),
        };
        var noise = new WeaponSoundSynth.Noise(WeaponSoundSynth.Seed(FileName(surface, gait, variant) + "_step"));
        double detune = 1 + (variant - 1) * 0.07;
        var samples = new double[(int)(length * WeaponSoundSynth.Frequency)];
        double low = 0, band = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            double t = (double)i / WeaponSoundSynth.Frequency;
            double n = noise.Next();
            low += (n - low) * smooth * detune;
            band += (n - band) * 0.7;
            double heel = Math.Exp(-t * decay) * Math.Min(1, t * 2000);
            double toe = t >= toeAt && toeAt > 0 ? 0.6 * Math.Exp(-(t - toeAt) * decay * 1.3) : 0;
            // A crawl swells and fades instead of striking.
            double envelope = gait == "prone" ? Math.Sin(Math.PI * t / length) * 0.8 : heel + toe;
            double tone = ring > 0 ? Math.Sin(2 * Math.PI * pitch * detune * t) * ring : 0;
            samples[i] = (low * (1 - grit) + (band - low) * grit + tone) * envelope * level;
        }

        return WeaponSoundSynth.Wav(samples);
    }
}
