namespace Ostrelan.Platform.Diagnostics;

/// <summary>
/// Marks a build that UI test drivers may attach to. Its presence is the switch; the drivers find
/// screens and press buttons through the canvas UI's own event system.
/// </summary>
public sealed class AutomationAgent : Behaviour
{
}
