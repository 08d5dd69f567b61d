namespace Ostrelan.Platform.Animation;

/// <summary>
/// The running state machine of one layer of one animator: the current state and its time, and the state it blends
/// to during a transition. Times are normalised (loops done plus the fraction of the current one).
/// </summary>
internal sealed class LayerPlayer
{
    // More loops than this in one frame are not worth an event each; the rest of the frame's loops are skipped.
    private const int MaxLoopsPerFrame = 16;

    private readonly Animator _animator;
    private readonly TreeWeights?[] _treeWeights = new TreeWeights?[4];
    private int _nextTreeWeights;

    public LayerPlayer(Animator animator, AnimatorControllerLayer layer)
    {
        _animator = animator;
        Layer = layer;
        Weight = layer.DefaultWeight;
        Reset();
    }

    public AnimatorControllerLayer Layer { get; }

    public float Weight;
    public AnimatorState? Current;
    public double CurrentTime;
    public AnimatorState? Next;
    public double NextTime;
    public AnimatorStateTransition? Transition;
    public float TransitionElapsed;

    public bool InTransition => Next is not null;

    public float TransitionProgress =>
        Transition is null || Transition.Duration <= 0f ? 1f : Math.Clamp(TransitionElapsed / Transition.Duration, 0f, 1f);

    public void Reset()
    {
        Current = Layer.StateMachine.DefaultState;
        CurrentTime = 0;
        Next = null;
        NextTime = 0;
        Transition = null;
        TransitionElapsed = 0f;
    }

    public void Play(AnimatorState state, float normalizedTime)
    {
        Current = state;
        CurrentTime = float.IsFinite(normalizedTime) ? normalizedTime : 0;
        Next = null;
        Transition = null;
        TransitionElapsed = 0f;
    }

    public void CrossFade(AnimatorState state, float duration, float normalizedTime)
    {
        if (Current is null || duration <= 0f)
        {
            Play(state, normalizedTime);
            return;
        }

        Begin(new AnimatorStateTransition(state) { Duration = duration, Offset = normalizedTime });
    }

    /// <summary>Advances the times by <paramref name="deltaTime"/> seconds, collects crossed events, then takes transitions.</summary>
    public void Advance(float deltaTime, List<PendingEvent> events)
    {
        if (Current is null)
            return;

        double previous = CurrentTime;
        CurrentTime += NormalizedStep(Current, deltaTime);
        float currentWeight = 1f - (InTransition ? TransitionProgress : 0f);
        CollectEvents(Current.Motion, previous, CurrentTime, currentWeight, events);

        if (Next is not null && Transition is not null)
        {
            double nextPrevious = NextTime;
            NextTime += NormalizedStep(Next, deltaTime);
            TransitionElapsed += deltaTime;
            CollectEvents(Next.Motion, nextPrevious, NextTime, TransitionProgress, events);
            if (TransitionElapsed >= Transition.Duration)
            {
                // The new state's exit times count from where it started: one passed during the blend fires now.
                previous = Transition.Offset;
                Complete();
            }
        }

        TakeTransition(previous);
    }

    /// <summary>Adds the pose of what plays now into the layer's buffers.</summary>
    public void Sample(AnimatorBinding binding, LayerPose pose)
    {
        pose.Clear();
        if (Current is null)
            return;
        float progress = InTransition ? TransitionProgress : 0f;
        if (progress < 1f)
            SampleMotion(binding, pose, Current.Motion, CurrentTime, 1f - progress);
        if (Next is not null && progress > 0f)
            SampleMotion(binding, pose, Next.Motion, NextTime, progress);
    }

    public float StateSpeed(AnimatorState state)
    {
        float speed = state.Speed;
        int index = state.SpeedParameterIndex(_animator.RuntimeAnimatorController!);
        if (index >= 0)
            speed *= _animator.FloatAt(index);
        return float.IsFinite(speed) ? speed : 0f;
    }

    public float MotionLength(Motion? motion)
    {
        var visitor = new LengthVisitor();
        Walk(motion, 1f, 1f, ref visitor);
        return visitor.Length;
    }

    /// <summary>Appends the clips of the current (or next) state with their weights within the state.</summary>
    public void CollectClips(AnimatorState? state, List<AnimatorClipInfo> into)
    {
        var visitor = new ClipListVisitor(into);
        Walk(state?.Motion, 1f, 1f, ref visitor);
    }

