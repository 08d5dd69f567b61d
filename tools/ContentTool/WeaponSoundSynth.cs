using System.Buffers.Binary;

namespace Ostrelan.ContentTool;

/// <summary>
/// Small synthesised weapon sounds, mono 16-bit WAV at 22.05 kHz: a shot's crack and a reload's click sequence.
/// The weapon's id seeds the noise and tunes the pitch, so each weapon sounds a little different and the bytes
/// are the same on every run.
/// </summary>
public static class WeaponSoundSynth
{
    public const int Frequency = 22050;

    /// <summary>A crack of noise over a low thump; bursts are shorter and brighter than single shots.</summary>
    public static byte[] Fire(string weapon, bool burst)
    {
        uint seed = Seed(weapon);
        double tune = 0.85 + (seed % 31) / 100.0;
        double length = burst ? 0.18 : 0.3;
        double decay = burst ? 38 : 22;
        var noise = new Noise(seed);
        var samples = new double[(int)(length * Frequency)];
        double low = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            double t = (double)i / Frequency;
            double n = noise.Next();
            // A one-pole low-pass keeps some body under the crack.
            low += (n - low) * (burst ? 0.5 : 0.3);
            double crack = (n * 0.5 + low * 0.5) * Math.Exp(-t * decay);
            double thump = Math.Sin(2 * Math.PI * 70 * tune * t) * Math.Exp(-t * 14) * 0.6;
            samples[i] = (crack + thump) * Math.Min(1, t * 2000);
        }

        return Wav(samples);
    }

    /// <summary>The reload's clicks in order: when, how high and how loud (magazine out, magazine in, bolt).</summary>
    internal static readonly (double At, double Pitch, double Gain)[] ReloadClicks = { (0.04, 1800.0, 0.5), (0.36, 1200.0, 0.6), (0.6, 2400.0, 0.8) };

    /// <summary>Three clicks: the magazine out, the magazine in, the bolt.</summary>
    public static byte[] Reload(string weapon)
    {
        var (tune, noise) = ReloadVoice(weapon);
        var samples = new double[(int)(0.75 * Frequency)];
        foreach (var (at, pitch, gain) in ReloadClicks)
            AddClick(samples, (int)(at * Frequency), pitch * tune, gain, ref noise);
        return Wav(samples);
    }

    /// <summary>The weapon's own pitch and noise for its reload clicks.</summary>
    internal static (double Tune, Noise Noise) ReloadVoice(string weapon)
    {
        uint seed = Seed(weapon) ^ 0x5bd1e995u;
        return (0.9 + (seed % 23) / 100.0, new Noise(seed));
    }

    /// <summary>A 50 ms click of noise and ring from <paramref name="start"/>, added onto the samples.</summary>
    internal static void AddClick(double[] samples, int start, double pitch, double gain, ref Noise noise)
    {
        for (int i = 0; i < (int)(0.05 * Frequency) && start + i < samples.Length; i++)
        {
            double t = (double)i / Frequency;
            double ring = Math.Sin(2 * Math.PI * pitch * t);
            samples[start + i] += (noise.Next() * 0.6 + ring * 0.4) * gain * Math.Exp(-t * 160);
        }
    }

    internal static byte[] Wav(double[] samples)
    {
        int data = samples.Length * 2;
        var bytes = new byte[44 + data];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + data);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], Frequency);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], Frequency * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], data);
        for (int i = 0; i < samples.Length; i++)
        {
            // Rounded to whole steps, so the last bit of the maths library never shows in the file.
            short v = (short)Math.Clamp(Math.Round(samples[i] * 0.8 * short.MaxValue), short.MinValue, short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], v);
        }

        return bytes;
    }

    internal static uint Seed(string text)
    {
        uint hash = 2166136261u;
        foreach (char c in text)
            hash = (hash ^ c) * 16777619u;
        return hash == 0 ? 1u : hash;
    }

    /// <summary>Xorshift noise in -1..1: the same sequence on every runtime.</summary>
    internal struct Noise(uint state)
    {
        private uint _state = state == 0 ? 1u : state;

        public double Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (double)uint.MaxValue * 2 - 1;
        }
    }
}
