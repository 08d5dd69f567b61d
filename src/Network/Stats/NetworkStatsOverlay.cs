/*
 * Builds the traffic overlay as one object tree and returns the NetworkStats that drives it. The
 * root object carries the canvas, the text holder, the sampler and both graphs, while the panel
 * below it holds only the visible texts and images. Create wires these together: NetworkStats
 * samples the manager each frame and pushes its sums into the NetworkStatsUI fields and the two
 * graphs assigned here. Positions are fixed numbers measured from the panel's top-left corner, so
 * resizing one block means moving its neighbours by hand.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

namespace Tavrin.Network.Stats;

/// <summary>Builds the statistics overlay: a canvas in the top-right corner with the numbers and both graphs.</summary>
public static class NetworkStatsOverlay
{
    public const string ObjectName = "Network Stats";

    private const float PanelWidth = 470;
    private const float PanelHeight = 322;
    /// <summary>
    /// Texture columns, not screen units: at GraphZoom 2 a graph shows 210 units wide. Graph keeps
    /// five columns for its scale marker, which leaves 100 for bars.
    /// </summary>
    private const int GraphWidth = 105;
    private const int GraphHeight = 40;
    private const float GraphZoom = 2;

    private static readonly Color PanelColor = new(0.05f, 0.07f, 0.1f, 0.82f);
    private static readonly Color LabelColor = new(0.72f, 0.76f, 0.82f, 1);
    private static readonly Color GraphBackColor = new(0.12f, 0.14f, 0.18f, 1);

    /// <summary>The overlay for <paramref name="manager"/>, hidden until <see cref="NetworkStats.Activate"/>.</summary>
    public static NetworkStats Create(NetworkManager manager, Transform? parent = null)
    {
        RectTransform root = RectTransform.Create(ObjectName, parent);
        Canvas canvas = root.SceneObject.AddComponent<Canvas>();
        canvas.SortingOrder = 900;
        canvas.RaycastEnabled = false;
        root.SceneObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1280, 720);

        RectTransform panel = RectTransform.Create("Panel", root.Transform);
        // Anchors and pivot all sit at the top-right corner, so the negative offset below leaves a
        // 12-unit margin to both edges.
        panel.AnchorMin = panel.AnchorMax = panel.Pivot = Vector2.One;
        panel.SizeDelta = new Vector2(PanelWidth, PanelHeight);
        panel.AnchoredPosition = new Vector2(-12, -12);
        panel.SceneObject.AddComponent<Image>().Color = PanelColor;

        NetworkStatsUI ui = root.SceneObject.AddComponent<NetworkStatsUI>();
        // The strip along the top turns red while no peer is connected.
        ui.BackgroundImages.Add(Place(panel, "Status", 0, 0, PanelWidth, 5).SceneObject.AddComponent<Image>());
        Label(panel, "NETWORK", 14, 10, 300, 26, 20, Color.White, FontStyle.Bold);

        Label(panel, "SENT", 14, 42, 200, 20, 15, LabelColor, FontStyle.Bold);
        ui.MessagesSent = Row(panel, "Messages", 14, 64);
        ui.PacketsSent = Row(panel, "Packets", 14, 86);
        ui.BytesSent = Row(panel, "Bytes", 14, 108);
        ui.MessagesResent = Row(panel, "Resent", 14, 130);

        Label(panel, "RECEIVED", 244, 42, 200, 20, 15, LabelColor, FontStyle.Bold);
        ui.MessagesReceived = Row(panel, "Messages", 244, 64);
        ui.PacketsReceived = Row(panel, "Packets", 244, 86);
        ui.BytesReceived = Row(panel, "Bytes", 244, 108);
        ui.Ping = Row(panel, "Ping (ms)", 244, 130);

        // Goes on the object that holds the canvas, because NetworkStats.Awake looks the canvas up
        // there to hide it and Activate shows the same one.
        NetworkStats stats = root.SceneObject.AddComponent<NetworkStats>();
        stats.NetworkManager = manager;
        stats.StatsUI = ui;
        stats.SendGraph = GraphAt<SendGraph>(root, panel, "Send", 14, 162);
        stats.ReceiveGraph = GraphAt<ReceiveGraph>(root, panel, "Receive", 244, 162);
        // The colour tags are lighter shades of the green, blue, red and magenta that the graphs
        // draw with; change both together.
        Label(panel, "<color=#33FF33FF>packets</color>   <color=#6A6AFFFF>messages</color>   <color=#FF4040FF>resent</color>   <color=#FF40FFFF>scale</color>",
            14, 294, 440, 20, 14, LabelColor, FontStyle.Normal);
        return stats;
    }

    /// <summary>
    /// Width, Height and Image must be set before the graph's first EnsureTexture, which creates
    /// the texture once from them. The backing is 4 units larger and the image sits 2 units in,
    /// leaving an even border: for y = 162 the backing spans 186 to 270 and the image 188 to 268.
    /// </summary>
    private static T GraphAt<T>(RectTransform root, RectTransform panel, string title, float x, float y) where T : Graph, new()
    {
        Label(panel, title.ToUpperInvariant(), x, y, 210, 20, 15, LabelColor, FontStyle.Bold);
        float width = GraphWidth * GraphZoom, height = GraphHeight * GraphZoom;
        Place(panel, title + " Back", x, y + 24, width + 4, height + 4).SceneObject.AddComponent<Image>().Color = GraphBackColor;
        RawImage image = Place(panel, title + " Graph", x + 2, y + 26, width, height).SceneObject.AddComponent<RawImage>();
        T graph = root.SceneObject.AddComponent<T>();
        graph.Width = GraphWidth;
        graph.Height = GraphHeight;
        graph.Image = image;
        return graph;
    }

    /// <summary>
    /// Returns only the value text, since the caption never changes. The value is right-aligned and
    /// ends at x + 210, the width of a graph.
    /// </summary>
    private static Text Row(RectTransform panel, string label, float x, float y)
    {
        Label(panel, label, x, y, 110, 20, 16, LabelColor, FontStyle.Normal);
        Text value = Label(panel, "0", x + 110, y, 100, 20, 16, Color.White, FontStyle.Normal);
        value.Alignment = TextAnchor.UpperRight;
        return value;
    }

    private static Text Label(RectTransform panel, string content, float x, float y, float width, float height, float size, Color color, FontStyle style)
    {
        // The content also names the object, so names repeat, as with the "0" of each row.
        Text text = Place(panel, content, x, y, width, height).SceneObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.FontStyle = style;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        return text;
    }

    /// <summary>A rectangle at (x, y) from the panel's top-left corner, y downward.</summary>
    private static RectTransform Place(RectTransform panel, string name, float x, float y, float width, float height)
    {
        RectTransform rect = RectTransform.Create(name, panel.Transform);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0, 1);
        rect.SizeDelta = new Vector2(width, height);
        // Offsets grow upward from the anchor, hence the negated y.
        rect.AnchoredPosition = new Vector2(x, -y);
        return rect;
    }
}
