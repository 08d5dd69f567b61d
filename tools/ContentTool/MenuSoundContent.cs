using System.Text;

namespace Ostrelan.ContentTool;

/// <summary>
/// The menus' "sounds" bundle ("bundles/sounds/"): the general click every menu button plays, a short bright
/// tick with a soft body, and the master mixer's authored group levels. The same bytes on every run.
/// </summary>
public static class MenuSoundContent
{
    public const string ClickName = "UI_general_click_v04";

    public static void AddTo(IDictionary<string, byte[]> files)
    {
        files[$"bundles/sounds/{ClickName}.wav"] = Click();
        files["bundles/sounds/MasterMixer.json"] = Encoding.UTF8.GetBytes(Mixer);
        // The music of the menu and of the three results, each a short loop of chords.
        files["bundles/sounds/MENU.wav"] = Track("MENU", [[196.00, 246.94, 293.66], [164.81, 196.00, 246.94], [130.81, 164.81, 196.00], [146.83, 185.00, 220.00]], 2.0);
        files["bundles/sounds/VICTORY.wav"] = Track("VICTORY", [[261.63, 329.63, 392.00], [349.23, 440.00, 523.25], [392.00, 493.88, 587.33], [261.63, 329.63, 392.00]], 1.5);
        files["bundles/sounds/DEFEAT.wav"] = Track("DEFEAT", [[220.00, 261.63, 329.63], [174.61, 207.65, 261.63], [164.81, 196.00, 246.94], [220.00, 261.63, 329.63]], 2.0);
        files["bundles/sounds/TIE.wav"] = Track("TIE", [[196.00, 261.63, 293.66], [196.00, 246.94, 293.66]], 2.0);
    }

    // Soft chords, one a bar, each swelling in and out so the loop's seam is quiet, over a low pulse.
    private static byte[] Track(string name, double[][] chords, double barSeconds)
    {
        int bar = (int)(barSeconds * WeaponSoundSynth.Frequency);
        var samples = new double[bar * chords.Length];
        var noise = new WeaponSoundSynth.Noise(WeaponSoundSynth.Seed(name));
        for (int b = 0; b < chords.Length; b++)
        {
            for (int i = 0; i < bar; i++)
            {
                double t = (double)i / WeaponSoundSynth.Frequency;
                double envelope = Math.Sin(Math.PI * i / bar);
                double chord = 0;
                foreach (double note in chords[b])
                    chord += Math.Sin(2 * Math.PI * note * t) + 0.25 * Math.Sin(2 * Math.PI * note * 3 * t);
                double pulse = Math.Sin(2 * Math.PI * chords[b][0] / 2 * t) * (0.5 + 0.5 * Math.Cos(2 * Math.PI * t * 2));
                samples[b * bar + i] = (chord * 0.08 + pulse * 0.14 + noise.Next() * 0.004) * envelope;
            }
        }
        return WeaponSoundSynth.Wav(samples);
    }

    // Levels in decibels under "Master": effects at their full level, the menus' taps a little under them.
    private const string Mixer = """
        {
          "groups": [
            { "name": "Master", "volume": 0 },
            { "name": "SFX", "volume": 0 },
            { "name": "UI", "volume": -4 },
            { "name": "Ambience", "volume": -6 },
            { "name": "Music", "volume": -8 }
          ]
        }

        """;

    private static byte[] Click()
    {
        const double length = 0.06;
        var samples = new double[(int)(length * WeaponSoundSynth.Frequency)];
        var noise = new WeaponSoundSynth.Noise(WeaponSoundSynth.Seed(ClickName));
        for (int i = 0; i < samples.Length; i++)
        {
            double t = (double)i / WeaponSoundSynth.Frequency;
            // A high tick over a lower knock, both gone within a few tens of milliseconds.
            double tick = Math.Sin(2 * Math.PI * 3200 * t) * Math.Exp(-t * 160) * 0.45;
            double knock = Math.Sin(2 * Math.PI * 900 * t) * Math.Exp(-t * 70) * 0.35;
            double grit = noise.Next() * Math.Exp(-t * 600) * 0.2;
            samples[i] = (tick + knock + grit) * Math.Min(1, t * 4000);
        }
        return WeaponSoundSynth.Wav(samples);
    }
}
