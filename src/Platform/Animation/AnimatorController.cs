namespace Ostrelan.Platform.Animation;

/// <summary>
/// What an animator plays: parameters and layers of state machines. Immutable once built and shared by every animator
/// that plays it; the per-object state lives in <see cref="Animator"/>.
/// </summary>
public sealed class AnimatorController
{
    private readonly AnimatorControllerParameter[] _parameters;
    private readonly AnimatorControllerLayer[] _layers;
    private AnimationClip[]? _clips;

    public AnimatorController(string name, IEnumerable<AnimatorControllerParameter> parameters, IEnumerable<AnimatorControllerLayer> layers)
    {
        Name = name ?? string.Empty;
        _parameters = parameters.ToArray();
        _layers = layers.ToArray();
        var seen = new HashSet<int>();
        foreach (var p in _parameters)
        {
            if (!seen.Add(p.NameHash))
                throw new ArgumentException($"The parameter '{p.Name}' is declared twice.");
        }
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorControllerParameter> Parameters => _parameters;

    public IReadOnlyList<AnimatorControllerLayer> Layers => _layers;

    internal AnimatorControllerParameter[] ParameterArray => _parameters;

    internal AnimatorControllerLayer[] LayerArray => _layers;

    /// <summary>Every clip any state can play, once each.</summary>
    public IReadOnlyList<AnimationClip> AnimationClips => _clips ??= CollectClips();

    public int FindParameter(string name)
    {
        for (int i = 0; i < _parameters.Length; i++)
        {
            if (_parameters[i].Name == name)
                return i;
        }

        return -1;
    }

    /// <summary>
    /// The index of a float parameter, or -1 when there is none of that name and type. Parts of a controller
    /// (states, trees, conditions) cache the indices per controller, so a part added after building still resolves.
    /// </summary>
    internal int FloatIndex(string name)
    {
        int index = name.Length == 0 ? -1 : FindParameter(name);
        return index >= 0 && _parameters[index].Type == AnimatorControllerParameterType.Float ? index : -1;
    }

    private AnimationClip[] CollectClips()
    {
        var list = new List<AnimationClip>();
        foreach (var layer in _layers)
        {
            foreach (var state in layer.StateMachine.States)
                state.Motion?.CollectClips(list);
        }

        return list.ToArray();
    }
}
