namespace Ostrelan.ContentTool;

/// <summary>
/// The scope's sounds heard by the player alone: a zoom in and out (a filtered whoosh sweeping up or down that
/// ends or starts with a click) and the loop heard while breath is held (a slow heartbeat under a hush). The
/// sniper's ("rezava") are lower and slower than the rifle's.
/// </summary>
public static class ScopeSoundSynth
{
    public static readonly string[] Roles = { "rifle", "rezava" };

    public static byte[] ZoomIn(string role) => Zoom(role, rising: true);

    public static byte[] ZoomOut(string role) => Zoom(role, rising: false);

    private static byte[] Zoom(string role, bool rising)
    {
        bool sniper = role == "rezava";
        double length = sniper ? 0.34 : 0.26;
        var noise = new WeaponSoundSynth.Noise(WeaponSoundSynth.Seed(role + (rising ? "_zoom_in" : "_zoom_out")));
        var samples = new double[(int)(length * WeaponSoundSynth.Frequency)];
        double low = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            double x = (double)i / samples.Length;
            double sweep = rising ? x : 1 - x;
            // The filter opens with the sweep: a brighter hiss as the lens travels.
            low += (noise.Next() - low) * (0.05 + 0.3 * sweep * (sniper ? 0.7 : 1.0));
            samples[i] = low * Math.Sin(Math.PI * x) * 0.7;
        }

        var clickNoise = new WeaponSoundSynth.Noise(WeaponSoundSynth.Seed(role + "_zoom_click"));
        int at = rising ? samples.Length - (int)(0.06 * WeaponSoundSynth.Frequency) : 0;
        WeaponSoundSynth.AddClick(samples, at, sniper ? 900 : 1400, 0.5, ref clickNoise);
        return WeaponSoundSynth.Wav(samples);
    }

    /// <summary>
    /// Two seconds that loop without a seam: whole heartbeats (a beat and its softer echo) and a hush whose
    /// swell starts and ends at silence.
    /// </summary>
    public static byte[] ZoomLoop(string role)
    {
        bool sniper = role == "rezava";
        const double length = 2.0;
        int beats = sniper ? 2 : 3;
        var noise = new WeaponSoundSynth.Noise(WeaponSoundSynth.Seed(role + "_zoom_loop"));
        var samples = new double[(int)(length * WeaponSoundSynth.Frequency)];
        double period = length / beats;
        double low = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            double t = (double)i / WeaponSoundSynth.Frequency;
            double inBeat = t % period;
            double beat = Thump(inBeat, sniper ? 48 : 58) + 0.6 * Thump(inBeat - 0.16, sniper ? 44 : 52);
            low += (noise.Next() - low) * 0.03;
            double hush = low * 0.5 * Math.Pow(Math.Sin(Math.PI * t / length), 2);
            samples[i] = beat * 0.8 + hush;
        }

        return WeaponSoundSynth.Wav(samples);
    }

    private static double Thump(double t, double pitch) =>
        t < 0 ? 0 : Math.Sin(2 * Math.PI * pitch * t) * Math.Exp(-t * 18) * Math.Min(1, t * 400);
}
