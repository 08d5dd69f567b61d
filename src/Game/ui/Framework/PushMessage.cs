using System.Collections;

namespace VeskCo.Osk.Data;

/// <summary>The text of a push message of the presence connection; null when its payload has none.</summary>
public sealed class PushMessage
{
    public PushMessage(Hashtable? payload)
    {
        Message = payload?["message"] as string;
    }

    public string? Message { get; }
}
