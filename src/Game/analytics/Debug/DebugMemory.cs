#if DEVELOPMENT_TOOLS
using System.Text;
using Ostrelan.Platform;
using Tavrin.Log;
using VeskCo.Core;

/// <summary>
/// A leak finder: objects handed to <see cref="Add"/> are held weakly, and releasing M logs how many are
/// tracked and which are still alive. One per process, kept across scenes.
/// </summary>
public sealed class DebugMemory : Behaviour
{
    private sealed class Tracked
    {
        public DebugMemory? Instance;
        public readonly List<WeakReference<object>> Instances = new();
    }

    private static Tracked S => GameSession.Of<Tracked>();

    public static DebugMemory? Instance => S.Instance is { IsDestroyed: false } live ? live : null;

    /// <summary>Every tracked object, once per <see cref="Add"/>.</summary>
    public static IReadOnlyList<WeakReference<object>> Instances => S.Instances;

    protected override void Awake()
    {
        if (Instance is { } other && !ReferenceEquals(other, this))
        {
            Destroy(SceneObject);
            return;
        }
        S.Instance = this;
        DontDestroyOnLoad(SceneObject);
    }

    public static void Add(object tracked) => S.Instances.Add(new WeakReference<object>(tracked));

    protected override void Update()
    {
        if (Input.GetKeyUp(KeyCode.M))
            Report();
    }

    public static void Report()
    {
        var instances = S.Instances;
        Log.Error("# objects tracked: " + instances.Count);
        int alive = 0;
        var lines = new StringBuilder();
        foreach (var reference in instances)
        {
            if (reference.TryGetTarget(out var target) && target is not EngineObject { IsDestroyed: true })
            {
                alive++;
                lines.AppendLine(target.ToString());
            }
        }
        Log.Error("# objects alive: " + alive);
        if (alive > 0)
            Log.Error(lines.ToString());
    }
}
#endif
