using Ostrelan.Platform.Views;

namespace VeskCo.Osk.UI.Views;

/// <summary>A slider view with no behaviour of its own.</summary>
public class ProgressBar : View
{
}
