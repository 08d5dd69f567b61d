using System.Collections;
using Ostrelan.Platform;
using VeskCo.Core;

namespace Tavrin.Util;

/// <summary>
/// The process-wide host of resumable tasks for plain objects (services, static code), which cannot
/// run one themselves. It lives on its own object, kept across scene loads, so its tasks survive
/// scene changes. Main thread only.
/// </summary>
public sealed class CoroutineRunner : Behaviour
{
    // The one runner of the process; set only by a runner's creation step.
    private static CoroutineRunner? Stored
    {
        get => GameSession.Of<KeptSlot<CoroutineRunner>>().Value;
        set => GameSession.Of<KeptSlot<CoroutineRunner>>().Value = value;
    }

    private readonly List<IEnumerator> _queue = new();

    /// <summary>The process-wide runner, or null before the first one was created (or after it was destroyed).</summary>
    public static CoroutineRunner? Instance => Stored != null ? Stored : null;

    /// <summary>Routines handed over before the runner started; they start with it.</summary>
    public IReadOnlyList<IEnumerator> Queue => _queue;

    /// <summary>
    /// Starts <paramref name="routine"/> on the process-wide runner at once; when there is none yet, creates
    /// one and queues the routine, which then starts at the runner's first frame.
    /// </summary>
    public static void Run(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var runner = Instance;
        if (runner is not null)
        {
            runner.RunCoroutine(routine);
            return;
        }

        var created = new SceneObject(nameof(CoroutineRunner)).AddComponent<CoroutineRunner>();
        created.AddToQueue(routine);
    }

    /// <summary>Starts the routine on this runner now; it runs up to its first wait inside this call.</summary>
    public Coroutine RunCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return StartCoroutine(routine);
    }

    public void Stop(Coroutine? handle) => StopCoroutine(handle);

    /// <summary>Queues a routine for this runner's start; after the start a queued routine never runs.</summary>
    public void AddToQueue(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        _queue.Add(routine);
    }

    protected override void Awake()
    {
        // A destroyed runner counts as none, so that a later one can take over.
        if (Stored == null)
            Stored = this;
        else if (!ReferenceEquals(Stored, this))
        {
            PlatformLog.LogError("Only one CoroutineRunner may exist; this one is not used.", this);
            return;
        }

        DontDestroyOnLoad(SceneObject);
    }

    protected override void Start()
    {
        if (_queue.Count == 0)
            return;
        var queued = _queue.ToArray();
        _queue.Clear();
        foreach (var routine in queued)
            StartCoroutine(routine);
    }
}
