namespace Ostrelan.Platform.Tweening;

/// <summary>The settings of a tween, chained: each returns the tween itself, with its own type.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.ApplyEase(ease);
        return tween;
    }

    /// <summary>Loops; -1 loops forever.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.ApplyLoops(loops, type);
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.ApplyDelay(seconds);
        return tween;
    }

    /// <summary>End values are offsets from the start value (and, for a sequence, for its tweeners).</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : Tween
    {
        tween.ApplyRelative(relative);
        return tween;
    }

    /// <summary>Whether it is killed when it completes (true by default).</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill) where T : Tween
    {
        tween.ApplyAutoKill(autoKill);
        return tween;
    }

    /// <summary>Runs on unscaled time (unaffected by pauses and slow motion) when set.</summary>
    public static T SetUpdate<T>(this T tween, bool ignoreTimeScale) where T : Tween
    {
        tween.ApplyUpdate(ignoreTimeScale);
        return tween;
    }

    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        tween.ApplyId(id);
        return tween;
    }

    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    public static T OnStart<T>(this T tween, Action action) where T : Tween
    {
        tween.StartHandler += action;
        return tween;
    }

    public static T OnUpdate<T>(this T tween, Action action) where T : Tween
    {
        tween.UpdateHandler += action;
        return tween;
    }

    /// <summary>Called at the end of each loop.</summary>
    public static T OnStepComplete<T>(this T tween, Action action) where T : Tween
    {
        tween.StepCompleteHandler += action;
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action action) where T : Tween
    {
        tween.CompleteHandler += action;
        return tween;
    }

    public static T OnKill<T>(this T tween, Action action) where T : Tween
    {
        tween.KillHandler += action;
        return tween;
    }
}
