namespace Ostrelan.Platform.Animation;

/// <summary>
/// Plays a controller on its object and the objects below it: each frame, after the updates and before the late
/// updates (see <see cref="AnimationSystem"/>), it advances every layer's state machine, takes transitions, poses the
/// bones and properties its clips drive, then calls the events crossed. Headless: the server poses bones too, so hit
/// colliders follow them. Posing allocates nothing once bound. Main thread only.
/// </summary>
public sealed partial class Animator : Behaviour
{
    private AnimatorController? _controller;
    private AnimatorBinding? _binding;
    private LayerPlayer[] _layers = [];
    private float[] _layerWeights = [];
    private readonly List<PendingEvent> _pendingEvents = new();
    private Transform?[]? _humanBones;
    private float _scheduledDelta;
    private int _schedulePhase;
    private bool _scheduleFresh;

    /// <summary>The controller played; setting it rebinds the animator (poses of the bones now become the rest pose).</summary>
    public AnimatorController? RuntimeAnimatorController
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value))
                return;
            _binding?.RestoreDefaults();
            _controller = value;
            ResetRuntime();
        }
    }

    public bool HasController => _controller is not null;

    /// <summary>Multiplies the playback speed of every layer.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Root motion is never applied: movement belongs to the character controller. Kept for content.</summary>
    public bool ApplyRootMotion { get; set; }

    public AnimatorCullingMode CullingMode { get; set; } = AnimatorCullingMode.AlwaysAnimate;

    /// <summary>Whether events are called; off for a copy that only needs the pose.</summary>
    public bool FireEvents { get; set; } = true;

    public int LayerCount => _controller?.LayerArray.Length ?? 0;

    /// <summary>Called after each pose, before the inverse kinematics; lets solvers and tests hook in.</summary>
    public event Action<Animator>? Posed;

    /// <summary>
    /// Advances by <paramref name="deltaTime"/> seconds and poses; the system calls it each frame with the game delta.
    /// Tests and tools may call it directly.
    /// </summary>
    public void Update(float deltaTime)
    {
        if (_controller is null || SceneObject is null || IsDestroyed)
            return;
        if (!float.IsFinite(deltaTime) || deltaTime < 0f)
            deltaTime = 0f;
        var binding = EnsureBound();
        float dt = deltaTime * (float.IsFinite(Speed) ? Speed : 0f);
        _pendingEvents.Clear();
        for (int l = 0; l < _layers.Length; l++)
        {
            var player = _layers[l];
            player.Advance(dt, _pendingEvents);
            player.Sample(binding, binding.Layers[l]);
            _layerWeights[l] = player.Weight;
        }

        binding.Compose(_layerWeights);
        Posed?.Invoke(this);
        if (FireEvents && _pendingEvents.Count > 0)
            DispatchEvents();
    }

    /// <summary>The animation system's frame on which this animator last posed.</summary>
    internal long PosedStep { get; set; }

    /// <summary>Starts this animator's turn over at <paramref name="phase"/>: it poses on the next frame, then on its turns.</summary>
    internal void Schedule(int phase)
    {
        _schedulePhase = phase;
        _scheduledDelta = 0f;
        _scheduleFresh = true;
    }

    /// <summary>
    /// Adds <paramref name="delta"/> to what this animator has not yet played; on its turn (one frame in
    /// <paramref name="interval"/>) hands it all back in <paramref name="delta"/> and answers true.
    /// </summary>
    internal bool TakeScheduledDelta(long step, int interval, ref float delta)
    {
        if (float.IsFinite(delta) && delta > 0f)
            _scheduledDelta += delta;
        if (!_scheduleFresh && (step + _schedulePhase) % interval != 0)
            return false;
        _scheduleFresh = false;
        delta = _scheduledDelta;
        _scheduledDelta = 0f;
        return true;
    }

    /// <summary>Puts the state machines back to their default states, parameters to their defaults, and binds again.</summary>
    public void Rebind()
    {
        _binding?.RestoreDefaults();
        ResetRuntime();
    }

    protected internal override void OnEnable() => AnimationSystem.Ensure().Register(this);

    protected internal override void OnDisable() => AnimationSystem.Current?.Unregister(this);

    protected internal override void OnCloned()
    {
        // The copy drives its own tree and keeps its own state machines; it binds on its first frame.
        _binding = null;
        _humanBones = null;
        var floats = _floats;
        var ints = _ints;
        var bools = _bools;
        var weights = _layers.Select(l => l.Weight).ToArray();
        ResetRuntime();
        _floats = (float[])floats.Clone();
        _ints = (int[])ints.Clone();
        _bools = (bool[])bools.Clone();
        for (int i = 0; i < _layers.Length && i < weights.Length; i++)
            _layers[i].Weight = weights[i];
    }

    internal AnimatorBinding EnsureBound() => _binding ??= new AnimatorBinding(Transform, _controller!);

    private void ResetRuntime()
    {
        _binding = null;
        _pendingEvents.Clear();
        ResetParameters();
        var layers = _controller?.LayerArray ?? [];
        _layers = new LayerPlayer[layers.Length];
        for (int i = 0; i < layers.Length; i++)
            _layers[i] = new LayerPlayer(this, layers[i]);
        _layerWeights = new float[layers.Length];
    }

    private HashSet<string>? _unhandledEvents;

    internal void ReportUnhandled(AnimationEvent e)
    {
        // Once per name: a server has no footstep player, and a missing receiver is worth one line, not one a step.
        _unhandledEvents ??= new HashSet<string>(StringComparer.Ordinal);
        if (_unhandledEvents.Add(e.FunctionName))
            PlatformLog.Log($"Animator '{Name}': nothing on the object handles the event '{e.FunctionName}' of '{e.Clip.Name}'.", this);
    }

    private void DispatchEvents()
    {
        // Handlers may set parameters or even replace the controller; the list is ours until the next update.
        int count = _pendingEvents.Count;
        for (int i = 0; i < count && i < _pendingEvents.Count; i++)
        {
            var pending = _pendingEvents[i];
            pending.Event.ClipWeight = pending.Weight;
            AnimationEventBinder.Dispatch(this, pending.Event);
        }
    }
}
