namespace Ostrelan.Platform.Delta;

/// <summary>
/// The delta file: the magic "OSKDELT1", the block size (int32) and the basis length (int64); then commands, each
/// one byte and its fields, little-endian: 1 copy (basis offset int64, length int32), 2 data (length int32 and the
/// bytes); and 0, the end, with the result's length (int64) and SHA-256 (32 bytes), which the patch checks.
/// </summary>
internal static class DeltaFormat
{
    public static ReadOnlySpan<byte> Magic => "OSKDELT1"u8;

    public const byte End = 0;
    public const byte Copy = 1;
    public const byte Data = 2;
}
