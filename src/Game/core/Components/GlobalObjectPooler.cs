using Ostrelan.Platform;
using VeskCo.Core;

/// <summary>
/// The level's pools by id, each an <see cref="ObjectPooler"/> on the pooler's object or a child of it, in the
/// order the scene lists them (two with one id: the first serves). At creation it applies the quality choice
/// between bullet holes and bullet dust. A pool asked for by an id it does not hold is made on first use from
/// the caller's template, growing as needed.
/// </summary>
public sealed class GlobalObjectPooler : Behaviour
{
    public const string ObjectName = "Global Object Pooler";
    public const string BulletHolePoolId = "BulletHole";
    public const string BulletDustPoolId = "BulletDust";

    private sealed class State
    {
        public GlobalObjectPooler? Current;
    }

    private readonly List<ObjectPooler> _objectPoolers = new();

    /// <summary>The level's live pooler, or none.</summary>
    public static GlobalObjectPooler? Current => GameSession.Of<State>().Current is { IsDestroyed: false } live ? live : null;

    /// <summary>The level's pooler, made when there is none (callers that bring their own templates).</summary>
    public static GlobalObjectPooler Ensure() => Current ?? new SceneObject(ObjectName).AddComponent<GlobalObjectPooler>();

    public IReadOnlyList<ObjectPooler> ObjectPoolers => _objectPoolers;

    protected override void Awake()
    {
        GameSession.Of<State>().Current = this;
        _objectPoolers.AddRange(GetComponentsInChildren<ObjectPooler>(true));
        foreach (ObjectPooler pool in _objectPoolers)
            ApplyQuality(pool);
    }

    protected override void OnDestroy()
    {
        var state = GameSession.Of<State>();
        if (ReferenceEquals(state.Current, this))
            state.Current = null;
    }

    // High quality keeps the dust and drops the holes, low quality the other way round. A disabled pool does
    // not fill itself but still answers, growing when it may.
    private static void ApplyQuality(ObjectPooler pool)
    {
        string dropped = PersistentData.HighQuality ? BulletHolePoolId : BulletDustPoolId;
        if (pool.PooledObjectId == dropped)
            pool.Enabled = false;
    }

    /// <summary>The first inactive object of the first pool of that id (exact case), or a new one; none when no pool has the id or it may not grow.</summary>
    public SceneObject? GetPooledObject(string poolId) => Pool(poolId)?.GetPooledObject();

    public SceneObject? GetPooledObject(string poolId, Func<SceneObject> template)
    {
        if (Pool(poolId) is not { } pool)
        {
            var holder = new SceneObject(poolId);
            holder.Transform.SetParent(Transform, false);
            pool = holder.AddComponent<ObjectPooler>();
            pool.PooledObjectId = poolId;
            pool.PooledAmount = 0;
            pool.PooledObject = template();
            _objectPoolers.Add(pool);
            ApplyQuality(pool);
        }
        return pool.GetPooledObject();
    }

    private ObjectPooler? Pool(string poolId)
    {
        foreach (ObjectPooler pool in _objectPoolers)
        {
            if (pool != null && string.Equals(pool.PooledObjectId, poolId, StringComparison.Ordinal))
                return pool;
        }
        return null;
    }

    public override string ToString() => nameof(GlobalObjectPooler);
}
