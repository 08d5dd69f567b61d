/*
 * Turns the bytes of a PNG file into an RGBA pixel array in a single pass over the chunks followed
 * by a single pass over the rows. Decode walks the chunks, fills one Header and joins the IDAT
 * payloads, and the pixel work starts once IEND has been reached. The row stage inflates each row,
 * undoes its filter against the row before it, and writes its pixels to their place in the full
 * image, so a plain image and the seven interlace passes share one loop. The methods pass the
 * Header along and trust the limits ReadHeader enforced, so it must run before anything that
 * computes sizes. Bad input ends in an InvalidDataException, never in a partial image.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Ostrelan.Platform;

/// <summary>
/// Decodes PNG files into RGBA bytes, bottom row first as textures keep them: grey, grey with alpha, RGB, RGBA and
/// palette images of every bit depth, plain or interlaced, with a tRNS transparency chunk. Sixteen-bit samples keep
/// their high byte. A damaged or unsupported file throws <see cref="InvalidDataException"/> saying what is wrong.
/// </summary>
internal static class PngDecoder
{
    /// <summary>The largest image decoded: 64 megapixels, 256 MiB of RGBA.</summary>
    public const long MaxPixels = 64L * 1024 * 1024;

    // Deflate cannot expand its input by more than about 1032 to 1, so data smaller than that share of the raw
    // rows cannot be a whole image.
    private const long MaxInflation = 1032;

    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// Pixels holds Width * Height * 4 bytes. HasAlpha follows from the file's format, not from its
    /// pixels, so an RGBA image that is opaque throughout still reports true.
    /// </summary>
    public readonly record struct Image(int Width, int Height, byte[] Pixels, bool HasAlpha);

    /// <summary>
    /// Filled by Decode as chunks arrive. Palette stays null without a PLTE chunk and Transparency
    /// without a tRNS chunk, and the pixel code reads that null as a meaning of its own.
    /// </summary>
    private sealed class Header
    {
        public int Width;
        public int Height;
        public int BitDepth;
        public int ColorType;
        public bool Interlaced;
        public byte[]? Palette;
        public byte[]? Transparency;

        /// <summary>
        /// The last arm stands for colour type 6 alone, because ReadHeader rejects every type it
        /// does not list.
        /// </summary>
        public int Channels => ColorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };

        public int BitsPerPixel => Channels * BitDepth;
    }

    public static Image Decode(ReadOnlySpan<byte> file)
    {
        if (file.Length < 8 || !file[..8].SequenceEqual(Signature))
            throw new InvalidDataException("not a PNG file (no PNG signature)");
        var header = new Header();
        using var packed = new MemoryStream();
        bool seenHeader = false, seenEnd = false;
        int at = 8;
        while (!seenEnd)
        {
            // A chunk needs at least 12 bytes: 4 of length, 4 of type and 4 of checksum around its
            // data. Running out here means no IEND was met; bytes after IEND are not looked at.
            if (at + 12 > file.Length)
                throw new InvalidDataException("the file is truncated (it ends before its IEND chunk)");
            uint length = BinaryPrimitives.ReadUInt32BigEndian(file.Slice(at, 4));
            // The sum is made in long, since a length near int.MaxValue would wrap an int and slip
            // past the test. The casts to int below rely on this check.
            if (length > int.MaxValue || at + 12 + (long)length > file.Length)
                throw new InvalidDataException("the file is truncated (a chunk runs past its end)");
            var type = file.Slice(at + 4, 4);
            var data = file.Slice(at + 8, (int)length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(file.Slice(at + 8 + (int)length, 4));
            if (ImageConversion.ChunkCrc(type, data) != crc)
                throw new InvalidDataException($"the {ChunkName(type)} chunk is damaged (its checksum does not match)");
            at += 12 + (int)length;
            // Forcing IHDR to come first means the size and colour type are known and checked
            // before any other chunk is taken in.
            if (!seenHeader && !type.SequenceEqual("IHDR"u8))
                throw new InvalidDataException("the file does not start with its IHDR chunk");
            if (type.SequenceEqual("IHDR"u8))
            {
                if (seenHeader)
                    throw new InvalidDataException("the file has two IHDR chunks");
                ReadHeader(data, header);
                seenHeader = true;
            }
            else if (type.SequenceEqual("PLTE"u8))
            {
                if (data.Length == 0 || data.Length % 3 != 0 || data.Length / 3 > 256)
                    throw new InvalidDataException("the palette (PLTE) has a length that is not 1 to 256 colours");
                header.Palette = data.ToArray();
            }
            else if (type.SequenceEqual("tRNS"u8))
            {
                // Stored without a length check, because its layout depends on the colour type;
                // WritePixel tests the length where it reads it.
                header.Transparency = data.ToArray();
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                // The IDAT chunks together form one zlib stream that may be cut at any byte, so
                // they are joined before inflating.
                packed.Write(data);
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                seenEnd = true;
            }
            else if ((type[0] & 0x20) == 0)
            {
                // Ancillary chunks (lower-case first letter) may be skipped; critical ones may not.
                throw new InvalidDataException($"the file needs the chunk {ChunkName(type)}, which this decoder does not know");
            }
        }

        if (header.ColorType == 3 && header.Palette is null)
            throw new InvalidDataException("the palette image has no PLTE chunk");
        if (packed.Length == 0)
            throw new InvalidDataException("the file has no image data (IDAT)");
        long rawSize = RawSize(header);
        // Runs before any pixel memory is reserved. A 4096 x 4096 image of 8-bit RGBA has 4096 *
        // (1 + 16384) = 67,112,960 raw bytes, so fewer than 65,031 packed bytes are refused.
        if (rawSize > packed.Length * MaxInflation + 1024)
            throw new InvalidDataException(
                $"the image data is truncated ({packed.Length} bytes cannot hold {header.Width} x {header.Height} pixels)");
        // Writing left the position at the end, where the inflater would find nothing to read.
        packed.Position = 0;
        return new Image(header.Width, header.Height, ReadPixels(header, packed), header.ColorType is 4 or 6 || header.Transparency is not null);
    }

    private static void ReadHeader(ReadOnlySpan<byte> d, Header h)
    {
        if (d.Length != 13)
            throw new InvalidDataException("the IHDR chunk is not 13 bytes long");
        uint w = BinaryPrimitives.ReadUInt32BigEndian(d), hh = BinaryPrimitives.ReadUInt32BigEndian(d[4..]);
        // Tested while still unsigned, so a huge value cannot turn negative in the cast to int.
        if (w == 0 || hh == 0 || w > 16384 || hh > 16384)
            throw new InvalidDataException($"an image of {w} x {hh} pixels is outside 1 to 16384 on a side");
        // Each side can pass alone and the product still be too large: 16384 x 4096 is exactly the
        // limit, 16384 x 4097 is over it. The cap also keeps the later int arithmetic on row and
        // buffer sizes in range.
        if ((long)w * hh > MaxPixels)
            throw new InvalidDataException($"an image of {w} x {hh} pixels is larger than the limit of {MaxPixels / (1024 * 1024)} megapixels");
        (h.Width, h.Height, h.BitDepth, h.ColorType) = ((int)w, (int)hh, d[8], d[9]);
        bool depthFits = h.ColorType switch
        {
            0 => h.BitDepth is 1 or 2 or 4 or 8 or 16,
            3 => h.BitDepth is 1 or 2 or 4 or 8,
            2 or 4 or 6 => h.BitDepth is 8 or 16,
            _ => throw new InvalidDataException($"colour type {h.ColorType} is not a PNG colour type"),
        };
        if (!depthFits)
            throw new InvalidDataException($"bit depth {h.BitDepth} is not allowed for colour type {h.ColorType}");
        if (d[10] != 0 || d[11] != 0)
            throw new InvalidDataException($"compression method {d[10]} or filter method {d[11]} is not PNG's");
        if (d[12] > 1)
            throw new InvalidDataException($"interlace method {d[12]} is not PNG's");
        h.Interlaced = d[12] == 1;
    }

    /// <summary>
    /// Counts the inflated bytes over all passes: each row is one filter byte plus its packed
    /// samples.
    /// </summary>
    private static long RawSize(Header h)
    {
        long size = 0;
        foreach (var (pw, ph) in Passes(h))
            size += ph * (1 + RowBytes(h, pw));
        return size;
    }

    /// <summary>
    /// Rounds up to whole bytes, as each row starts on a byte boundary: 10 pixels of 2 bits are 20
    /// bits, (20 + 7) / 8 = 3 bytes.
    /// </summary>
    private static int RowBytes(Header h, int width) => (int)((width * (long)h.BitsPerPixel + 7) / 8);

    // Adam7 passes (x, y start and step), or the whole image as one pass.
    private static readonly (int X, int Y, int Dx, int Dy)[] Adam7 =
        [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];

    private static IEnumerable<(int Width, int Height)> Passes(Header h)
    {
        if (!h.Interlaced)
        {
            yield return (h.Width, h.Height);
            yield break;
        }

        foreach (var p in Adam7)
        {
            // Counts the columns and rows a pass touches, rounding up. For a 5 x 3 image the
            // second pass gives (5 - 4 + 7) / 8 = 1 column and 1 row, while the third gives (3 - 4
            // + 7) / 8 = 0 rows. An empty pass has no bytes in the stream, not even filter bytes,
            // so it must be left out.
            int pw = (h.Width - p.X + p.Dx - 1) / p.Dx, ph = (h.Height - p.Y + p.Dy - 1) / p.Dy;
            if (pw > 0 && ph > 0)
                yield return (pw, ph);
        }
    }

    /// <summary>
    /// Inflates the image data a row at a time and turns each row into RGBA as it arrives. The pixel buffer grows
    /// with the rows that came, so a header that promises more than the data brings costs only what was read.
    /// </summary>
    private static byte[] ReadPixels(Header h, Stream packed)
    {
        int stride = h.Width * 4;
        long total = (long)stride * h.Height;
        var pixels = Array.Empty<byte>();
        // The distance in bytes to the matching byte of the pixel on the left, which the filters
        // need: 6 for 16-bit RGB, and 1 where several pixels share a byte.
        int bpp = Math.Max(1, h.BitsPerPixel / 8);
        int pass = 0;
        long read = 0, expected = RawSize(h);
        using (var zlib = new ZLibStream(packed, CompressionMode.Decompress))
        {
            foreach (var (pw, ph) in Passes(h))
            {
                // Passes gives the size and NextPass the placement of the same pass; both skip the
                // same empty passes, which keeps them in step.
                var (x0, y0, dx, dy) = h.Interlaced ? NextPass(h, ref pass) : (0, 0, 1, 1);
                int rowBytes = RowBytes(h, pw);
                // New zeroed buffers for each pass, since the first row of a pass is filtered
                // against a row of zeros and not against the pass before.
                var previous = new byte[rowBytes + 1];
                var row = new byte[rowBytes + 1];
                for (int y = 0; y < ph; y++)
                {
                    int n = ReadRow(zlib, row);
                    read += n;
                    if (n < row.Length)
                        throw new InvalidDataException($"the image data is truncated ({read} of {expected} bytes)");
                    Unfilter(row[0], row.AsSpan(1), previous.AsSpan(1), bpp);
                    int imageY = y0 + y * dy;
                    long end = (long)(imageY + 1) * stride;
                    // Doubling keeps the number of copies low, and the cap at total stops the last
                    // step from overshooting.
                    if (end > pixels.Length)
                        Array.Resize(ref pixels, (int)Math.Min(total, Math.Max(end, 2L * pixels.Length)));
                    var to = pixels.AsSpan(imageY * stride, stride);
                    var samples = row.AsSpan(1);
                    // Spreads the pass's pixels over the full row: in the second pass, x = 1 lands
                    // in column 4 + 1 * 8 = 12, byte 48.
                    for (int x = 0; x < pw; x++)
                        WritePixel(h, samples, x, to.Slice((x0 + x * dx) * 4, 4));
                    (previous, row) = (row, previous);
                }
            }
        }

        if (pixels.Length < total)
            Array.Resize(ref pixels, (int)total);
        // The file's first row is the top; textures keep the bottom row first.
        var swap = new byte[stride];
        // With an odd height the two indexes meet on the middle row, which stays where it is.
        for (int top = 0, bottom = h.Height - 1; top < bottom; top++, bottom--)
        {
            var upper = pixels.AsSpan(top * stride, stride);
            var lower = pixels.AsSpan(bottom * stride, stride);
            upper.CopyTo(swap);
            lower.CopyTo(upper);
            swap.CopyTo(lower);
        }

        return pixels;
    }

    private static int ReadRow(Stream zlib, byte[] row)
    {
        try
        {
            // A stream may hand out fewer bytes than asked for, so this keeps reading until the
            // row is full; a smaller count means the data ended.
            return zlib.ReadAtLeast(row, row.Length, throwOnEndOfStream: false);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"the image data is damaged ({e.Message})");
        }
    }

    /// <summary>
    /// Returns the start and step of the next pass that has pixels and moves the index beyond it.
    /// The loop stays inside the table because ReadPixels calls it once for each pass that Passes
    /// yields.
    /// </summary>
    private static (int, int, int, int) NextPass(Header h, ref int pass)
    {
        while (true)
        {
            var p = Adam7[pass++];
            if (h.Width > p.X && h.Height > p.Y)
                return p;
        }
    }

    /// <summary>
    /// Restores the row in place, left to right, so the bytes to the left are already final when
    /// read. Sums wrap at 256, as PNG's filters expect, and neighbours beyond the left edge count
    /// as 0.
    /// </summary>
    private static void Unfilter(byte filter, Span<byte> row, ReadOnlySpan<byte> up, int bpp)
    {
        switch (filter)
        {
            case 0:
                return;
            case 1:
                for (int i = bpp; i < row.Length; i++)
                    row[i] += row[i - bpp];
                return;
            case 2:
                for (int i = 0; i < row.Length; i++)
                    row[i] += up[i];
                return;
            case 3:
                // The sum is made in int, so its ninth bit survives the halving: 200 and 101 give
                // 150.
                for (int i = 0; i < row.Length; i++)
                    row[i] += (byte)(((i >= bpp ? row[i - bpp] : 0) + up[i]) >> 1);
                return;
            case 4:
                for (int i = 0; i < row.Length; i++)
                {
                    int a = i >= bpp ? row[i - bpp] : 0, b = up[i], c = i >= bpp ? up[i - bpp] : 0;
                    // Picks the neighbour closest to left + up - upper left, with ties going to
                    // left, then up. For a = 10, b = 20, c = 12, p is 18 and the distances are 8,
                    // 2 and 6, so b is added.
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    row[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }

                return;
            default:
                throw new InvalidDataException($"a row has the filter type {filter}, which PNG does not define");
        }
    }

    private static void WritePixel(Header h, ReadOnlySpan<byte> row, int x, Span<byte> to)
    {
        switch (h.ColorType)
        {
            case 0:
            {
                int sample = Sample(row, x, h.BitDepth);
                byte grey = Scale(sample, h.BitDepth);
                to[0] = to[1] = to[2] = grey;
                // The transparent grey is compared with the unscaled sample, so 16-bit greys that
                // share a high byte stay distinct.
                to[3] = h.Transparency is { Length: >= 2 } t && BinaryPrimitives.ReadUInt16BigEndian(t) == sample ? (byte)0 : (byte)255;
                return;
            }
            case 3:
            {
                int index = Sample(row, x, h.BitDepth);
                // Packed indexes can reach beyond a short palette: with 3 colours, index 9 needs
                // byte 29 of 9. Decode has already made sure that a palette exists.
                if (index * 3 + 2 >= h.Palette!.Length)
                    throw new InvalidDataException($"a pixel names palette entry {index}, past the palette's {h.Palette.Length / 3} colours");
                to[0] = h.Palette[index * 3];
                to[1] = h.Palette[index * 3 + 1];
                to[2] = h.Palette[index * 3 + 2];
                // The alpha list may be shorter than the palette; entries it does not reach are
                // opaque.
                to[3] = h.Transparency is { } alpha && index < alpha.Length ? alpha[index] : (byte)255;
                return;
            }
        }

        // Grey with alpha, RGB and RGBA: whole bytes per sample; 16-bit samples keep their high byte.
        int step = h.BitDepth / 8;
        int at = x * h.Channels * step;
        if (h.ColorType == 4)
        {
            to[0] = to[1] = to[2] = row[at];
            to[3] = row[at + step];
            return;
        }

        to[0] = row[at];
        to[1] = row[at + step];
        to[2] = row[at + 2 * step];
        if (h.ColorType == 6)
        {
            to[3] = row[at + 3 * step];
            return;
        }

        to[3] = 255;
        if (h.Transparency is { Length: >= 6 } key)
        {
            bool match = true;
            for (int c = 0; c < 3 && match; c++)
            {
                // Compares both bytes of a 16-bit sample, although only the high one is kept as
                // colour.
                int sample = step == 2 ? BinaryPrimitives.ReadUInt16BigEndian(row[(at + c * 2)..]) : row[at + c];
                match = BinaryPrimitives.ReadUInt16BigEndian(key[(c * 2)..]) == sample;
            }

            if (match)
                to[3] = 0;
        }
    }

    // One sample of a grey or palette row: packed bits for depths below 8, big-endian for 16.
    private static int Sample(ReadOnlySpan<byte> row, int x, int depth) => depth switch
    {
        16 => BinaryPrimitives.ReadUInt16BigEndian(row[(x * 2)..]),
        8 => row[x],
        _ => (row[x * depth / 8] >> (8 - depth - (x * depth % 8))) & ((1 << depth) - 1),
    };

    /// <summary>
    /// Stretches the depth's range to 0 to 255, so its highest value becomes full white: at 2 bits,
    /// sample 2 gives 2 * 255 / 3 = 170.
    /// </summary>
    private static byte Scale(int sample, int depth) => depth switch
    {
        16 => (byte)(sample >> 8),
        8 => (byte)sample,
        _ => (byte)(sample * 255 / ((1 << depth) - 1)),
    };

    private static string ChunkName(ReadOnlySpan<byte> type)
    {
        // The type may come from a damaged file, so bytes outside printable ASCII become '?' to
        // keep the error message readable.
        Span<char> name = stackalloc char[4];
        for (int i = 0; i < 4; i++)
            name[i] = type[i] is >= 0x20 and < 0x7F ? (char)type[i] : '?';
        return new string(name);
    }
}
