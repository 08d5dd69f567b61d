namespace VeskCo.Osk.Loading;

/// <summary>One "hashes" element of a bundle list: the file, its 32-bit xxHash (decimal), its SHA-256 (hex) and its length.</summary>
public sealed record BundleEntry(string File, string Hash, string Sha256, long Size);
