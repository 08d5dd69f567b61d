using System.Numerics;

namespace Ostrelan.Platform;

/// <summary>
/// A line through points, drawn as a ribbon facing the camera, its width and colour running from start to end.
/// Points are in world space, or in the object's space when <see cref="UseWorldSpace"/> is off.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _points = new Vector3[2];
    private int _count = 2;

    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    public float WidthMultiplier { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    public int PositionCount
    {
        get => _count;
        set
        {
            value = Math.Max(0, value);
            if (value > _points.Length)
                Array.Resize(ref _points, Math.Max(value, _points.Length * 2));
            for (int i = _count; i < value; i++)
                _points[i] = default;
            _count = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index), $"The line has {_count} points.");
        _points[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index), $"The line has {_count} points.");
        return _points[index];
    }

    /// <summary>Sets the points (and their count) from <paramref name="positions"/>.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_points);
    }

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 GetWorldPosition(int index) => UseWorldSpace ? GetPosition(index) : Transform.TransformPoint(GetPosition(index));

    public float WidthAt(float t) => (StartWidth + (EndWidth - StartWidth) * t) * WidthMultiplier;

    public Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, t);

    public override Bounds Bounds
    {
        get
        {
            if (_count == 0)
                return new Bounds(Transform.Position, default);
            var b = new Bounds(GetWorldPosition(0), default);
            for (int i = 1; i < _count; i++)
                b.Encapsulate(GetWorldPosition(i));
            b.Expand(MathF.Max(StartWidth, EndWidth) * WidthMultiplier);
            return b;
        }
    }
}
