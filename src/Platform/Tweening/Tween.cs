namespace Ostrelan.Platform.Tweening;

public enum LoopType
{
    /// <summary>Each loop starts again from the beginning.</summary>
    Restart,

    /// <summary>Every other loop runs backwards.</summary>
    Yoyo,

    /// <summary>Each loop continues from where the last ended (tweeners only).</summary>
    Incremental,
}

/// <summary>
/// A timed animation run by the world's <see cref="TweenRunner"/> once per frame after the updates: a
/// <see cref="Tweener{T}"/> of one value or a <see cref="Sequence"/> of others. It plays from the next frame
/// on, after its delay; its start value is taken when it starts. Loops may be finite or endless (-1). When it
/// completes it is killed unless <see cref="AutoKill"/> was cleared, in which case it stays, paused at its
/// end, to be restarted or moved with <see cref="Goto"/>. A tween whose target engine object is destroyed is
/// killed quietly. Game time by default, or unscaled time. Main thread only.
/// </summary>
public abstract class Tween
{
    private float _position;
    private bool _started;
    private bool _completeRaised;

    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; protected set; }

    public float Delay { get; private set; }

    /// <summary>Number of loops; -1 loops forever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    public Ease Ease { get; private set; }

    public bool IsRelative { get; private set; }

    public bool AutoKill { get; private set; } = true;

    public bool IgnoreTimeScale { get; private set; }

    /// <summary>An optional id for finding or killing tweens together.</summary>
    public object? Id { get; private set; }

    /// <summary>What the tween animates; killing by target finds it, and a destroyed engine object ends it.</summary>
    public object? Target { get; internal set; }

    public bool IsPlaying { get; private set; } = true;

    public bool IsActive => !IsKilled;

    public bool IsKilled { get; private set; }

    public bool IsComplete { get; private set; }

    public int CompletedLoops { get; private set; }

    /// <summary>The sequence that owns it, or null for a tween run by itself.</summary>
    public Sequence? Owner { get; internal set; }

    internal bool RelativeSet { get; private set; }

    internal Action? StartHandler;
    internal Action? UpdateHandler;
    internal Action? StepCompleteHandler;
    internal Action? CompleteHandler;
    internal Action? KillHandler;

    protected Tween()
    {
    }

    /// <summary>Seconds of the whole tween, all loops and the delay; infinite for endless loops.</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;

    /// <summary>Seconds played past the delay, all loops counted (or within the current loop).</summary>
    public float Elapsed(bool includeLoops = true)
    {
        float played = MathF.Max(0f, _position - Delay);
        if (includeLoops || Duration <= 0f)
            return played;
        if (IsComplete)
            return Duration;
        return played - Duration * MathF.Floor(played / Duration);
    }

    /// <summary>Elapsed time as a fraction of the full tween (of one loop for endless ones).</summary>
    public float ElapsedPercentage()
    {
        if (Loops < 0)
            return Duration <= 0f ? 1f : Elapsed(false) / Duration;
        float total = Duration * Loops;
        return total <= 0f ? (IsComplete ? 1f : 0f) : Math.Clamp(Elapsed() / total, 0f, 1f);
    }

    internal void ApplyEase(Ease ease) => Ease = ease;

    internal void ApplyLoops(int loops, LoopType type)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = type;
    }

    internal void ApplyDelay(float seconds) => Delay = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;

    internal void ApplyRelative(bool relative)
    {
        IsRelative = relative;
        RelativeSet = true;
    }

    internal void ApplyAutoKill(bool autoKill) => AutoKill = autoKill;

    internal void ApplyUpdate(bool ignoreTimeScale) => IgnoreTimeScale = ignoreTimeScale;

    internal void ApplyId(object? id) => Id = id;

    public void Play()
    {
        if (!IsKilled && !IsComplete)
            IsPlaying = true;
    }

    public void Pause() => IsPlaying = false;

    public void TogglePause()
    {
        if (IsPlaying)
            Pause();
        else
            Play();
    }

    /// <summary>Back to the beginning (start values restored) and playing.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (IsKilled)
            return;
        if (_started)
            Rewound();
        _position = includeDelay ? 0f : Delay;
        CompletedLoops = 0;
        IsComplete = false;
        _completeRaised = false;
        IsPlaying = true;
    }

    /// <summary>Jumps to <paramref name="seconds"/> past the delay, all loops counted; plays on only when asked.</summary>
    public void Goto(float seconds, bool andPlay = false)
    {
        if (IsKilled || !float.IsFinite(seconds))
            return;
        EnsureStarted();
        IsComplete = false;
        _completeRaised = false;
        SetPosition(Delay + MathF.Max(0f, seconds), fireCallbacks: false);
        IsPlaying = andPlay && !IsComplete;
    }

    /// <summary>Jumps to the end and completes; an endless tween ends with its current loop.</summary>
    public void Complete()
    {
        if (IsKilled || IsComplete)
            return;
        EnsureStarted();
        if (Loops < 0)
        {
            _position = Delay + Duration * (CompletedLoops + 1);
            ApplyAt(Duration, CompletedLoops);
            Finish(fireCallbacks: true);
            return;
        }

        SetPosition(FullDuration, fireCallbacks: true);
    }

    /// <summary>Stops it for good; with <paramref name="complete"/> it first jumps to its end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled)
            return;
        if (complete)
            Complete();
        if (IsKilled)
            return;
        IsKilled = true;
        IsPlaying = false;
        Invoke(KillHandler);
        if (Owner is null)
            TweenRunner.Current?.Remove(this);
    }

    /// <summary>Advances by a frame's time; called by the runner (or by the owning sequence).</summary>
    internal void Advance(float dt)
    {
        if (IsKilled || !IsPlaying || IsComplete)
            return;
        if (TargetIsGone())
        {
            Kill();
            return;
        }

        float next = _position + dt;
        if (next < Delay)
        {
            _position = next;
            return;
        }

        EnsureStarted();
        SetPosition(next, fireCallbacks: true);
    }

    internal bool TargetIsGone() => Target is EngineObject o && (o.IsDestroyed || o == null);

    /// <summary>Takes the start values (the first time the tween plays).</summary>
    protected abstract void Startup();

    /// <summary>Puts the target back as it was at the start (for a restart).</summary>
    protected virtual void Rewound() => ApplyAt(0f, 0);

    /// <summary>Shows the state at <paramref name="loopTime"/> seconds into loop <paramref name="loop"/>.</summary>
    protected abstract void ApplyAt(float loopTime, int loop);

    internal void EnsureStarted()
    {
        if (_started)
            return;
        _started = true;
        if (Owner is { } owner && owner.IsRelative && !RelativeSet)
            ApplyRelative(true);
        Startup();
        Invoke(StartHandler);
    }

    /// <summary>Sets the timeline position (delay included), applying the value and raising loop and completion callbacks.</summary>
    internal void SetPosition(float position, bool fireCallbacks)
    {
        _position = position;
        float played = position - Delay;
        if (played < 0f)
            return;
        float total = Loops < 0 ? float.PositiveInfinity : Duration * Loops;
        if (played >= total)
        {
            int lastLoop = Math.Max(0, Loops - 1);
            if (fireCallbacks)
                RaiseLoops(Loops - CompletedLoops);
            CompletedLoops = Loops;
            ApplyAt(Duration, lastLoop);
            if (fireCallbacks)
                Invoke(UpdateHandler);
            Finish(fireCallbacks);
            return;
        }

        IsComplete = false;
        _completeRaised = false;
        int loop = Duration > 0f ? (int)MathF.Floor(played / Duration) : 0;
        float local = Duration > 0f ? played - loop * Duration : 0f;
        if (fireCallbacks && loop > CompletedLoops)
            RaiseLoops(loop - CompletedLoops);
        CompletedLoops = loop;
        ApplyAt(local, loop);
        if (fireCallbacks)
            Invoke(UpdateHandler);
    }

    /// <summary>The eased progress of a loop for this tween's ease and loop type.</summary>
    protected float Progress(float loopTime, int loop)
    {
        float t = Duration > 0f ? Math.Clamp(loopTime / Duration, 0f, 1f) : 1f;
        if (LoopType == LoopType.Yoyo && loop % 2 == 1)
            t = 1f - t;
        return Easing.Evaluate(Ease, t);
    }

    protected static void Invoke(Action? action)
    {
        if (action is null)
            return;
        try
        {
            action();
        }
        catch (Exception e)
        {
            PlatformLog.LogException(e);
        }
    }

    private void RaiseLoops(int count)
    {
        for (int i = 0; i < count && i < 1000; i++)
            Invoke(StepCompleteHandler);
    }

    private void Finish(bool fireCallbacks)
    {
        IsComplete = true;
        IsPlaying = false;
        if (fireCallbacks && !_completeRaised)
        {
            _completeRaised = true;
            Invoke(CompleteHandler);
        }

        if (AutoKill && Owner is null && fireCallbacks)
            Kill();
    }

    /// <summary>A tween of any value through a getter and a setter.</summary>
    public static Tweener<T> To<T>(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp, Func<T, T, T> add)
    {
        var t = new Tweener<T>(getter, setter, endValue, duration, lerp, add);
        TweenRunner.Ensure().Add(t);
        return t;
    }

    /// <summary>A tween of a float field or property.</summary>
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        To(getter, setter, endValue, duration, static (a, b, t) => a + (b - a) * t, static (a, b) => a + b);

    /// <summary>A new empty sequence, playing from the next frame.</summary>
    public static Sequence Sequence()
    {
        var s = new Sequence();
        TweenRunner.Ensure().Add(s);
        return s;
    }

    /// <summary>Kills the tweens with this target or id; returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false) => TweenRunner.Current?.Kill(targetOrId, complete) ?? 0;

    public static int KillAll(bool complete = false) => TweenRunner.Current?.KillAll(complete) ?? 0;

    /// <summary>The tweens playing now (not in sequences).</summary>
    public static int PlayingCount => TweenRunner.Current?.Count ?? 0;
}
