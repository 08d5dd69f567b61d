namespace Ostrelan.Platform.Animation;

/// <summary>
/// Runs the world's animators each frame after the behaviours' updates and before the late updates, then the
/// solvers that correct their poses (foot grounding before hand reaching, since lowering the hips moves the hands).
/// Registration happens as animators and solvers are enabled.
/// </summary>
public sealed class AnimationSystem : IEngineSystem
{
    private readonly List<Animator> _animators = new();
    private readonly List<AnimatorSolver> _solvers = new();
    private bool _solversSorted = true;

    public static AnimationSystem? Current => Engine.GetSystem<AnimationSystem>();

    /// <summary>Before the other systems' update work (the UI lays out after the canvas animators have run).</summary>
    public int Order => -100;

    public IReadOnlyList<Animator> Animators => _animators;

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

    /// <summary>Advances every enabled animator by <paramref name="deltaTime"/>, then runs the solvers.</summary>
    public void Step(float deltaTime)
    {
        for (int i = 0; i < _animators.Count; i++)
        {
            var animator = _animators[i];
            try
            {
                animator.Update(deltaTime);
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
        if (!_animators.Contains(animator))
            _animators.Add(animator);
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
