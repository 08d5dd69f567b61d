using Ostrelan.Platform;
using Ostrelan.Platform.Promises;

namespace VeskCo.DI;

/// <summary>
/// Tells everyone who listens of every player's soldier, also of those that finished loading before
/// the listener arrived: each live player has one promise, resolved when its soldier is ready, and every
/// listener is attached to every promise. Main thread only.
/// </summary>
public sealed class PlayerCreatedPromiseMediator
{
    private readonly List<Action<SceneObject>> listeners = new();
    private readonly Dictionary<SceneObject, Promise<SceneObject>> dispatchers = new(ReferenceEqualityComparer.Instance);

    /// <summary>Adds the listener and attaches it to every player promise; it runs at once for players already dispatched.</summary>
    public void AddListener(Action<SceneObject> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        foreach (var promise in dispatchers.Values.ToArray())
            promise.Then(listener);
    }

    public void RemoveListener(Action<SceneObject> listener)
    {
        if (listener is null)
            return;
        foreach (var promise in dispatchers.Values)
            promise.RemoveListener(listener);
        listeners.Remove(listener);
    }

    /// <summary>Gives the player a promise with every listener attached, unless it has one already.</summary>
    public void AddDispatcher(SceneObject player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (dispatchers.ContainsKey(player))
            return;
        var promise = new Promise<SceneObject>();
        dispatchers[player] = promise;
        foreach (var listener in listeners.ToArray())
            promise.Then(listener);
    }

    /// <summary>Detaches every listener from the player's promise and forgets it.</summary>
    public void RemoveDispatcher(SceneObject player)
    {
        if (player is null || !dispatchers.Remove(player, out var promise))
            return;
        foreach (var listener in listeners)
            promise.RemoveListener(listener);
    }

    /// <summary>Resolves the player's promise, which calls its listeners; a second dispatch is ignored.</summary>
    public void Dispatch(SceneObject player)
    {
        if (player is not null && dispatchers.TryGetValue(player, out var promise))
            promise.Resolve(player);
    }
}
