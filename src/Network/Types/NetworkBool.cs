/*
 * Packs a flag as one untagged bit, so reads must follow the order of the writes.
 */
namespace Tavrin.Network.Types;

/// <summary>One bit, 1 for true.</summary>
internal static class NetworkBool
{
    public static void Write(NetworkData data, bool value)
    {
        if (data.RefuseWrite())
            return;
        data.WriteBits(value ? 1UL : 0UL, 1);
    }

    public static bool Read(NetworkData data) => data.ReadBits(1) != 0;
}
