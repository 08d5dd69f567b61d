using VeskCo.Core;

/// <summary>
/// The local soldier an on-screen control drives, once it is ready; one per game session (one local
/// soldier per game process), one slot per kind of control. A listener added later hears the current one at once.
/// </summary>
public abstract class LocalTarget<T> where T : class
{
    private sealed class Slot
    {
        public T? Current;
        public Action<T>? Changed;
    }

    private static Slot S => GameSession.Of<Slot>();

    public static T? Current
    {
        get => S.Current;
        private set => S.Current = value;
    }

    public static event Action<T>? Changed
    {
        add
        {
            if (value is null)
                return;
            S.Changed += value;
            if (Current is { } current)
                value(current);
        }
        remove => S.Changed -= value;
    }

    public static void Set(T target)
    {
        Current = target;
        S.Changed?.Invoke(target);
    }

    /// <summary>The soldier is gone; the controls drive nothing until the next one.</summary>
    public static void Clear(T target)
    {
        if (ReferenceEquals(Current, target))
            Current = null;
    }
}
