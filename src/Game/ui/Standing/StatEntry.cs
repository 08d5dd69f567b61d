using Ostrelan.Platform.Views;

namespace VeskCo.Osk.UI.Views;

/// <summary>One row of the comparison popup's template; its statistics view does the work.</summary>
public class StatEntry : View;
