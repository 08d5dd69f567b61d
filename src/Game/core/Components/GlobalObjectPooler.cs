using Ostrelan.Platform;

/// <summary>
/// The scene's pools by id, each an <see cref="ObjectPooler"/> child of one object. A pool asked for by an id
/// it does not hold is made on first use from the caller's template, growing as needed.
/// </summary>
public sealed class GlobalObjectPooler : Behaviour
{
    public const string ObjectName = "Global Object Pooler";

    private readonly Dictionary<string, ObjectPooler> _pools = new(StringComparer.Ordinal);

    /// <summary>The scene's pooler, made on first use.</summary>
    public static GlobalObjectPooler Current =>
        SceneObject.FindObjectOfType<GlobalObjectPooler>() ?? new SceneObject(ObjectName).AddComponent<GlobalObjectPooler>();

    /// <summary>The first inactive object of the pool, or a new one; none when the pool may not grow.</summary>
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
            _pools[poolId] = pool;
        }
        return pool.GetPooledObject();
    }

    private ObjectPooler? Pool(string poolId)
    {
        if (_pools.TryGetValue(poolId, out ObjectPooler? pool) && pool != null)
            return pool;
        foreach (ObjectPooler child in GetComponentsInChildren<ObjectPooler>(true))
        {
            if (child.PooledObjectId == poolId)
                return _pools[poolId] = child;
        }
        return null;
    }
}
