namespace Ostrelan.Platform.UI;

/// <summary>
/// An on-screen keyboard opened for a text field. Desktops type on their own keyboard, so none is supported;
/// fields then hold keyboard focus instead, and dropping the focus stands in for hiding the keyboard.
/// </summary>
public sealed class TouchScreenKeyboard
{
    public static bool IsSupported => false;

    /// <summary>Whether it shows; setting false hides it.</summary>
    public bool Active { get; set; } = true;
}
