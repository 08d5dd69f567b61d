using System.Numerics;
using Ostrelan.Platform.UI;

namespace Ostrelan.Platform;

/// <summary>What one camera draws in a frame: its matrices, rectangle and target, and its sorted draws.</summary>
public sealed class CameraPass
{
    internal DrawItem[] ItemArray = new DrawItem[256];
    internal ulong[] Keys = new ulong[256];

    public Camera Camera { get; internal set; } = null!;

    public Matrix4x4 View { get; internal set; }

    public Matrix4x4 Projection { get; internal set; }

    public Matrix4x4 ViewProjection { get; internal set; }

    public Frustum Frustum { get; internal set; }

    public Vector3 Position { get; internal set; }

    /// <summary>Pixels on the target, origin bottom left.</summary>
    public Rect PixelRect { get; internal set; }

    public RenderTexture? Target { get; internal set; }

    /// <summary>
    /// For a camera that clears its whole target to a colour: the pixels (origin bottom left, whole ones) its draws
    /// can reach, empty when it draws nothing; null when not known, or when it clears otherwise.
    /// </summary>
    public Rect? DrawnRect { get; internal set; }

    public int Count { get; internal set; }

    /// <summary>Renderers left out by their bounds, layer or level of detail.</summary>
    public int Culled { get; internal set; }

    /// <summary>The draws, opaque ones grouped by shader, material and mesh, then blended ones far to near.</summary>
    public ReadOnlySpan<DrawItem> Items => ItemArray.AsSpan(0, Count);

    internal void Add(in DrawItem item, ulong key)
    {
        if (Count == ItemArray.Length)
        {
            Array.Resize(ref ItemArray, Count * 2);
            Array.Resize(ref Keys, Count * 2);
        }

        ItemArray[Count] = item;
        Keys[Count] = key;
        Count++;
    }

    /// <summary>Drops the blended draws added from <paramref name="start"/> on (they cast no shadow).</summary>
    internal void DropTransparentFrom(int start)
    {
        int write = start;
        for (int read = start; read < Count; read++)
        {
            if (ItemArray[read].Material.IsTransparent)
                continue;
            ItemArray[write] = ItemArray[read];
            Keys[write] = Keys[read];
            write++;
        }

        Array.Clear(ItemArray, write, Count - write);
        Count = write;
    }

    internal void Sort() => Array.Sort(Keys, ItemArray, 0, Count);

    /// <summary>Drops references to the frame's objects, so nothing is kept alive by a stale pass.</summary>
    internal void ClearItems()
    {
        Array.Clear(ItemArray, 0, Count);
        Count = 0;
        Culled = 0;
    }
}
