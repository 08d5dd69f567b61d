/*
 * Carries a byte as a bare 8-bit field, with no length or tag.
 */
namespace Tavrin.Network.Types;

/// <summary>The 8 bits of a byte.</summary>
internal static class NetworkByte
{
    public static void Write(NetworkData data, byte value)
    {
        if (data.RefuseWrite())
            return;
        data.WriteBits(value, 8);
    }

    /// <summary>
    /// Only eight bits are requested, so the narrowing cast loses nothing.
    /// </summary>
    public static byte Read(NetworkData data) => (byte)data.ReadBits(8);
}
