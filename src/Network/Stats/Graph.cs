using Ostrelan.Platform;
using Ostrelan.Platform.UI;

namespace Tavrin.Network.Stats;

/// <summary>
/// A scrolling bar graph in a small texture: a magenta scale marker in the five leftmost columns, one bar per
/// display period, newest at the right. Pixels run row by row from the bottom-left corner.
/// </summary>
internal abstract class Graph : Behaviour
{
    public static readonly Color Green = new(0, 1, 0, 1);
    public static readonly Color Blue = new(0, 0, 1, 1);
    public static readonly Color Red = new(1, 0, 0, 1);
    public static readonly Color Magenta = new(1, 0, 1, 1);
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);

    private const int MarkerColumns = 5;

    private Color[] _pixels = Array.Empty<Color>();

    public int Width { get; set; } = 120;

    public int Height { get; set; } = 40;

    public Texture2D? Texture { get; private set; }

    /// <summary>Counts per pixel row.</summary>
    public int Scale { get; private set; } = 1;

    public float AverageScale { get; private set; } = 1;

    /// <summary>Where the texture shows; may be absent (the graph is then only kept).</summary>
    public RawImage? Image { get; set; }

    protected override void Start() => EnsureTexture();

    /// <summary>Creates the texture at the graph's size, cleared, once.</summary>
    protected void EnsureTexture()
    {
        if (Texture is not null)
            return;
        Width = Math.Max(MarkerColumns + 1, Width);
        Height = Math.Max(1, Height);
        Texture = new Texture2D(Width, Height, FilterMode.Point) { Name = GetType().Name };
        _pixels = new Color[Width * Height];
        Array.Fill(_pixels, Clear);
        if (Image is not null)
            Image.Texture = Texture;
        Apply();
    }

    public int GetCol(int i) => i % Width;

    public int GetRow(int i) => i / Width;

    public int GetIndex(int x, int y) => x + y * Width;

    /// <summary>The pixel the graph holds (its own copy; the texture gets it on <see cref="Apply"/>).</summary>
    public Color GetPixel(int x, int y) => _pixels[GetIndex(x, y)];

    /// <summary>Grows the scale at once when a value no longer fits; shrinks it when the running average falls below half.</summary>
    public void UpdateScale(int currentHeight)
    {
        int s = Math.Max((int)MathF.Floor(currentHeight / (float)Height) + 1, 1);
        AverageScale = s / 10f + AverageScale * 9 / 10f;
        if (s > Scale || AverageScale / Scale < 0.5f)
        {
            Scale = s;
            AverageScale = s;
        }
    }

    /// <summary>Scrolls the bars one column to the left, redraws the marker and clears the newest column.</summary>
    public void ShiftGraph()
    {
        EnsureTexture();
        float marker = Height / (float)Scale;
        for (int i = 0; i < _pixels.Length; i++)
        {
            int column = GetCol(i);
            if (column < MarkerColumns)
                _pixels[i] = GetRow(i) <= marker ? Magenta : Clear;
            else if (column == Width - 1)
                _pixels[i] = Clear;
            else
                _pixels[i] = _pixels[i + 1];
        }
    }

    public void ClearGraph()
    {
        EnsureTexture();
        Array.Fill(_pixels, Clear);
    }

    /// <summary>Colours the rightmost column from the bottom: each row takes the colour <paramref name="rowColor"/> gives it.</summary>
    protected void DrawNewest(Func<int, Color> rowColor)
    {
        for (int y = 0; y < Height; y++)
            _pixels[GetIndex(Width - 1, y)] = rowColor(y);
    }

    /// <summary>Uploads the pixels.</summary>
    public void Apply()
    {
        if (Texture is null)
            return;
        Texture.SetPixels(_pixels);
        Texture.Apply();
    }
}

/// <summary>Sent traffic: packets green, further messages blue, resent messages red on top.</summary>
internal sealed class SendGraph : Graph
{
    public void UpdateGraph(int messages, int packets, int resent)
    {
        UpdateScale(messages + resent);
        ShiftGraph();
        int m = messages / Scale, p = packets / Scale, r = resent / Scale;
        DrawNewest(y => y < p ? Green : y < m ? Blue : y < m + r ? Red : Clear);
        Apply();
    }
}

/// <summary>Received traffic: packets green, further messages blue.</summary>
internal sealed class ReceiveGraph : Graph
{
    public void UpdateGraph(int messages, int packets)
    {
        UpdateScale(messages);
        ShiftGraph();
        int m = messages / Scale, p = packets / Scale;
        DrawNewest(y => y < p ? Green : y < m ? Blue : Clear);
        Apply();
    }
}
