namespace Ostrelan.Platform.Tweening;

/// <summary>A tween of one value from the value it has when the tween starts to an end value (or by it, when relative).</summary>
public sealed class Tweener<T> : Tween
{
    /// <summary>The ease of a tween that sets none.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private readonly Func<T, T, T> _add;
    private readonly T _endSetting;
    private T _start = default!;
    private T _end = default!;
    private bool _hasFrom;
    private T _from = default!;

    internal Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp, Func<T, T, T> add)
    {
        _getter = getter;
        _setter = setter;
        _lerp = lerp;
        _add = add;
        _endSetting = endValue;
        Duration = float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f;
        ApplyEase(DefaultEase);
    }

    public T StartValue => _start;

    public T EndValue => _end;

    /// <summary>Starts from <paramref name="from"/> instead of the value the target has when the tween starts.</summary>
    public Tweener<T> From(T from)
    {
        _hasFrom = true;
        _from = from;
        return this;
    }

    protected override void Startup()
    {
        _start = _hasFrom ? _from : Read();
        _end = IsRelative ? _add(_start, _endSetting) : _endSetting;
    }

    protected override void ApplyAt(float loopTime, int loop)
    {
        float p = Progress(loopTime, loop);
        // The interpolation is linear and unclamped, so loop n of an incremental tween runs from n to n + 1 changes.
        if (LoopType == LoopType.Incremental)
            p += loop;
        Write(_lerp(_start, _end, p));
    }

    private T Read()
    {
        try
        {
            return _getter();
        }
        catch (Exception e)
        {
            PlatformLog.LogException(e);
            return _endSetting;
        }
    }

    private void Write(T value)
    {
        try
        {
            _setter(value);
        }
        catch (Exception e)
        {
            PlatformLog.LogException(e);
            Kill();
        }
    }
}
