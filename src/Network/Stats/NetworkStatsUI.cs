/*
 * Writes the figures of a NetworkStats and a ping into text elements and tints background images
 * by connection state. UpdateStats tints first, then passes each figure to Show, which skips an
 * absent element. No figure is stored here, so an element keeps its last text until the next
 * write.
 */
using System.Globalization;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

namespace Tavrin.Network.Stats;

/// <summary>The overlay's numbers; every element may be absent. The backgrounds turn red while nothing is connected.</summary>
internal sealed class NetworkStatsUI : Behaviour
{
    public Text? MessagesSent { get; set; }

    public Text? PacketsSent { get; set; }

    public Text? BytesSent { get; set; }

    public Text? MessagesResent { get; set; }

    public Text? MessagesReceived { get; set; }

    public Text? PacketsReceived { get; set; }

    public Text? BytesReceived { get; set; }

    public Text? Ping { get; set; }

    public List<Image> BackgroundImages { get; } = new();

    /// <summary>Colours the backgrounds by <paramref name="hasConnections"/>; with connections, shows the sums and the ping.</summary>
    public void UpdateStats(NetworkStats stats, int ping, bool hasConnections)
    {
        if (BackgroundImages.Count > 0)
        {
            foreach (Image image in BackgroundImages)
                image.Color = hasConnections ? Graph.White : Graph.Red;
            // Leaves the texts at their last values while disconnected. The return depends on
            // there being a background: with an empty list the figures are written whatever
            // hasConnections says.
            if (!hasConnections)
                return;
        }
        Show(MessagesSent, stats.MessagesSent);
        Show(PacketsSent, stats.PacketsSent);
        Show(BytesSent, stats.BytesSent);
        Show(MessagesResent, stats.MessagesResent);
        Show(MessagesReceived, stats.MessagesReceived);
        Show(PacketsReceived, stats.PacketsReceived);
        Show(BytesReceived, stats.BytesReceived);
        Show(Ping, ping);
    }

    /// <summary>
    /// Takes a long so that the int ping widens into it; the invariant culture makes 1234567 read
    /// "1234567" under any system locale.
    /// </summary>
    private static void Show(Text? text, long value)
    {
        if (text is not null)
            text.Content = value.ToString(CultureInfo.InvariantCulture);
    }
}
