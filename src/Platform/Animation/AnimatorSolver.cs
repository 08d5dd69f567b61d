namespace Ostrelan.Platform.Animation;

/// <summary>A correction of an animated pose that runs after every animator has posed, while enabled.</summary>
public abstract class AnimatorSolver : Behaviour
{
    private Animator? _driver;

    /// <summary>Solvers run in ascending order.</summary>
    internal abstract int SolveOrder { get; }

    /// <summary>Corrects the pose now; the system calls it each frame, callers may call it again after moving a target.</summary>
    public abstract void Solve();

    /// <summary>The animator whose pose this corrects: the one on this object, else the nearest above it; kept once found.</summary>
    internal Animator? Driver
    {
        get
        {
            if (_driver is { IsDestroyed: false } kept)
                return kept;
            return _driver = GetComponent<Animator>() ?? GetComponentInParent<Animator>();
        }
    }

    protected internal override void OnEnable() => AnimationSystem.Ensure().Register(this);

    protected internal override void OnDisable() => AnimationSystem.Current?.Unregister(this);
}
