using System.Buffers.Binary;
using System.IO.Compression;

namespace Ostrelan.Platform;

/// <summary>Readable textures as image files.</summary>
public static class ImageConversion
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>The texture as an 8-bit RGBA PNG file, top row first (the texture's origin is bottom left).</summary>
    public static byte[] EncodeToPNG(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!texture.IsReadable)
            throw new InvalidOperationException($"The texture '{texture.Name}' is not readable.");
        int width = texture.Width, height = texture.Height;
        ReadOnlySpan<byte> pixels = texture.RawPixels;
        var raw = new byte[(width * 4 + 1) * height];
        for (int row = 0; row < height; row++)
        {
            int to = row * (width * 4 + 1);
            raw[to] = 0; // no filter
            pixels.Slice((height - 1 - row) * width * 4, width * 4).CopyTo(raw.AsSpan(to + 1));
        }
        using var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        WriteChunk(file, "IHDR"u8, header);
        using (var packed = new MemoryStream())
        {
            using (var zlib = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
                zlib.Write(raw);
            WriteChunk(file, "IDAT"u8, packed.ToArray());
        }
        WriteChunk(file, "IEND"u8, []);
        return file.ToArray();
    }

    /// <summary>
    /// A readable texture of a PNG file's pixels (RGB24 when the file has no transparency). A damaged, truncated or
    /// unsupported file throws <see cref="InvalidDataException"/> saying what is wrong with it.
    /// </summary>
    public static Texture2D DecodePng(ReadOnlySpan<byte> png, string name = "") =>
        new(PngDecoder.Decode(png)) { Name = name };

    private static void WriteChunk(Stream file, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        file.Write(number);
        file.Write(type);
        file.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(number, ChunkCrc(type, data));
        file.Write(number);
    }

    /// <summary>The CRC-32 a PNG chunk carries over its type and data.</summary>
    internal static uint ChunkCrc(ReadOnlySpan<byte> type, ReadOnlySpan<byte> data) =>
        Crc(Crc(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data)
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
