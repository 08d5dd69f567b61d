/*
 * Rebuilds a file by replaying a delta's commands against its basis. Both Apply overloads lead to
 * ApplyChecked, which checks the header and then loops over commands until the end command. Pump
 * moves the bytes of copy and data commands alike, writing them to the output and feeding the same
 * bytes to the running SHA-256. Output is written before the final check, so it may be used only
 * once Apply has returned normally.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Ostrelan.Platform.Delta;

/// <summary>
/// Applies a delta of <see cref="FileDelta"/> to its basis, streaming all three files, and checks the result
/// against the length and SHA-256 the delta closes with. A delta that is damaged, meant for another basis, or
/// whose result does not match throws <see cref="InvalidDataException"/>: the output is then not the new file.
/// </summary>
public static class FilePatch
{
    private const int CopyBuffer = 1 << 16;

    public static void Apply(Stream basis, Stream delta, Stream output)
    {
        ArgumentNullException.ThrowIfNull(basis);
        ArgumentNullException.ThrowIfNull(delta);
        ArgumentNullException.ThrowIfNull(output);
        // Copies may jump to any offset, and the header check needs the basis's length.
        if (!basis.CanSeek)
            throw new ArgumentException("The basis must be seekable.", nameof(basis));
        try
        {
            ApplyChecked(basis, delta, output);
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException("The delta ends early.");
        }
    }

    /// <summary>Writes the patched file at <paramref name="outputPath"/> (created or emptied).</summary>
    public static void Apply(string basisPath, string deltaPath, string outputPath)
    {
        using var basis = new FileStream(basisPath, FileMode.Open, FileAccess.Read, FileShare.Read, CopyBuffer);
        using var delta = new FileStream(deltaPath, FileMode.Open, FileAccess.Read, FileShare.Read, CopyBuffer);
        // Opened last, so a missing basis or delta throws before an existing output is emptied.
        using var output = new FileStream(outputPath, FileMode.Create, FileAccess.ReadWrite, FileShare.Read, CopyBuffer);
        Apply(basis, delta, output);
    }

    private static void ApplyChecked(Stream basis, Stream delta, Stream output)
    {
        // Eight bytes of magic, four of block size and eight of basis length. The block size is
        // skipped, as each copy carries its own length.
        Span<byte> head = stackalloc byte[20];
        delta.ReadExactly(head);
        if (!head[..8].SequenceEqual(DeltaFormat.Magic))
            throw new InvalidDataException("Not a delta file.");
        long basisLength = BinaryPrimitives.ReadInt64LittleEndian(head[12..]);
        // A cheap early check; a different basis of the same length is caught only by the final
        // hash.
        if (basisLength != basis.Length)
            throw new InvalidDataException($"The delta is for a basis of {basisLength} bytes, not {basis.Length}.");

        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var buffer = new byte[CopyBuffer];
        // Allocated outside the loop because stackalloc memory is released only when the method
        // returns.
        Span<byte> fields = stackalloc byte[12];
        Span<byte> tail = stackalloc byte[40];
        long written = 0;
        while (true)
        {
            int op = delta.ReadByte();
            switch (op)
            {
                case DeltaFormat.Copy:
                {
                    delta.ReadExactly(fields);
                    long offset = BinaryPrimitives.ReadInt64LittleEndian(fields);
                    int length = BinaryPrimitives.ReadInt32LittleEndian(fields[8..]);
                    // Written as a subtraction because offset + length could overflow. With a
                    // basis of 5000 bytes, offset 4096 passes with length 904 and fails with 905.
                    if (offset < 0 || length < 0 || offset > basisLength - length)
                        throw new InvalidDataException("The delta copies from outside its basis.");
                    basis.Position = offset;
                    written += Pump(basis, length, output, sha, buffer);
                    break;
                }

                case DeltaFormat.Data:
                {
                    delta.ReadExactly(fields[..4]);
                    int length = BinaryPrimitives.ReadInt32LittleEndian(fields);
                    // Pump would skip its loop on a negative length and return it, lowering the
                    // written count; zero is accepted and copies nothing.
                    if (length < 0)
                        throw new InvalidDataException("The delta holds a negative length.");
                    written += Pump(delta, length, output, sha, buffer);
                    break;
                }

                case DeltaFormat.End:
                {
                    delta.ReadExactly(tail);
                    long expectedLength = BinaryPrimitives.ReadInt64LittleEndian(tail);
                    byte[] actual = sha.GetHashAndReset();
                    // Both the byte count and the hash must agree. This case is the only normal
                    // way out of the loop, and delta bytes after it are not read.
                    if (expectedLength != written || !tail[8..].SequenceEqual(actual))
                        throw new InvalidDataException("The patched file does not match the delta's result.");
                    output.Flush();
                    return;
                }

                case -1:
                    // The delta ran out before an end command; Apply turns this into
                    // InvalidDataException.
                    throw new EndOfStreamException();
                default:
                    throw new InvalidDataException($"Unknown delta command {op}.");
            }
        }
    }

    /// <summary>
    /// Copies exactly length bytes or throws, so the return value can be added to the total as it
    /// is. Read may return fewer bytes than asked, hence the loop: with full reads, 150,000 bytes
    /// go as 65,536, 65,536 and 18,928.
    /// </summary>
    private static int Pump(Stream from, int length, Stream to, IncrementalHash sha, byte[] buffer)
    {
        int left = length;
        while (left > 0)
        {
            int read = from.Read(buffer, 0, Math.Min(buffer.Length, left));
            if (read <= 0)
                throw new EndOfStreamException();
            to.Write(buffer, 0, read);
            sha.AppendData(buffer, 0, read);
            left -= read;
        }

        return length;
    }
}
