using System.Buffers.Binary;

namespace Ostrelan.Platform.Audio;

public enum AudioClipFormat
{
    /// <summary>Samples the code made (a generated sound).</summary>
    Pcm,
    Wav,
    Ogg,
}

/// <summary>
/// A sound: a WAV or OGG Vorbis file (its length read from its headers, its samples decoded by the audio
/// device) or float samples the code made. Its sample data can be unloaded to save memory and loaded again;
/// a voice already playing an unloaded clip falls silent, and playing the clip again loads it.
/// </summary>
public sealed class AudioClip
{
    private readonly byte[]? _encoded;
    private readonly float[]? _samples;

    private AudioClip(string name, AudioClipFormat format, int channels, int frequency, long sampleFrames, byte[]? encoded, float[]? samples)
    {
        Name = name;
        Format = format;
        Channels = channels;
        Frequency = frequency;
        SampleFrames = sampleFrames;
        _encoded = encoded;
        _samples = samples;
    }

    public string Name { get; }

    public AudioClipFormat Format { get; }

    public int Channels { get; }

    /// <summary>Samples per second.</summary>
    public int Frequency { get; }

    /// <summary>Samples per channel.</summary>
    public long SampleFrames { get; }

    /// <summary>Seconds.</summary>
    public float Length => Frequency > 0 ? (float)SampleFrames / Frequency : 0f;

    public bool IsLoaded { get; private set; } = true;

    /// <summary>The file contents for WAV and OGG clips.</summary>
    public ReadOnlySpan<byte> EncodedData => _encoded;

    /// <summary>Interleaved samples for made clips.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>Frees the sample data on the device; its voices fall silent until it is loaded or played again.</summary>
    public bool UnloadAudioData()
    {
        if (!IsLoaded)
            return false;
        IsLoaded = false;
        return true;
    }

    public bool LoadAudioData()
    {
        if (IsLoaded)
            return false;
        IsLoaded = true;
        return true;
    }

    /// <summary>A clip of samples the code made (interleaved when stereo, each -1 to 1).</summary>
    public static AudioClip Create(string name, float[] samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is < 1 or > 2 || frequency <= 0)
            throw new ArgumentOutOfRangeException(nameof(channels), "A clip has one or two channels and a positive frequency.");
        return new AudioClip(name, AudioClipFormat.Pcm, channels, frequency, samples.Length / channels, null, samples);
    }

    /// <summary>A clip of a WAV or OGG Vorbis file (a bundle asset's bytes); null, logged, when it is neither or is damaged.</summary>
    public static AudioClip? FromEncoded(byte[] data, string name)
    {
        ArgumentNullException.ThrowIfNull(data);
        try
        {
            if (TryReadWav(data, out int channels, out int frequency, out long frames))
                return new AudioClip(name, AudioClipFormat.Wav, channels, frequency, frames, data, null);
            if (TryReadOgg(data, out channels, out frequency, out frames))
                return new AudioClip(name, AudioClipFormat.Ogg, channels, frequency, frames, data, null);
        }
        catch (ArgumentOutOfRangeException)
        {
            // A header that claims more than the file holds: reported below like any other bad file.
        }

        PlatformLog.LogError($"The sound '{name}' is not a readable WAV or OGG Vorbis file.");
        return null;
    }

    public static AudioClip? Load(string path)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            PlatformLog.LogError($"Could not read the sound '{path}': {e.Message}");
            return null;
        }

        return FromEncoded(data, Path.GetFileNameWithoutExtension(path));
    }

    public override string ToString() => Name;

    private static bool TryReadWav(ReadOnlySpan<byte> d, out int channels, out int frequency, out long frames)
    {
        channels = frequency = 0;
        frames = 0;
        if (d.Length < 12 || !d[..4].SequenceEqual("RIFF"u8) || !d.Slice(8, 4).SequenceEqual("WAVE"u8))
            return false;
        int blockAlign = 0;
        int at = 12;
        while (at + 8 <= d.Length)
        {
            var id = d.Slice(at, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(d.Slice(at + 4, 4));
            int body = at + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > d.Length)
                    return false;
                channels = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body + 2, 2));
                frequency = (int)BinaryPrimitives.ReadUInt32LittleEndian(d.Slice(body + 4, 4));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body + 12, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels <= 0 || frequency <= 0 || blockAlign <= 0)
                    return false;
                // A truncated file plays what it holds.
                long available = Math.Min(size, (uint)Math.Max(0, d.Length - body));
                frames = available / blockAlign;
                return true;
            }

            if (size > int.MaxValue)
                return false;
            at = body + (int)size + (int)(size & 1);
        }

        return false;
    }

    private static bool TryReadOgg(ReadOnlySpan<byte> d, out int channels, out int frequency, out long frames)
    {
        channels = frequency = 0;
        frames = 0;
        if (d.Length < 58 || !d[..4].SequenceEqual("OggS"u8))
            return false;
        int segments = d[26];
        int packet = 27 + segments;
        if (packet + 16 > d.Length || d[packet] != 1 || !d.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
            return false;
        channels = d[packet + 11];
        frequency = (int)BinaryPrimitives.ReadUInt32LittleEndian(d.Slice(packet + 12, 4));
        if (channels == 0 || frequency <= 0)
            return false;
        // The last page's granule position is the number of samples per channel.
        for (int i = d.Length - 27; i >= 0; i--)
        {
            if (d[i] == (byte)'O' && d.Slice(i, 4).SequenceEqual("OggS"u8))
            {
                long granule = BinaryPrimitives.ReadInt64LittleEndian(d.Slice(i + 6, 8));
                frames = Math.Max(0, granule);
                return true;
            }
        }

        return false;
    }
}
