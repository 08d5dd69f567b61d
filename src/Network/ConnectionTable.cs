namespace Tavrin.Network;

/// <summary>
/// The connections of a transport or manager by id, holding only the current ones: a connection leaves the
/// table once it has ended and its end was announced, so peers that come and go leave nothing behind. Ids
/// count on and are not reused while the table lives, so a late lookup of an ended id finds nothing rather
/// than a newer peer.
/// </summary>
/// <remarks>One thread only, like its owner.</remarks>
internal sealed class ConnectionTable<T> : IReadOnlyCollection<T>
    where T : class
{
    private readonly Dictionary<int, T> _byId = new();
    private readonly Func<T, int> _idOf;

    public ConnectionTable(Func<T, int> idOf) => _idOf = idOf;

    /// <summary>The id the next connection gets.</summary>
    public int NextId { get; private set; }

    public int Count => _byId.Count;

    /// <summary>The connection with the id; throws when the table does not hold it.</summary>
    public T this[int id] => _byId[id];

    public T? Find(int id) => _byId.GetValueOrDefault(id);

    public bool Contains(int id) => _byId.ContainsKey(id);

    public void Add(T connection)
    {
        int id = _idOf(connection);
        _byId.Add(id, connection);
        if (id >= NextId)
            NextId = id + 1;
    }

    public bool Remove(int id) => _byId.Remove(id);

    /// <summary>Empties the table; the ids start again from 0, as for a fresh transport.</summary>
    public void Clear()
    {
        _byId.Clear();
        NextId = 0;
    }

    public Dictionary<int, T>.ValueCollection.Enumerator GetEnumerator() => _byId.Values.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
