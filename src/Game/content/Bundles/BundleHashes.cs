using System.Globalization;
using System.IO.Hashing;
using System.Security.Cryptography;

namespace VeskCo.Osk.Loading;

/// <summary>
/// The two content hashes a bundle list promises per file: the 32-bit xxHash with the list's seed as an unsigned
/// decimal number, and the SHA-256 as lowercase hexadecimal. Nothing is installed or loaded before the SHA-256 matches.
/// </summary>
public static class BundleHashes
{
    public const uint Seed = 14396670;

    /// <summary>The read size of the hash worker, small to bound memory.</summary>
    public const int DefaultReadSize = 2048;

    public static string Xxh32(ReadOnlySpan<byte> data) => Format(XxHash32.HashToUInt32(data, unchecked((int)Seed)));

    public static string Sha256(ReadOnlySpan<byte> data) => Convert.ToHexStringLower(SHA256.HashData(data));

    /// <summary>Both hashes of a file, read once in blocks of <paramref name="readSize"/> bytes.</summary>
    public static (string Xxh32, string Sha256) OfFile(string path, int readSize = DefaultReadSize)
    {
        var xxh = new XxHash32(unchecked((int)Seed));
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var buffer = new byte[readSize];
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        int read;
        while ((read = file.Read(buffer, 0, buffer.Length)) > 0)
        {
            xxh.Append(buffer.AsSpan(0, read));
            sha.AppendData(buffer, 0, read);
        }

        return (Format(xxh.GetCurrentHashAsUInt32()), Convert.ToHexStringLower(sha.GetHashAndReset()));
    }

    private static string Format(uint hash) => hash.ToString(CultureInfo.InvariantCulture);
}
