namespace Ostrelan.Platform.UI;

/// <summary>
/// A list of listeners a widget calls (a button's click, a slider's value). Listeners run in the order they
/// were added; one that throws is logged and the rest still run. Adding during a call takes effect next call.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var listener in _listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                PlatformLog.LogException(e);
            }
        }
    }
}

/// <summary>A list of listeners that take a value; see <see cref="UIEvent"/>.</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var listener in _listeners.ToArray())
        {
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                PlatformLog.LogException(e);
            }
        }
    }
}
