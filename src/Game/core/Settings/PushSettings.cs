using Ostrelan.Platform;

namespace VeskCo.Utils;

/// <summary>Sends the changed settings to the backend when a control (a screen's back button, say) calls <see cref="Push"/>.</summary>
public sealed class PushSettings : Behaviour
{
    public void Push() => Settings.Push();
}
