/// <summary>
/// The local soldier an on-screen control drives, once it is ready; process-wide by design (one local
/// soldier per game process), one slot per kind of control. A listener added later hears the current one at once.
/// </summary>
public abstract class LocalTarget<T> where T : class
{
    private static event Action<T>? _changed;

    public static T? Current { get; private set; }

    public static event Action<T>? Changed
    {
        add
        {
            if (value is null)
                return;
            _changed += value;
            if (Current is { } current)
                value(current);
        }
        remove => _changed -= value;
    }

    public static void Set(T target)
    {
        Current = target;
        _changed?.Invoke(target);
    }

    /// <summary>The soldier is gone; the controls drive nothing until the next one.</summary>
    public static void Clear(T target)
    {
        if (ReferenceEquals(Current, target))
            Current = null;
    }

    internal static void ResetForTests()
    {
        Current = null;
        _changed = null;
    }
}
