/*
 * Builds in-memory inputs for bundle tests: image and sound bytes, UTF-8 text, and whole archives.
 * Everything passes one sample of each kind through BundleWriter, the regular way to make a
 * bundle. Zip and Manifest go round the writer, so a test can choose the exact entries and JSON
 * text itself. Nothing is shared between calls, so a test may alter the bytes it gets.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Ostrelan.Platform.Bundles;

namespace Ostrelan.Platform.Tests.Bundles;

/// <summary>Small asset files and hand-made archives for the bundle tests.</summary>
internal static class BundleFixtures
{
    /// <summary>
    /// Only the 8-byte signature and one IHDR chunk (4 length + 4 type + 13 data + 4 checksum = 33
    /// bytes). Bit depth, colour type and checksum stay zero and no pixel data follows, so this
    /// suits readers that want just the size.
    /// </summary>
    public static byte[] Png(int width, int height)
    {
        var d = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(d, 0);
        BinaryPrimitives.WriteUInt32BigEndian(d.AsSpan(8), 13);
        "IHDR"u8.CopyTo(d.AsSpan(12));
        BinaryPrimitives.WriteUInt32BigEndian(d.AsSpan(16), (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(d.AsSpan(20), (uint)height);
        return d;
    }

    /// <summary>A mono 16-bit WAV of <paramref name="frames"/> silent samples at 8 kHz.</summary>
    public static byte[] Wav(int frames)
    {
        // The header takes 44 bytes and each frame 2 more, left at zero for silence: Wav(800) is
        // 1644 bytes, a tenth of a second.
        var d = new byte[44 + frames * 2];
        "RIFF"u8.CopyTo(d);
        // The RIFF size leaves out the tag and the size field itself, so 1644 bytes are written as
        // 1636.
        BinaryPrimitives.WriteUInt32LittleEndian(d.AsSpan(4), (uint)(d.Length - 8));
        "WAVEfmt "u8.CopyTo(d.AsSpan(8));
        BinaryPrimitives.WriteUInt32LittleEndian(d.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(d.AsSpan(20), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(d.AsSpan(22), 1);
        BinaryPrimitives.WriteUInt32LittleEndian(d.AsSpan(24), 8000);
        // Bytes per second: 8000 samples of 2 bytes on one channel. It must change together with
        // the rate, channel count or sample width.
        BinaryPrimitives.WriteUInt32LittleEndian(d.AsSpan(28), 16000);
        BinaryPrimitives.WriteUInt16LittleEndian(d.AsSpan(32), 2);
        BinaryPrimitives.WriteUInt16LittleEndian(d.AsSpan(34), 16);
        "data"u8.CopyTo(d.AsSpan(36));
        BinaryPrimitives.WriteUInt32LittleEndian(d.AsSpan(40), (uint)(frames * 2));
        return d;
    }

    public static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>A bundle of one asset of each kind the platform reads by itself.</summary>
    public static BundleWriter Everything(string name = "everything") =>
        new BundleWriter(name)
            .Add("readme", AssetKind.Text, Utf8("hello"), ".txt")
            .Add("Config", AssetKind.Json, Utf8("{\"speed\": 3}"), ".json")
            .Add("grid", AssetKind.Bytes, new byte[] { 1, 2, 3, 4 }, ".bytes")
            .Add("flag", AssetKind.Texture, Png(4, 2), ".png")
            .Add("beep", AssetKind.Audio, Wav(800), ".wav");

    /// <summary>A zip archive of the given entries, written as is (no checks), to build damaged bundles.</summary>
    public static byte[] Zip(params (string Path, string Content)[] entries)
    {
        using var stream = new MemoryStream();
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (path, content) in entries)
            {
                // Closed on each pass, because an archive in Create mode allows one open entry at
                // a time.
                using var s = zip.CreateEntry(path).Open();
                s.Write(Utf8(content));
            }
        }

        // Read only after the inner using block ends, since disposing the archive writes the
        // central directory.
        return stream.ToArray();
    }

    /// <summary>
    /// The extra text lands straight after the name, so it must bring its own leading comma.
    /// </summary>
    public static string Manifest(string assetsJson, string extra = "") =>
        $"{{\"format\": 1, \"name\": \"b\"{extra}, \"assets\": [{assetsJson}]}}";
}