    private double NormalizedStep(AnimatorState state, float deltaTime)
    {
        float length = MotionLength(state.Motion);
        if (length <= 1e-6f)
            return 0;
        return deltaTime * StateSpeed(state) / length;
    }

    private void ComputeWeights(BlendTree tree, Span<float> weights)
    {
        tree.ParameterIndices(_animator.RuntimeAnimatorController!, out int xi, out int yi);
        float x = xi >= 0 ? _animator.FloatAt(xi) : 0f;
        float y = yi >= 0 ? _animator.FloatAt(yi) : 0f;
        // A frame walks a state's tree up to three times (length, events, pose) with the same parameters, and
        // parameters often hold still for many frames: the weights, a function of the tree and the two values
        // alone, are kept for the last few trees.
        TreeWeights? entry = null;
        for (int i = 0; i < _treeWeights.Length; i++)
        {
            if (ReferenceEquals(_treeWeights[i]?.Tree, tree))
            {
                entry = _treeWeights[i];
                break;
            }
        }

        if (entry is null)
        {
            entry = _treeWeights[_nextTreeWeights] ??= new TreeWeights();
            _nextTreeWeights = (_nextTreeWeights + 1) % _treeWeights.Length;
            entry.Set(tree, x, y, weights.Length);
        }
        else if (!entry.Holds(x, y, weights.Length))
            entry.Set(tree, x, y, weights.Length);

        entry.Weights.AsSpan(0, weights.Length).CopyTo(weights);
    }

    private void SampleMotion(AnimatorBinding binding, LayerPose pose, Motion? motion, double normalizedTime, float weight)
    {
        var visitor = new SampleVisitor(binding, pose, normalizedTime);
        Walk(motion, weight, 1f, ref visitor);
    }

    /// <summary>Visits every clip under <paramref name="motion"/> that counts, with its share of the weight and time scale.</summary>
    private void Walk<T>(Motion? motion, float weight, float timeScale, ref T visitor) where T : struct, IClipVisitor
    {
        if (weight <= 1e-5f)
            return;
        switch (motion)
        {
            case AnimationClip clip:
                visitor.Visit(clip, weight, timeScale);
                break;
            case BlendTree tree:
            {
                var children = tree.ChildArray;
                Span<float> weights = stackalloc float[children.Length];
                ComputeWeights(tree, weights);
                for (int i = 0; i < children.Length; i++)
                {
                    float scale = children[i].TimeScale > 0f ? children[i].TimeScale : 1f;
                    Walk(children[i].Motion, weight * weights[i], timeScale * scale, ref visitor);
                }

                break;
            }
        }
    }

    private void CollectEvents(Motion? motion, double from, double to, float weight, List<PendingEvent> events)
    {
        if (to <= from)
            return;
        var visitor = new EventVisitor(from, to, events);
        Walk(motion, weight, 1f, ref visitor);
    }

    /// <summary>Each event whose time lies in [from, to) of the clip's unrolled time, once per loop crossed.</summary>
    internal static void CollectClipEvents(AnimationClip clip, double from, double to, float weight, List<PendingEvent> events)
    {
        var list = clip.EventArray;
        float length = clip.Length;
        if (list.Length == 0 || length <= 0f)
            return;
        double a = from * length, b = to * length;
        if (!clip.IsLooping)
        {
            if (a >= length)
                return;
            bool reachesEnd = b >= length;
            foreach (var e in list)
            {
                if (e.Time >= a && (e.Time < b || (reachesEnd && e.Time >= length)))
                    events.Add(new PendingEvent(e, weight));
            }

            return;
        }

        double firstLoop = Math.Floor(a / length);
        double lastLoop = Math.Min(Math.Floor(b / length), firstLoop + MaxLoopsPerFrame - 1);
        for (double loop = firstLoop; loop <= lastLoop; loop++)
        {
            double start = loop * length;
            foreach (var e in list)
            {
                // An event at the very end of a loop is the next loop's start; it fires once, there.
                if (e.Time >= length)
                    continue;
                double t = start + e.Time;
                if (t >= a && t < b)
                    events.Add(new PendingEvent(e, weight));
            }
        }
    }

