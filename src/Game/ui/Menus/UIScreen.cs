using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>A screen of the older screen system: its canvas shows it, and while shown it stands on the active-screen list.</summary>
public sealed class UIScreen : Behaviour
{
    private static readonly List<UIScreen> Active = new();

    /// <summary>The shown screens, the last on top.</summary>
    public static IReadOnlyList<UIScreen> ActiveScreens => Active;

    public Canvas? Canvas => GetComponent<Canvas>();

    public void EnableCanvas(bool enable)
    {
        if (Canvas is { } canvas)
            canvas.Enabled = enable;
        Active.Remove(this);
        if (enable)
            Active.Add(this);
    }

    protected override void OnDestroy() => Active.Remove(this);

    internal static void ResetForTests() => Active.Clear();
}
