using System.Text;

namespace Tavrin.Network.Types;

/// <summary>
/// UTF-8 text behind a length of 8 magnitude bits: at most 255 bytes travel, so a longer text keeps its first
/// 255 bytes (a character cut there reads back as U+FFFD). A missing text is written as the empty one.
/// </summary>
public static class NetworkString
{
    public const int MaxBytes = 255;

    // Strings are coded on the main and the network thread at once: the scratch area lives on each call's stack.
    // The first 256 characters always yield at least 255 bytes, and a surrogate pair cut at character 256
    // starts beyond byte 255, so encoding that prefix gives the same first 255 bytes as the whole text.
    private const int PrefixChars = MaxBytes + 1;

    public static void Write(NetworkData data, string? value)
    {
        if (data.RefuseWrite())
            return;
        if (string.IsNullOrEmpty(value))
        {
            NetworkInt.WriteField(data, 0, 8);
            return;
        }
        Span<byte> scratch = stackalloc byte[PrefixChars * 3];
        ReadOnlySpan<char> chars = value.AsSpan(0, Math.Min(value.Length, PrefixChars));
        int count = Math.Min(Encoding.UTF8.GetBytes(chars, scratch), MaxBytes);
        data.EnsureRoom(9 + count * 8);
        NetworkInt.WriteField(data, count, 8);
        foreach (byte b in scratch[..count])
            data.WriteBits(b, 8);
    }

    /// <summary>Reads a text; a length with its sign bit set cannot come from a writer and fails as malformed.</summary>
    public static string Read(NetworkData data)
    {
        long count = NetworkInt.ReadField(data, 8);
        if (count < 0)
            throw new InvalidDataException($"Invalid string length {count}");
        if (count == 0)
            return string.Empty;
        Span<byte> scratch = stackalloc byte[MaxBytes];
        for (int i = 0; i < count; i++)
            scratch[i] = (byte)data.ReadBits(8);
        return Encoding.UTF8.GetString(scratch[..(int)count]);
    }
}
