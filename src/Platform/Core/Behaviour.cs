using System.Collections;

namespace Ostrelan.Platform;

/// <summary>
/// A component with an enabled flag and the engine lifecycle:
/// <c>Awake</c> when it first lives in an active object, <c>OnEnable</c>/<c>OnDisable</c> as it is
/// enabled and its object activated, <c>Start</c> before its first update, the per-frame and
/// per-step callbacks while enabled, and <c>OnDestroy</c> when its destruction lands.
/// Only the callbacks a subclass overrides are dispatched, so an empty behaviour costs nothing per frame.
/// Callbacks run on the main thread; an exception thrown in one is logged and the loop goes on.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool EnabledInWorld;
    internal bool Started;
    internal bool StartQueued;
    internal int[] ListSlots = [-1, -1, -1, -1, -1, -1];
    internal List<Coroutine>? Coroutines;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (IsDestroyed || SceneObject is null || !SceneObject.ActiveInHierarchyCached || !Awoken)
                return;
            if (value)
                Engine.World.Enable(this);
            else
                Engine.World.Disable(this);
        }
    }

    /// <summary>Enabled, in an active object, and its <c>OnEnable</c> has run.</summary>
    public bool IsActiveAndEnabled => EnabledInWorld;

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>
    /// Starts a coroutine owned by this behaviour; it runs at once up to its first yield.
    /// It stops when the behaviour is destroyed or its object deactivated (disabling the behaviour alone does not stop it).
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!SceneObject.ActiveInHierarchyCached || IsDestroyed)
        {
            PlatformLog.LogError($"Coroutine couldn't be started because the object '{Name}' is inactive.");
            var dead = new Coroutine(routine, this);
            dead.Finish();
            return dead;
        }

        return Engine.World.Coroutines.Start(routine, this);
    }

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is null || !ReferenceEquals(coroutine.Owner, this))
            return;
        Engine.World.Coroutines.Stop(coroutine);
    }

    public void StopAllCoroutines() => Engine.World.Coroutines.StopAll(this);

    internal void ResetEngineState()
    {
        Awoken = false;
        EnabledInWorld = false;
        Started = false;
        StartQueued = false;
        // A memberwise clone shares the original's array; give it its own.
        ListSlots = [-1, -1, -1, -1, -1, -1];
        Coroutines = null;
    }
}
