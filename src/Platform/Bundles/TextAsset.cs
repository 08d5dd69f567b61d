using System.Text;

namespace Ostrelan.Platform.Bundles;

/// <summary>A text or binary asset: its bytes, and the same bytes read as UTF-8 text.</summary>
public sealed class TextAsset
{
    private readonly byte[] _bytes;
    private string? _text;

    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        _bytes = bytes;
    }

    public string Name { get; }

    public ReadOnlySpan<byte> Bytes => _bytes;

    /// <summary>A copy of the bytes, for callers that keep or change them.</summary>
    public byte[] ToArray() => (byte[])_bytes.Clone();

    public string Text => _text ??= DecodeUtf8(_bytes);

    public override string ToString() => Name;

    /// <summary>UTF-8 without its byte-order mark, which editors add and JSON readers refuse.</summary>
    internal static string DecodeUtf8(ReadOnlySpan<byte> bytes)
    {
        var preamble = Encoding.UTF8.Preamble;
        if (bytes.StartsWith(preamble))
            bytes = bytes[preamble.Length..];
        return Encoding.UTF8.GetString(bytes);
    }
}
