using Ostrelan.Platform;
using Ostrelan.Platform.DI;

/// <summary>
/// A pool of copies of one template, children of the pooler's object. Copies are made through the
/// container that injected the pooler, so their own dependencies are injected. The pool never destroys
/// or removes a copy.
/// </summary>
public sealed class ObjectPooler : Behaviour
{
    /// <summary>The template; set when the scene is built.</summary>
    public SceneObject? PooledObject;

    public string PooledObjectId = string.Empty;

    public int PooledAmount = 20;

    public bool WillGrow = true;

    private readonly List<SceneObject> _pooledObjects = new();
    private DiContainer? _container;

    public IReadOnlyList<SceneObject> PooledObjects => _pooledObjects;

    /// <summary>Called by the container when it injects the pooler.</summary>
    [Inject]
    public void Init(DiContainer container) => _container = container;

    protected override void Start()
    {
        if (PooledObject == null)
        {
            PlatformLog.LogError($"ObjectPooler on '{Name}' has no object to pool.", this);
            return;
        }

        for (int i = 0; i < PooledAmount; i++)
            Create().SetActive(false);
    }

    /// <summary>
    /// The first copy, in creation order, that is not active in the hierarchy (the caller activates it);
    /// when all are in use, a new copy (still active) if the pool may grow, else null.
    /// </summary>
    public SceneObject? GetPooledObject()
    {
        foreach (var copy in _pooledObjects)
        {
            // A copy destroyed by someone else is skipped rather than handed out dead.
            if (copy != null && !copy.ActiveInHierarchy)
                return copy;
        }

        if (!WillGrow || PooledObject == null)
            return null;
        return Create();
    }

    private SceneObject Create()
    {
        var copy = _container is not null
            ? _container.InstantiateTemplate(PooledObject!, Transform)
            : Instantiate(PooledObject!, Transform);
        _pooledObjects.Add(copy);
        return copy;
    }
}
