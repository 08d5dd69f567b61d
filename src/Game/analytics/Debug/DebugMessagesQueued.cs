#if DEVELOPMENT_TOOLS
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>The place of a developer overlay of the network messages queued; it shows nothing yet.</summary>
public sealed class DebugMessagesQueued : Behaviour
{
    public RectTransform? Rect { get; set; }
}
#endif
