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
