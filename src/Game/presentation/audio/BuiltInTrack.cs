using Ostrelan.Platform.Audio;

/// <summary>
/// The music built into the game, played while it loads and while the player queues: a slow, soft loop of
/// four chords over a low pulse, made in code so it needs no bundle. The same samples on every run.
/// </summary>
public static class BuiltInTrack
{
    public const string Name = "LocalMusic";
    private const int Frequency = 22050;
    private const double BarSeconds = 2.0;

    // Root, third and fifth of each bar, in hertz: A minor, F, C, G.
    private static readonly double[][] Chords =
    [
        [220.00, 261.63, 329.63],
        [174.61, 220.00, 261.63],
        [261.63, 329.63, 392.00],
        [196.00, 246.94, 293.66],
    ];

    public static AudioClip Create()
    {
        int barSamples = (int)(BarSeconds * Frequency);
        var samples = new float[barSamples * Chords.Length];
        for (int bar = 0; bar < Chords.Length; bar++)
        {
            for (int i = 0; i < barSamples; i++)
            {
                double t = (double)i / Frequency;
                // Each chord swells in and fades by the bar's end, so the loop's seam is quiet.
                double envelope = Math.Sin(Math.PI * i / barSamples);
                double chord = 0;
                foreach (double note in Chords[bar])
                    chord += Math.Sin(2 * Math.PI * note * t) + 0.3 * Math.Sin(2 * Math.PI * note * 2 * t);
                double pulse = Math.Sin(2 * Math.PI * Chords[bar][0] / 2 * t) * (0.5 + 0.5 * Math.Cos(2 * Math.PI * t * 2));
                samples[bar * barSamples + i] = (float)((chord * 0.07 + pulse * 0.12) * envelope);
            }
        }
        return AudioClip.Create(Name, samples, 1, Frequency);
    }
}
