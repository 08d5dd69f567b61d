namespace Ostrelan.Platform.Animation;

/// <summary>
/// Runs the world's animators each frame after the behaviours' updates and before the late updates, then the
/// solvers that correct their poses (foot grounding before hand reaching, since lowering the hips moves the hands).
/// Registration happens as animators and solvers are enabled.
/// </summary>
/// <remarks>
/// With a <see cref="StepInterval"/> above 1 (a headless process whose poses only place hit shapes, fed states at
/// a lower rate than it steps) each animator advances on one frame in that many, by the deltas summed since it last
/// ran, so the events of the skipped frames still fire; the animators are spread over the frames so each frame
/// carries about the same share, and a solver runs only on the frames its animator posed (between them the
/// corrected pose stays in the bones).
/// </remarks>
public sealed class AnimationSystem : IEngineSystem
{
    private readonly List<Animator> _animators = new();
    private readonly List<AnimatorSolver> _solvers = new();
    private bool _solversSorted = true;
    private int _stepInterval = 1;
    private long _step;
    private int _nextPhase;

    public static AnimationSystem? Current => Engine.GetSystem<AnimationSystem>();

    /// <summary>Before the other systems' update work (the UI lays out after the canvas animators have run).</summary>
    public int Order => -100;

    public IReadOnlyList<Animator> Animators => _animators;

    /// <summary>Every how many frames each animator poses; 1, the default, is every frame.</summary>
    public int StepInterval
    {
        get => _stepInterval;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            _stepInterval = value;
        }
    }

    public static AnimationSystem Ensure()
    {
        var system = Current;
        if (system is null)
        {
            system = new AnimationSystem();
            Engine.AddSystem(system);
        }

        return system;
    }

    public void OnUpdate() => Step(Time.DeltaTime);

    /// <summary>
    /// Advances the enabled animators due this frame by <paramref name="deltaTime"/> (plus what they skipped), then
    /// runs the solvers of those that posed.
    /// </summary>
    public void Step(float deltaTime)
    {
        _step++;
        int interval = _stepInterval;
        for (int i = 0; i < _animators.Count; i++)
        {
            var animator = _animators[i];
            float delta = deltaTime;
            if (interval > 1 && !animator.TakeScheduledDelta(_step, interval, ref delta))
                continue;
            animator.PosedStep = _step;
            try
            {
                animator.Update(delta);
            }
            catch (Exception e)
            {
                PlatformLog.LogException(e, animator);
            }
        }

        if (!_solversSorted)
        {
            _solvers.Sort(static (a, b) => a.SolveOrder.CompareTo(b.SolveOrder));
            _solversSorted = true;
        }

        for (int i = 0; i < _solvers.Count; i++)
        {
            var solver = _solvers[i];
            if (interval > 1 && solver.Driver is { IsActiveAndEnabled: true } driver && driver.PosedStep != _step)
                continue;
            try
            {
                solver.Solve();
            }
            catch (Exception e)
            {
                PlatformLog.LogException(e, solver);
            }
        }
    }

    internal void Register(Animator animator)
    {
        if (_animators.Contains(animator))
            return;
        _animators.Add(animator);
        animator.Schedule(_nextPhase);
        _nextPhase = (_nextPhase + 1) & int.MaxValue;
    }

    internal void Unregister(Animator animator) => _animators.Remove(animator);

    internal void Register(AnimatorSolver solver)
    {
        if (_solvers.Contains(solver))
            return;
        _solvers.Add(solver);
        _solversSorted = false;
    }

    internal void Unregister(AnimatorSolver solver) => _solvers.Remove(solver);
}
