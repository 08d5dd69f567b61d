/// <summary>
/// The callbacks of one match-manager event, raised in subscription order. An event that also tells of
/// something already past calls a late subscriber once, at once, and keeps no subscription for it.
/// </summary>
internal sealed class GameManagerEventList
{
    private readonly List<GameManagerEvent> _callbacks = new();

    /// <summary>Calls the callback with <paramref name="past"/> when there is one; otherwise keeps it.</summary>
    public void AddOrReplay(GameManagerEvent? callback, GameManager? past)
    {
        if (callback is null)
            return;
        if (past is not null)
            callback(past);
        else
            _callbacks.Add(callback);
    }

    public void Add(GameManagerEvent? callback)
    {
        if (callback is not null)
            _callbacks.Add(callback);
    }

    public void Remove(GameManagerEvent? callback)
    {
        if (callback is not null)
            _callbacks.Remove(callback);
    }

    public bool HasSubscribers => _callbacks.Count > 0;

    public void Raise(GameManager manager)
    {
        foreach (GameManagerEvent callback in _callbacks.ToArray())
            callback(manager);
    }

    public void Clear() => _callbacks.Clear();
}
