namespace Ostrelan.ContentTool;

/// <summary>
/// The short one-shots of hits heard by the two players a hit concerns: the shooter's confirmation of a hit (a bright
/// tick) and of a kill (two rising ticks over a low thud), and the victim's own hit (a dull body thump with a gasp of
/// noise) and death (a longer, falling thump). Kept short so that a burst of hits never piles up.
/// </summary>
public static class HitSoundSynth
{
    public static readonly string[] Names = { "enemy_hit", "enemy_killed", "player_hit", "player_killed", "alert", "rifle_first_person", "rezava_first_person" };

    public static byte[] Sound(string name) => name switch
    {
        "enemy_hit" => Ticks(name, [(0.0, 2200.0)], thud: false),
        "enemy_killed" => Ticks(name, [(0.0, 1800.0), (0.09, 2600.0)], thud: true),
        "player_hit" => Thump(name, length: 0.22, pitch: 90, falling: false),
        "player_killed" => Thump(name, length: 0.6, pitch: 70, falling: true),
        // Being spotted: two quick, urgent high tones.
        "alert" => Ticks(name, [(0.0, 1500.0), (0.12, 1500.0)], thud: false),
        // Raising the sight: a soft cloth-and-metal shuffle, a sniper's deeper and slower.
        "rifle_first_person" => Shuffle(name, length: 0.18, pitch: 520),
        "rezava_first_person" => Shuffle(name, length: 0.3, pitch: 340),
        _ => throw new ArgumentException($"no hit sound named '{name}'", nameof(name)),
    };

    private static byte[] Ticks(string name, (double At, double Pitch)[] ticks, bool thud)
    {
        double length = ticks[^1].At + (thud ? 0.25 : 0.12);
        var samples = new double[(int)(length * WeaponSoundSynth.Frequency)];
        var noise = new WeaponSoundSynth.Noise(WeaponSoundSynth.Seed(name));
        foreach (var (at, pitch) in ticks)
        {
            int start = (int)(at * WeaponSoundSynth.Frequency);
            for (int i = 0; start + i < samples.Length; i++)
            {
                double t = (double)i / WeaponSoundSynth.Frequency;
                // A clean tone with a hint of noise on its attack: it reads as a tick, not a shot.
                samples[start + i] += (Math.Sin(2 * Math.PI * pitch * t) * 0.7 + noise.Next() * 0.3 * Math.Exp(-t * 400)) * Math.Exp(-t * 45) * 0.8;
            }
        }

        if (thud)
        {
            for (int i = 0; i < samples.Length; i++)
            {
                double t = (double)i / WeaponSoundSynth.Frequency;
                samples[i] += Math.Sin(2 * Math.PI * 60 * t) * Math.Exp(-t * 14) * Math.Min(1, t * 300) * 0.6;
            }
        }

        return WeaponSoundSynth.Wav(samples);
    }

    private static byte[] Shuffle(string name, double length, double pitch)
    {
        var samples = new double[(int)(length * WeaponSoundSynth.Frequency)];
        var noise = new WeaponSoundSynth.Noise(WeaponSoundSynth.Seed(name));
        double low = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            double t = (double)i / WeaponSoundSynth.Frequency;
            double x = (double)i / samples.Length;
            low += (noise.Next() - low) * 0.2;
            double cloth = low * Math.Sin(Math.PI * x) * 0.5;
            double click = Math.Sin(2 * Math.PI * pitch * t) * Math.Exp(-Math.Abs(x - 0.8) * 40) * 0.4;
            samples[i] = cloth + click;
        }

        return WeaponSoundSynth.Wav(samples);
    }

    private static byte[] Thump(string name, double length, double pitch, bool falling)
    {
        var samples = new double[(int)(length * WeaponSoundSynth.Frequency)];
        var noise = new WeaponSoundSynth.Noise(WeaponSoundSynth.Seed(name));
        double low = 0, phase = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            double t = (double)i / WeaponSoundSynth.Frequency;
            double x = (double)i / samples.Length;
            double f = falling ? pitch * (1 - 0.5 * x) : pitch;
            phase += 2 * Math.PI * f / WeaponSoundSynth.Frequency;
            low += (noise.Next() - low) * 0.08;
            double body = Math.Sin(phase) * Math.Exp(-t * (falling ? 5 : 16)) * Math.Min(1, t * 400);
            double gasp = low * Math.Sin(Math.PI * x) * 0.6;
            samples[i] = body * 0.9 + gasp;
        }

        return WeaponSoundSynth.Wav(samples);
    }
}
