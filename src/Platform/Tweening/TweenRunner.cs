namespace Ostrelan.Platform.Tweening;

/// <summary>
/// Steps the world's tweens once per frame after the behaviours' updates, each on game or unscaled time.
/// Joins the engine with the first tween and goes with the world.
/// </summary>
public sealed class TweenRunner : IEngineSystem
{
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _step = new();

    public static TweenRunner? Current => Engine.GetSystem<TweenRunner>();

    public int Order => 100;

    public int Count => _tweens.Count;

    public static TweenRunner Ensure()
    {
        var runner = Current;
        if (runner is null)
        {
            runner = new TweenRunner();
            Engine.AddSystem(runner);
        }

        return runner;
    }

    public void OnUpdate()
    {
        // Tweens made or killed by callbacks during the step take effect from the next one.
        _step.Clear();
        _step.AddRange(_tweens);
        float scaled = Time.DeltaTime, unscaled = Time.UnscaledDeltaTime;
        foreach (var tween in _step)
        {
            if (tween.IsKilled || tween.Owner is not null)
                continue;
            tween.Advance(tween.IgnoreTimeScale ? unscaled : scaled);
        }
    }

    internal void Add(Tween tween) => _tweens.Add(tween);

    internal void Remove(Tween tween) => _tweens.Remove(tween);

    internal int Kill(object targetOrId, bool complete)
    {
        int n = 0;
        foreach (var tween in _tweens.ToArray())
        {
            if (Equals(tween.Target, targetOrId) || Equals(tween.Id, targetOrId))
            {
                tween.Kill(complete);
                n++;
            }
        }

        return n;
    }

    internal int KillAll(bool complete)
    {
        var all = _tweens.ToArray();
        foreach (var tween in all)
            tween.Kill(complete);
        return all.Length;
    }
}
