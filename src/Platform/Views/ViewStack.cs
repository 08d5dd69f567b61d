namespace Ostrelan.Platform.Views;

/// <summary>
/// The views open on top of each other, most recent on top (the navigation stack that the back key walks).
/// It holds references only. One stack per world.
/// </summary>
public static class ViewStack
{
    private sealed class State
    {
        public readonly List<View> Views = new();
    }

    private static List<View> Views => Engine.State<State>().Views;

    public static int Count => Views.Count;

    public static IReadOnlyList<View> All => Views;

    public static bool HasViewOnStack() => Views.Count > 0;

    public static View? Peek() => Views.Count > 0 ? Views[^1] : null;

    /// <summary>Pushes the view (a view already on the stack is pushed again).</summary>
    public static void Push(View view)
    {
        ArgumentNullException.ThrowIfNull(view);
        Views.Add(view);
    }

    /// <summary>Pops the top; with <paramref name="deactivate"/> a window is closed and any other view hidden.</summary>
    public static View? Pop(bool deactivate = true)
    {
        var views = Views;
        if (views.Count == 0)
            return null;
        var top = views[^1];
        views.RemoveAt(views.Count - 1);
        if (deactivate && !top.IsDestroyed)
        {
            if (top is Window window)
                window.Close();
            else
                top.Deactivate();
        }

        return top;
    }

    /// <summary>Pops the view without hiding it if it is on top; false otherwise.</summary>
    public static bool PopIfTop(View view)
    {
        var views = Views;
        if (views.Count == 0 || !ReferenceEquals(views[^1], view))
            return false;
        views.RemoveAt(views.Count - 1);
        return true;
    }

    public static void Clear() => Views.Clear();
}