    private void TakeTransition(double previousTime)
    {
        var machine = Layer.StateMachine;
        // Index loops: a foreach over the read-only lists would box their enumerators every frame.
        var any = machine.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            var target = Next ?? Current;
            if (ReferenceEquals(t.Destination, target) && !t.CanTransitionToSelf)
                continue;
            if (ReferenceEquals(t, Transition))
                continue;
            if (!ConditionsHold(t))
                continue;
            if (InTransition)
            {
                // Interrupted: the heavier side of the blend carries on as the source.
                if (TransitionProgress >= 0.5f)
                    Complete();
                else
                    CancelBlend();
            }

            Fire(t);
            return;
        }

        if (InTransition || Current is null)
            return;
        var transitions = Current.Transitions;
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.HasExitTime && !ExitTimeReached(t.ExitTime, previousTime, CurrentTime))
                continue;
            if (!ConditionsHold(t))
                continue;
            Fire(t);
            return;
        }
    }

    private static bool ExitTimeReached(float exitTime, double previous, double current)
    {
        if (exitTime >= 1f)
            return current >= exitTime;
        // Below one loop the exit comes round once per loop: at the frame that crosses it.
        double crossedBefore = Math.Floor(previous - exitTime);
        double crossedNow = Math.Floor(current - exitTime);
        return crossedNow > crossedBefore || (previous <= 0 && current >= exitTime);
    }

    private bool ConditionsHold(AnimatorStateTransition t)
    {
        foreach (var c in t.ConditionArray)
        {
            if (!_animator.Holds(c))
                return false;
        }

        return true;
    }

    private void Fire(AnimatorStateTransition t)
    {
        foreach (var c in t.ConditionArray)
            _animator.ConsumeTrigger(c);
        Begin(t);
    }

    private void Begin(AnimatorStateTransition t)
    {
        Next = t.Destination;
        NextTime = t.Offset;
        Transition = t;
        TransitionElapsed = 0f;
        if (t.Duration <= 0f)
            Complete();
    }

    private void Complete()
    {
        if (Next is null)
            return;
        Current = Next;
        CurrentTime = NextTime;
        CancelBlend();
    }

    private void CancelBlend()
    {
        Next = null;
        NextTime = 0;
        Transition = null;
        TransitionElapsed = 0f;
    }

    /// <summary>A blend tree's child weights for one pair of parameter values.</summary>
    private sealed class TreeWeights
    {
        private int _x, _y;

        public BlendTree? Tree { get; private set; }

        public float[] Weights { get; private set; } = [];

        /// <summary>Whether the weights are those of exactly these values (bit for bit: -0 and NaN payloads too).</summary>
        public bool Holds(float x, float y, int count) =>
            BitConverter.SingleToInt32Bits(x) == _x && BitConverter.SingleToInt32Bits(y) == _y && Weights.Length >= count;

        public void Set(BlendTree tree, float x, float y, int count)
        {
            Tree = tree;
            _x = BitConverter.SingleToInt32Bits(x);
            _y = BitConverter.SingleToInt32Bits(y);
            if (Weights.Length < count)
                Weights = new float[count];
            tree.ComputeWeights(x, y, Weights.AsSpan(0, count));
        }
    }
}

internal readonly record struct PendingEvent(AnimationEvent Event, float Weight);

/// <summary>What a walk over a motion's clips does with each; structs, so the walk allocates nothing.</summary>
internal interface IClipVisitor
{
    void Visit(AnimationClip clip, float weight, float timeScale);
}

internal struct LengthVisitor : IClipVisitor
{
    public float Length;

    public void Visit(AnimationClip clip, float weight, float timeScale) => Length += weight * clip.Length / timeScale;
}

internal readonly struct ClipListVisitor(List<AnimatorClipInfo> into) : IClipVisitor
{
    public void Visit(AnimationClip clip, float weight, float timeScale) => into.Add(new AnimatorClipInfo(clip, weight));
}

internal readonly struct SampleVisitor(AnimatorBinding binding, LayerPose pose, double normalizedTime) : IClipVisitor
{
    public void Visit(AnimationClip clip, float weight, float timeScale)
    {
        double n = clip.IsLooping ? normalizedTime - Math.Floor(normalizedTime) : Math.Clamp(normalizedTime, 0, 1);
        binding.Accumulate(pose, clip, (float)(n * clip.Length), weight);
    }
}

internal readonly struct EventVisitor(double from, double to, List<PendingEvent> events) : IClipVisitor
{
    public void Visit(AnimationClip clip, float weight, float timeScale) => LayerPlayer.CollectClipEvents(clip, from, to, weight, events);
}
