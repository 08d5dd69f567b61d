using System.Numerics;

namespace Ostrelan.Platform;

/// <summary>
/// A ribbon left behind by a moving object: while <see cref="Emitting"/> it adds a point each late update once
/// the object has moved <see cref="MinVertexDistance"/>, and every point fades along <see cref="ColorGradient"/>
/// and vanishes <see cref="Time"/> seconds (game time) after it was laid.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private Vector3[] _points = new Vector3[32];
    private float[] _times = new float[32];
    private int _start;
    private int _count;

    /// <summary>Seconds a point lives.</summary>
    public float Time { get; set; } = 5f;

    public float StartWidth { get; set; } = 1f;

    public float EndWidth { get; set; }

    public float WidthMultiplier { get; set; } = 1f;

    public float MinVertexDistance { get; set; } = 0.1f;

    public bool Emitting { get; set; } = true;

    /// <summary>Colour from the newest point (0) to the oldest (1).</summary>
    public Gradient ColorGradient { get; set; } = new();

    /// <summary>Points alive now, newest last.</summary>
    public int PositionCount => _count;

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index), $"The trail has {_count} points.");
        return _points[(_start + index) % _points.Length];
    }

    /// <summary>How far point <paramref name="index"/> is through its life, 0 (just laid) to 1 (about to vanish).</summary>
    public float AgeFraction(int index)
    {
        float born = _times[(_start + index) % _points.Length];
        return Time > 0f ? Math.Clamp((Platform.Time.GameTime - born) / Time, 0f, 1f) : 1f;
    }

    public float WidthAt(float age) => (StartWidth + (EndWidth - StartWidth) * age) * WidthMultiplier;

    /// <summary>Drops every point.</summary>
    public void Clear()
    {
        _start = 0;
        _count = 0;
    }

    public override Bounds Bounds
    {
        get
        {
            var b = new Bounds(Transform.Position, default);
            for (int i = 0; i < _count; i++)
                b.Encapsulate(GetPosition(i));
            b.Expand(MathF.Max(StartWidth, EndWidth) * WidthMultiplier);
            return b;
        }
    }

    protected internal override void LateUpdate()
    {
        float now = Platform.Time.GameTime;
        while (_count > 0 && now - _times[_start] > Time)
        {
            _start = (_start + 1) % _points.Length;
            _count--;
        }

        if (!Emitting)
            return;
        var p = Transform.Position;
        if (_count > 0 && Vector3.DistanceSquared(GetPosition(_count - 1), p) < MinVertexDistance * MinVertexDistance)
            return;
        if (_count == _points.Length)
            Grow();
        int at = (_start + _count) % _points.Length;
        _points[at] = p;
        _times[at] = now;
        _count++;
    }

    private void Grow()
    {
        var points = new Vector3[_points.Length * 2];
        var times = new float[_points.Length * 2];
        for (int i = 0; i < _count; i++)
        {
            points[i] = _points[(_start + i) % _points.Length];
            times[i] = _times[(_start + i) % _points.Length];
        }

        _points = points;
        _times = times;
        _start = 0;
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        Clear();
    }
}
