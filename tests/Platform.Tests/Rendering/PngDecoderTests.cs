/*
 * Tests PNG decoding, from single files up to textures loaded out of a bundle, with files mostly
 * assembled in memory. Png filters the rows, compresses them and wraps them with Chunk, while
 * HeaderOnly pairs a header with whatever compressed bytes it is given, so the two can disagree.
 * Decoded colours are read through At, which turns top-down rows into the texture's bottom-up
 * ones. Faulty files must throw from DecodePng with a telling message, but loading them as
 * textures records the message in the inherited Errors instead.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Ostrelan.Platform.Bundles;

namespace Ostrelan.Platform.Tests.Rendering;

/// <summary>PNG files made here, row by row, so each colour type, depth, filter and fault can be named exactly.</summary>
public sealed class PngDecoderTests : EngineTest
{
    /// <summary>A PNG of unfiltered rows (top row first), each filtered with its entry of <paramref name="filters"/>.</summary>
    private static byte[] Png(int width, int height, byte colorType, byte depth, byte[][] rows, byte[]? filters = null,
        byte[]? palette = null, byte[]? transparency = null, bool interlaced = false, byte[][][]? passes = null)
    {
        // Bytes 10 and 11 stay zero, the only compression and filter methods PNG defines. Width
        // and height are big-endian, as PNG numbers are.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        (header[8], header[9], header[12]) = (depth, colorType, (byte)(interlaced ? 1 : 0));
        int channels = colorType switch { 0 or 3 => 1, 2 => 3, 4 => 2, _ => 4 };
        // Filters look back by whole bytes, at least one. RGBA at 16 bits gives 4 * 16 / 8 = 8,
        // while 1-bit grey gives 0 and is raised to 1.
        int bpp = Math.Max(1, channels * depth / 8);
        using var raw = new MemoryStream();
        // Each pass filters against its own previous row, zeros before its first.
        int r = 0;
        // The row counter r runs on across passes, so the filter list keeps cycling, while i
        // restarts and with it the previous row. When passes are given, rows is not used.
        foreach (var pass in passes ?? [rows])
        {
            for (int i = 0; i < pass.Length; i++, r++)
            {
                byte filter = filters?[r % filters.Length] ?? 0;
                // The filter byte is written as given, even a value PNG doesn't define, which is
                // how a bad filter type gets into a file.
                raw.WriteByte(filter);
                raw.Write(Filter(filter, pass[i], i > 0 ? pass[i - 1] : new byte[pass[i].Length], bpp));
            }
        }

        using var packed = new MemoryStream();
        // The stream must be disposed before packed is read: only then are the last deflate block
        // and the checksum written.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
            z.Write(raw.ToArray());
        using var file = new MemoryStream();
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(file, "IHDR", header);
        if (palette is not null)
            Chunk(file, "PLTE", palette);
        if (transparency is not null)
            Chunk(file, "tRNS", transparency);
        // An ancillary chunk the decoder has to step over, present in each file built here.
        Chunk(file, "tEXt", "Comment\0skipped"u8.ToArray());
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>
    /// Applies one PNG row filter, the inverse of what the decoder undoes. The neighbours a (left),
    /// b (above) and c (above left) come from unfiltered bytes, and those left of the row's start
    /// count as 0. An unknown type predicts 0 and leaves the bytes unchanged.
    /// </summary>
    private static byte[] Filter(byte type, byte[] row, byte[] up, int bpp)
    {
        var o = new byte[row.Length];
        for (int i = 0; i < row.Length; i++)
        {
            int a = i >= bpp ? row[i - bpp] : 0, b = up[i], c = i >= bpp ? up[i - bpp] : 0;
            // Paeth picks the neighbour nearest to a + b - c, with ties going to a, then b. For a
            // = 10, b = 20, c = 12, p is 18 and the distances are 8, 2 and 6, so b is chosen.
            int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
            int predictor = type switch
            {
                1 => a,
                2 => b,
                3 => (a + b) >> 1,
                4 => pa <= pb && pa <= pc ? a : pb <= pc ? b : c,
                _ => 0,
            };
            // The difference wraps modulo 256, so 5 - 10 is stored as 251 and adding 10 back gives
            // 5.
            o[i] = (byte)(row[i] - predictor);
        }

        return o;
    }

    /// <summary>
    /// Writes length, type, data and CRC. The length counts the data alone, but the CRC covers type
    /// and data. It comes from ImageConversion's own ChunkCrc, so these files can't show an error
    /// in that function by themselves.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var t = System.Text.Encoding.ASCII.GetBytes(type);
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        s.Write(number);
        s.Write(t);
        s.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(number, ImageConversion.ChunkCrc(t, data));
        s.Write(number);
    }

    /// <summary>The decoded pixel at (x, y) counted from the top, as the file writes it.</summary>
    private static (byte R, byte G, byte B, byte A) At(Texture2D texture, int x, int yFromTop)
    {
        // GetPixel counts y from the bottom: in a texture 2 high, row 0 from the top is y = 1.
        var c = texture.GetPixel(x, texture.Height - 1 - yFromTop);
        return (c.R8, c.G8, c.B8, c.A8);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Rgba_rows_decode_under_every_filter_with_the_top_row_last(byte filter)
    {
        // The second row uses (filter + 3) % 5, so over the five cases each filter runs once on a
        // first row, with nothing above it, and once on a second row: 0 pairs with 3, 1 with 4, 2
        // with 0.
        byte[][] rows =
        [
            [10, 20, 30, 255, 200, 100, 50, 128, 0, 0, 0, 0],
            [250, 240, 230, 220, 1, 2, 3, 4, 90, 180, 45, 255],
        ];
        var texture = ImageConversion.DecodePng(Png(3, 2, 6, 8, rows, [filter, (byte)((filter + 3) % 5)]), "t");
        Assert.True(texture.IsReadable);
        Assert.Equal(TextureFormat.RGBA32, texture.Format);
        Assert.Equal((10, 20, 30, 255), At(texture, 0, 0));
        Assert.Equal((200, 100, 50, 128), At(texture, 1, 0));
        Assert.Equal((1, 2, 3, 4), At(texture, 1, 1));
        Assert.Equal((90, 180, 45, 255), At(texture, 2, 1));
    }

    /// <summary>
    /// The expected format is RGBA32 when the file has an alpha channel or a tRNS chunk, otherwise
    /// RGB24. Samples under 8 bits are scaled to the full range, so 4-bit 15 becomes 255. Nine
    /// 1-bit pixels need two bytes, the last being the top bit of the second. The palette row holds
    /// indices 0, 1, 2, 3, and its two-entry tRNS leaves index 3 opaque.
    /// </summary>
    public static TheoryData<string, byte[], (byte, byte, byte, byte), (byte, byte, byte, byte), TextureFormat> ColourTypes() => new()
    {
        // Name, file, first and last pixel of the top row, format.
        { "grey 8 with a transparent key", Png(2, 1, 0, 8, [[7, 200]], transparency: [0, 7]), (7, 7, 7, 0), (200, 200, 200, 255), TextureFormat.RGBA32 },
        { "grey 1 bit, packed past a byte", Png(9, 1, 0, 1, [[0b1000_0000, 0b1000_0000]]), (255, 255, 255, 255), (255, 255, 255, 255), TextureFormat.RGB24 },
        { "grey 4 bit", Png(2, 1, 0, 4, [[0x0F]]), (0, 0, 0, 255), (255, 255, 255, 255), TextureFormat.RGB24 },
        { "grey 16 bit keeps the high byte", Png(2, 1, 0, 16, [[0x12, 0x34, 0xAB, 0xCD]]), (0x12, 0x12, 0x12, 255), (0xAB, 0xAB, 0xAB, 255), TextureFormat.RGB24 },
        { "grey with alpha", Png(2, 1, 4, 8, [[50, 60, 70, 80]]), (50, 50, 50, 60), (70, 70, 70, 80), TextureFormat.RGBA32 },
        { "rgb 8 is opaque", Png(2, 1, 2, 8, [[1, 2, 3, 4, 5, 6]]), (1, 2, 3, 255), (4, 5, 6, 255), TextureFormat.RGB24 },
        { "rgb 16 with a transparent key", Png(2, 1, 2, 16, [[1, 0, 2, 0, 3, 0, 9, 9, 8, 8, 7, 7]], transparency: [1, 0, 2, 0, 3, 0]), (1, 2, 3, 0), (9, 8, 7, 255), TextureFormat.RGBA32 },
        { "rgba 16", Png(1, 1, 6, 16, [[10, 0, 20, 0, 30, 0, 40, 0]]), (10, 20, 30, 40), (10, 20, 30, 40), TextureFormat.RGBA32 },
        { "palette 2 bit with alpha for some entries", Png(4, 1, 3, 2, [[0b00_01_10_11]], palette: [255, 0, 0, 0, 255, 0, 0, 0, 255, 9, 9, 9], transparency: [0, 100]), (255, 0, 0, 0), (9, 9, 9, 255), TextureFormat.RGBA32 },
    };

    [Theory]
    [MemberData(nameof(ColourTypes))]
    public void Each_colour_type_and_depth_becomes_rgba(string name, byte[] file, (byte, byte, byte, byte) first, (byte, byte, byte, byte) last, TextureFormat format)
    {
        var texture = ImageConversion.DecodePng(file, name);
        Assert.Equal(first, At(texture, 0, 0));
        Assert.Equal(last, At(texture, texture.Width - 1, 0));
        Assert.Equal(format, texture.Format);
    }

    [Fact]
    public void An_interlaced_image_gives_the_same_pixels_as_a_plain_one()
    {
        // At 5 x 6 each of the seven passes has pixels: 1, 1, 2, 2, 3, 6 and 15, together 30.
        const int w = 5, h = 6;
        var rows = new byte[h][];
        for (int y = 0; y < h; y++)
        {
            rows[y] = new byte[w * 3];
            for (int x = 0; x < w; x++)
                (rows[y][x * 3], rows[y][x * 3 + 1], rows[y][x * 3 + 2]) = ((byte)(x * 40), (byte)(y * 40), (byte)(x * y));
        }

        // The seven Adam7 passes, each the sub-image of its start and step.
        (int X, int Y, int Dx, int Dy)[] adam7 = [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];
        var passes = new List<byte[][]>();
        foreach (var (x0, y0, dx, dy) in adam7)
        {
            var pass = new List<byte[]>();
            for (int y = y0; y < h; y += dy)
            {
                var line = new List<byte>();
                for (int x = x0; x < w; x += dx)
                    line.AddRange(rows[y].AsSpan(x * 3, 3).ToArray());
                // PNG leaves out empty passes altogether, without even a filter byte. At width 4,
                // for example, the second pass, starting at x = 4, would have none.
                if (line.Count > 0)
                    pass.Add([.. line]);
            }

            if (pass.Count > 0)
                passes.Add([.. pass]);
        }

        var plain = ImageConversion.DecodePng(Png(w, h, 2, 8, rows, [4]));
        // With twelve pass rows sharing three filters, the second pass opens with Paeth and the
        // third with Average, so a previous row carried over between passes would spoil the
        // result.
        var interlaced = ImageConversion.DecodePng(Png(w, h, 2, 8, rows, [1, 4, 3], interlaced: true, passes: [.. passes]));
        Assert.Equal(plain.RawPixels.ToArray(), interlaced.RawPixels.ToArray());
        // Equal buffers could still both be wrong, so one pixel is pinned: 4 * 40, 5 * 40 and 4 *
        // 5.
        Assert.Equal((160, 200, 20, 255), At(interlaced, 4, 5));
    }

    [Fact]
    public void A_texture_written_as_png_reads_back_the_same()
    {
        var texture = new Texture2D(7, 3);
        // The fixed seed keeps the 7 * 3 = 21 colours the same on each run.
        var random = new Random(5);
        var colors = Enumerable.Range(0, 21).Select(_ => Color.FromBytes((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256))).ToArray();
        texture.SetPixels(colors);
        var back = ImageConversion.DecodePng(ImageConversion.EncodeToPNG(texture));
        Assert.Equal(texture.RawPixels.ToArray(), back.RawPixels.ToArray());
    }

    /// <summary>
    /// Pairs each broken file with a part of the message it must cause. The IEND chunk is 12 bytes
    /// (length, type, CRC), so cutting 12 leaves the image data whole. A three-byte palette has one
    /// entry, which puts index 3 out of range.
    /// </summary>
    public static TheoryData<string, byte[], string> Faults()
    {
        var good = Png(2, 2, 6, 8, [new byte[8], new byte[8]]);
        // The signature, length and type fill bytes 0 to 15, the 13 header bytes reach 28 and the
        // CRC takes 29 to 32. Changing byte 30 makes the stored CRC disagree with the chunk.
        var badCrc = (byte[])good.Clone();
        badCrc[30] ^= 1; // inside the IHDR data
        // The header says two rows, but the complete zlib stream inflates to 9 bytes instead of
        // 18.
        var shortData = Png(2, 2, 6, 8, [new byte[8]]);
        var unknownFilter = (byte[])good.Clone();
        return new TheoryData<string, byte[], string>
        {
            { "a JPEG", [0xFF, 0xD8, 0xFF, 0xE0, 0, 0], "not a PNG file" },
            { "cut in its image data", good[..^30], "truncated" },
            { "cut before IEND", good[..^12], "truncated (it ends before its IEND chunk)" },
            { "a changed byte", badCrc, "the IHDR chunk is damaged" },
            { "image data for one row of two", shortData, "the image data is truncated" },
            { "a row filter of 7", Png(1, 1, 0, 8, [[1]], [7]), "filter type 7" },
            { "16-bit palette", Png(1, 1, 3, 16, [[0, 0]], palette: [1, 2, 3]), "bit depth 16 is not allowed for colour type 3" },
            { "a palette index past its end", Png(1, 1, 3, 8, [[3]], palette: [1, 2, 3]), "palette entry 3" },
            { "a palette image without its palette", Png(1, 1, 3, 8, [[0]]), "no PLTE chunk" },
        };
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_damaged_or_unsupported_file_is_refused_saying_why(string name, byte[] file, string expected)
    {
        var e = Assert.Throws<InvalidDataException>(() => ImageConversion.DecodePng(file, name));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_readable_bundle_texture_has_pixels_and_a_damaged_one_stays_encoded_with_its_error()
    {
        var png = Png(2, 1, 2, 8, [[255, 0, 0, 0, 0, 255]]);
        // The cut of 20 bytes removes IEND and the last 8 bytes of the IDAT chunk, leaving the
        // header intact, so the size can still be read.
        var bundle = AssetBundle.LoadFromMemory(new BundleWriter("maps")
            .Add("splat", AssetKind.Texture, png, ".png", readable: true)
            .Add("cut", AssetKind.Texture, png[..^20], ".png", readable: true)
            .Add("plain", AssetKind.Texture, png, ".png")
            .ToArray())!;
        Assert.Equal([true, true, false], bundle.Assets.Select(a => a.Readable));

        var splat = bundle.LoadAsset<Texture2D>("splat")!;
        Assert.True(splat.IsReadable);
        Assert.Equal(Color.Blue, splat.GetPixel(1, 0));
        Assert.False(bundle.LoadAsset<Texture2D>("plain")!.IsReadable);
        // This must come before "cut" is loaded, since that load adds an error. It also shows that
        // opening a bundle with a damaged texture reports nothing yet.
        Assert.Empty(Errors);

        var cut = bundle.LoadAsset<Texture2D>("cut")!;
        Assert.False(cut.IsReadable);
        Assert.Equal((2, 1), (cut.Width, cut.Height));
        Assert.Contains(Errors, e => e.Contains("The image 'cut' cannot be made readable: the file is truncated", StringComparison.Ordinal));
    }

    [Fact]
    public void A_manifest_marking_a_sound_readable_is_refused()
    {
        byte[] json = """{ "format": 1, "name": "b", "assets": [ { "name": "s", "type": "audio", "path": "assets/0000.wav", "readable": true } ] }"""u8.ToArray();
        var e = Assert.Throws<BundleFormatException>(() => BundleManifest.Parse(json));
        Assert.Contains("marked readable but is not a texture", e.Message, StringComparison.Ordinal);
    }

    /// <summary>A file of only a header (no usable image data) claiming the given size.</summary>
    private static byte[] HeaderOnly(int width, int height, byte colorType, byte depth, byte[] packed)
    {
        // The interlace byte stays zero and no PLTE chunk is written, so this suits only plain
        // images without a palette.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        (header[8], header[9]) = (depth, colorType);
        using var file = new MemoryStream();
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", packed);
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    private static byte[] Deflate(byte[] raw)
    {
        // As in Png, the compressor is disposed first so that the stream is complete when copied.
        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
            z.Write(raw);
        return packed.ToArray();
    }

    /// <summary>
    /// 8192 x 8192 is exactly 64 * 1024 * 1024 pixels and passes the size limit, so the third file
    /// reaches the check on its data. One more column, 8193, is refused by the limit itself.
    /// </summary>
    public static TheoryData<string, byte[], string> OversizedFiles() => new()
    {
        // 69 bytes whose header claims 16384 x 16384 at 16 bits per channel.
        { "a huge 16-bit header", HeaderOnly(16384, 16384, 6, 16, Deflate([0])), "larger than the limit of 64 megapixels" },
        { "just past the limit", HeaderOnly(8193, 8192, 0, 8, Deflate([0])), "larger than the limit" },
        // Within the limit, but a few bytes cannot inflate to 256 MiB of rows.
        { "a big image in a few bytes", HeaderOnly(8192, 8192, 6, 8, Deflate(new byte[100])), "cannot hold 8192 x 8192 pixels" },
    };

    [Theory]
    [MemberData(nameof(OversizedFiles))]
    public void A_file_claiming_more_pixels_than_allowed_or_than_its_data_holds_is_refused(string name, byte[] file, string expected)
    {
        var e = Assert.Throws<InvalidDataException>(() => ImageConversion.DecodePng(file, name));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        // The same file loaded as a texture must not throw: the reason goes to Errors, and the
        // result may be null or a texture that isn't readable.
        var texture = Texture2D.FromEncoded(file, name, readable: true);
        Assert.False(texture?.IsReadable ?? false);
        Assert.Contains(Errors, l => l.Contains($"The image '{name}' cannot be made readable", StringComparison.Ordinal) && l.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Pixels_are_allocated_as_rows_arrive_not_from_the_header()
    {
        // The header promises 8192 x 8192 RGBA (256 MiB decoded); the deflate stream holds 64 rows, padded
        // past its end so the data looks large enough to hold the image.
        const int width = 8192;
        var rows = Deflate(new byte[64 * (1 + width * 4)]);
        // Deflate shrinks data by about 1032 to 1 at best, so the 268,443,648 bytes of rows need
        // some 260,000 compressed bytes. The 300,000 zeros exceed that, and the decoder gets past
        // its plausibility check to the inflating.
        var packed = rows.Concat(new byte[300_000]).ToArray();
        var file = HeaderOnly(width, width, 6, 8, packed);
        // Read after the file is built, so that its buffers aren't counted. The counter only
        // grows, whatever is collected, and covers this thread alone.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<InvalidDataException>(() => ImageConversion.DecodePng(file, "bomb"));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Contains("the image data is truncated", e.Message, StringComparison.Ordinal);
        // The 64 rows inflate to about 2 MiB. The bound of 32 MiB leaves room for growing buffers
        // but fails if the full 256 MiB is reserved up front.
        Assert.True(allocated < 32L * 1024 * 1024, $"{allocated} bytes were allocated for 64 rows of data.");
    }
}
