using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>Four labels of the network statistics, set in the scene. No behaviour.</summary>
public sealed class NetworkStats : Behaviour
{
    public Text? BytesIn;
    public Text? BytesOut;
    public Text? MessagesIn;
    public Text? MessagesOut;
}
