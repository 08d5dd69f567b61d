namespace Tavrin.Network;

internal static class SequenceUtils
{
    /// <summary>
    /// Whether 16-bit sequence <paramref name="s1"/> is newer than <paramref name="s2"/> across the wrap.
    /// Equal values are not newer; at a distance of exactly 32,768 the smaller value counts as newer.
    /// </summary>
    public static bool IsMoreRecent(ushort s1, ushort s2) =>
        (s1 > s2 && s1 - s2 < 32768) || (s2 > s1 && s2 - s1 >= 32768);
}
