namespace Tavrin.Network;

/// <summary>An item that knows its place in a <see cref="LiveList"/>, so it leaves the list in constant time.</summary>
internal interface ILiveListed
{
    /// <summary>Index in the list; −1 when not in it.</summary>
    int LiveIndex { get; set; }
}

/// <summary>
/// The connections still connected, apart from the list of every connection ever made: what per-tick walks and
/// broadcasts visit. Order does not matter, so an item leaves by taking the last one into its place.
/// </summary>
internal static class LiveList
{
    public static void Add<T>(List<T> list, T item)
        where T : class, ILiveListed
    {
        item.LiveIndex = list.Count;
        list.Add(item);
    }

    public static void Remove<T>(List<T> list, T item)
        where T : class, ILiveListed
    {
        int index = item.LiveIndex;
        if ((uint)index < (uint)list.Count && ReferenceEquals(list[index], item))
        {
            T moved = list[^1];
            list[index] = moved;
            moved.LiveIndex = index;
            list.RemoveAt(list.Count - 1);
        }
        item.LiveIndex = -1;
    }
}
