using System.Globalization;
using System.Text;
using Ostrelan.Platform;
using Ostrelan.Platform.Views;

/// <summary>
/// The navigation stack of the open views, most recent on top: the views flagged <c>AddToStack</c> push
/// themselves when shown and leave, when on top, as they hide. It holds references only.
/// </summary>
public static class ViewStackManager
{
    public static IReadOnlyList<View> ViewStack => Ostrelan.Platform.Views.ViewStack.All;

    /// <summary>Pushes the view; a view already on the stack is pushed again.</summary>
    public static void PushView(View view) => Ostrelan.Platform.Views.ViewStack.Push(view);

    /// <summary>Pops the top, or returns null on an empty stack; with <paramref name="deactivate"/> a window is closed and any other view hidden.</summary>
    public static View? PopView(bool deactivate = true) => Ostrelan.Platform.Views.ViewStack.Pop(deactivate);

    /// <summary>Pops <paramref name="view"/> without hiding it when it is on top; false (nothing changes) otherwise.</summary>
    public static bool PopViewIfTop(View view) => Ostrelan.Platform.Views.ViewStack.PopIfTop(view);

    public static bool HasViewOnStack() => Ostrelan.Platform.Views.ViewStack.HasViewOnStack();

    public static View? Peek() => Ostrelan.Platform.Views.ViewStack.Peek();

    public static void Clear() => Ostrelan.Platform.Views.ViewStack.Clear();

    /// <summary>One warning: a line per view from the top, "View {position}: {object name}".</summary>
    public static void PrintStack()
    {
        var text = new StringBuilder();
        var all = ViewStack;
        for (int i = all.Count - 1, position = 0; i >= 0; i--, position++)
            text.Append(CultureInfo.InvariantCulture, $"View {position}: {all[i].Name}\n");
        PlatformLog.LogWarning(text.ToString());
    }
}
