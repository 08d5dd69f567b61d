namespace Ostrelan.Platform;

/// <summary>
/// Base of everything the engine owns: scene objects and their components.
/// A destroyed object compares equal to null (and converts to false), so game code can keep a
/// reference and ask <c>obj == null</c> to learn whether the object still lives. Use
/// <c>is null</c> only to test for a real null reference.
/// </summary>
public abstract class EngineObject
{
    private static int _nextInstanceId;

    public int InstanceId { get; private set; } = Interlocked.Increment(ref _nextInstanceId);

    public virtual string Name { get; set; } = string.Empty;

    /// <summary>True once destruction has landed (not merely been requested).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the call to <see cref="Destroy"/> until the destruction lands.</summary>
    public bool IsDestroyPending { get; internal set; }

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNone = a is null || a.IsDestroyed;
        bool bNone = b is null || b.IsDestroyed;
        if (aNone || bNone)
            return aNone && bNone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    public override bool Equals(object? obj)
    {
        if (obj is null)
            return IsDestroyed;
        return ReferenceEquals(this, obj);
    }

    public override int GetHashCode() => InstanceId;

    public override string ToString() => Name;

    /// <summary>
    /// Destroys a scene object (with its children) or a component. The destruction lands after the
    /// current step (fixed step or frame) or after <paramref name="delaySeconds"/> of game time.
    /// </summary>
    public static void Destroy(EngineObject? obj, float delaySeconds = 0f)
    {
        if (obj is null || obj.IsDestroyed)
            return;
        if (obj is Transform)
        {
            PlatformLog.LogError("Destroying a transform is not allowed; destroy its scene object instead.");
            return;
        }

        Engine.World.RequestDestroy(obj, delaySeconds);
    }

    /// <summary>Destroys at once, inside the current call. For tools and tests.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
            return;
        Engine.World.DestroyNow(obj);
    }

    /// <summary>Keeps the root object of <paramref name="obj"/> alive across single scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var so = obj switch
        {
            SceneObject s => s,
            Component c => c.SceneObject,
            _ => null,
        };
        if (so is null || so.IsDestroyed)
            return;
        var root = so.Transform.Root.SceneObject;
        root.MoveToScene(SceneManager.PersistentScene);
    }

    /// <summary>Clones a scene object (with children and components) or a component's object.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, Action<SceneObject>? beforeAwake = null)
        where T : EngineObject =>
        Instantiation.Instantiate(original, parent, beforeAwake);

    /// <summary>Called on a component clone after its fields were copied and remapped, before awake.</summary>
    protected internal virtual void OnCloned()
    {
    }

    internal EngineObject CloneMemberwise()
    {
        var copy = (EngineObject)MemberwiseClone();
        copy.InstanceId = Interlocked.Increment(ref _nextInstanceId);
        return copy;
    }
}
