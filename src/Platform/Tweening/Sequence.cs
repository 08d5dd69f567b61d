namespace Ostrelan.Platform.Tweening;

/// <summary>
/// Tweens and callbacks on one timeline: appended one after another, joined to start with the last one, or
/// inserted at a time, with intervals between. The sequence's ease shapes its own time (linear by default);
/// relative mode makes its tweens relative unless they chose. Its tweens take their start values when the
/// timeline first reaches them and belong to it: they are not run or killed by themselves.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(float At, Tween Tween)> _tweens = new();
    private readonly List<(float At, Action Callback)> _callbacks = new();
    private readonly HashSet<Tween> _reached = new();
    private float _lastStart;
    private float _time = -1f;
    private int _loop;

    internal Sequence()
    {
        ApplyEase(Ease.Linear);
    }

    public Sequence Append(Tween tween)
    {
        _lastStart = Duration;
        return Insert(Duration, tween);
    }

    /// <summary>Starts the tween together with the last appended or joined one.</summary>
    public Sequence Join(Tween tween) => Insert(_lastStart, tween, keepLast: true);

    public Sequence Insert(float atSeconds, Tween tween) => Insert(atSeconds, tween, keepLast: false);

    public Sequence AppendInterval(float seconds)
    {
        _lastStart = Duration;
        if (float.IsFinite(seconds) && seconds > 0f)
            Duration += seconds;
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds <= 0f)
            return this;
        for (int i = 0; i < _tweens.Count; i++)
            _tweens[i] = (_tweens[i].At + seconds, _tweens[i].Tween);
        for (int i = 0; i < _callbacks.Count; i++)
            _callbacks[i] = (_callbacks[i].At + seconds, _callbacks[i].Callback);
        Duration += seconds;
        _lastStart += seconds;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        atSeconds = float.IsFinite(atSeconds) ? MathF.Max(0f, atSeconds) : 0f;
        _callbacks.Add((atSeconds, callback));
        Duration = MathF.Max(Duration, atSeconds);
        return this;
    }

    public IReadOnlyList<Tween> Tweens => _tweens.Select(t => t.Tween).ToArray();

    private Sequence Insert(float atSeconds, Tween tween, bool keepLast)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween.Owner is not null || ReferenceEquals(tween, this))
            throw new InvalidOperationException("A tween can belong to one sequence only.");
        if (tween.Loops < 0)
        {
            PlatformLog.LogWarning("An endless tween cannot be nested in a sequence; it runs its first loop only.");
            tween.ApplyLoops(1, tween.LoopType);
        }

        atSeconds = float.IsFinite(atSeconds) ? MathF.Max(0f, atSeconds) : 0f;
        TweenRunner.Current?.Remove(tween);
        tween.Owner = this;
        _tweens.Add((atSeconds, tween));
        if (!keepLast)
            _lastStart = atSeconds;
        Duration = MathF.Max(Duration, atSeconds + tween.FullDuration);
        return this;
    }

    protected override void Startup()
    {
    }

    protected override void Rewound()
    {
        Seek(0f, fire: false);
        _time = -1f;
        _loop = 0;
    }

    protected override void ApplyAt(float loopTime, int loop)
    {
        float t = Math.Clamp(Progress(loopTime, loop) * Duration, 0f, Duration);
        if (loop != _loop)
        {
            // Close the loop that was running, then begin the new one where its direction starts.
            bool wasBackwards = LoopType == LoopType.Yoyo && _loop % 2 == 1;
            float end = wasBackwards ? 0f : Duration;
            Seek(end, fire: true);
            FireCallbacks(_time, end);
            _loop = loop;
            if (LoopType == LoopType.Yoyo)
            {
                _time = end;
            }
            else
            {
                Seek(0f, fire: false);
                _time = -1f;
            }
        }

        Seek(t, fire: true);
        FireCallbacks(_time, t);
        _time = t;
    }

    /// <summary>Puts every nested tween where the timeline's time says; earliest first going forward, latest first going back.</summary>
    private void Seek(float t, bool fire)
    {
        bool forward = t >= _time;
        int n = _tweens.Count;
        for (int k = 0; k < n; k++)
        {
            var (at, tween) = _tweens[forward ? k : n - 1 - k];
            if (tween.IsKilled)
                continue;
            float local = t - at;
            if (local < 0f)
            {
                // A tween the timeline has not reached keeps its target untouched; one it has passed goes back to its start.
                if (_reached.Contains(tween))
                    tween.SetPosition(tween.Delay, fireCallbacks: false);
                continue;
            }

            tween.EnsureStarted();
            _reached.Add(tween);
            tween.SetPosition(MathF.Min(local, tween.FullDuration), fire);
        }
    }

    /// <summary>Calls the callbacks in (from, to] when time moves forward.</summary>
    private void FireCallbacks(float from, float to)
    {
        if (to <= from)
            return;
        foreach (var (at, callback) in _callbacks)
        {
            if (at > from && at <= to)
                Invoke(callback);
        }
    }
}
