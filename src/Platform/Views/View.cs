using Ostrelan.Platform.UI;

namespace Ostrelan.Platform.Views;

/// <summary>
/// A node of a screen: a canvas element with observable <see cref="ViewField{T}"/>s, an id, a parent view
/// and child views (the nearest views below it). Its life runs in this order: <see cref="SetDefaultValues"/>
/// once when it is made, then the caller's settings (a template's or a builder's), then
/// <see cref="Initialize"/> (children before parents), then the change handlers of the fields changed so
/// far, <see cref="IsActiveChanged"/> among them. Views made in code go through <see cref="ViewFactory"/>;
/// a view added some other way initialises in its first <c>Start</c>.
/// With <see cref="AddToStack"/> set, an initialised view pushes itself on the <see cref="ViewStack"/> when it
/// becomes active and leaves it, if it is on top, when it becomes inactive.
/// </summary>
public class View : Behaviour
{
    public const string DefaultState = "Default";

    [ChangeHandler(nameof(IsActiveChanged))]
    public readonly ViewField<bool> IsActive = new(true);

    [ChangeHandler(nameof(StateChanged))]
    public readonly ViewField<string> State = new(DefaultState);

    public readonly ViewField<bool> AddToStack = new(false);

    private List<string> _pendingHandlers = new();
    private Dictionary<string, Action>? _states;
    private string? _id;
    private bool _defaultsSet;
    private bool _hiddenByDefaults;
    private bool _initialized;
    private bool _initializing;

    public View()
    {
        WireFields();
    }

    /// <summary>The id child look-ups use; the object's name unless set.</summary>
    public string Id
    {
        get => _id ?? Name;
        set => _id = value;
    }

    public bool IsInitialized => _initialized;

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    /// <summary>The nearest view above this one, or null.</summary>
    public View? LayoutParent
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var v = t.SceneObject.GetComponent<View>();
                if (v is not null)
                    return v;
            }

            return null;
        }
    }

    /// <summary>The nearest views below this one, in child order (inactive ones included).</summary>
    public IReadOnlyList<View> LayoutChildren
    {
        get
        {
            var list = new List<View>();
            CollectChildViews(Transform, list);
            return list;
        }
    }

    /// <summary>A view with that id below this one (the nearest first, breadth-wise), or null.</summary>
    public View? Find(string id, bool recursive = true) => Find<View>(id, recursive);

    public T? Find<T>(string id, bool recursive = true) where T : View
    {
        var queue = new Queue<View>(LayoutChildren);
        while (queue.Count > 0)
        {
            var v = queue.Dequeue();
            if (v is T t && v.Id == id)
                return t;
            if (recursive)
            {
                foreach (var c in v.LayoutChildren)
                    queue.Enqueue(c);
            }
        }

        return null;
    }

    /// <summary>The first child view whose type is, derives from or implements <typeparamref name="T"/>, or null.</summary>
    public T? GetChild<T>() where T : class
    {
        foreach (var v in LayoutChildren)
        {
            if (v is T t)
                return t;
        }

        return null;
    }

    public void Activate() => IsActive.Value = true;

    public void Deactivate() => IsActive.Value = false;

    /// <summary>What entering a state does (a look for "Disabled", "Ready", …); the "Default" state's action restores the default look.</summary>
    public void DefineState(string state, Action enter)
    {
        ArgumentNullException.ThrowIfNull(enter);
        (_states ??= new Dictionary<string, Action>(StringComparer.Ordinal))[state] = enter;
    }

    public void SetState(string state) => State.Value = string.IsNullOrEmpty(state) ? DefaultState : state;

    /// <summary>Sets the fields' starting values; runs once, before any setting of the builder or template.</summary>
    public virtual void SetDefaultValues()
    {
    }

    /// <summary>The view is built and its children are initialised.</summary>
    public virtual void Initialize()
    {
    }

    /// <summary>Change handler of <see cref="IsActive"/>: shows or hides the view's object.</summary>
    public virtual void IsActiveChanged()
    {
        if (SceneObject.ActiveSelf != IsActive.Value)
            SceneObject.SetActive(IsActive.Value);
    }

    /// <summary>Change handler of <see cref="State"/>: runs the state's action when one is defined.</summary>
    public virtual void StateChanged()
    {
        if (_states is not null && _states.TryGetValue(State.Value ?? DefaultState, out var enter))
        {
            try
            {
                enter();
            }
            catch (Exception e)
            {
                PlatformLog.LogException(e, this);
            }
        }
    }

    internal void EnsureDefaults()
    {
        if (_defaultsSet)
            return;
        _defaultsSet = true;
        try
        {
            SetDefaultValues();
        }
        catch (Exception e)
        {
            PlatformLog.LogException(e, this);
        }

        _hiddenByDefaults = !IsActive.Value;
    }

    /// <summary>Initialises the view (children first, which the factory arranges) and runs the held change handlers.</summary>
    internal void EnsureInitialized()
    {
        if (_initialized || _initializing)
            return;
        EnsureDefaults();
        _initializing = true;
        try
        {
            Initialize();
        }
        catch (Exception e)
        {
            PlatformLog.LogException(e, this);
        }

        _initializing = false;
        _initialized = true;
        var pending = _pendingHandlers.ToArray();
        _pendingHandlers.Clear();
        foreach (var handler in pending)
            RunHandler(handler);
        IsActive.Changed += StackRule;
        if (IsActive.Value && SceneObject.ActiveInHierarchy)
            StackRule(true);
    }

    internal void FieldChanged(string handler)
    {
        if (!_initialized)
        {
            if (!_pendingHandlers.Contains(handler))
                _pendingHandlers.Add(handler);
            return;
        }

        RunHandler(handler);
    }

    /// <summary>Pushes on and pops off the view stack as the view shows and hides; window stacking waits for it to open.</summary>
    protected virtual void StackRule(bool active)
    {
        if (!AddToStack.Value)
            return;
        if (active)
            ViewStack.Push(this);
        else
            ViewStack.PopIfTop(this);
    }

    protected internal override void Awake()
    {
        RectTransform.Of(SceneObject);
        EnsureDefaults();
    }

    protected internal override void Start() => ViewFactory.InitializeTree(this);

    protected internal override void OnEnable()
    {
        // Keep the field in step when code switches the object directly; a view its defaults hid stays hidden
        // until it initialises and hides its object.
        if (!IsActive.Value && (_initialized || !_hiddenByDefaults))
            IsActive.Value = true;
    }

    protected internal override void OnDisable()
    {
        if (!SceneObject.ActiveSelf && IsActive.Value && !SceneObject.IsDestroyPending)
            IsActive.Value = false;
    }

    protected internal override void OnCloned()
    {
        // Field objects were shared with the original by the copy; give the clone its own.
        foreach (var (field, handler) in ViewFieldCache.Of(GetType()))
        {
            if (field.GetValue(this) is IViewField f)
            {
                var copy = f.CloneField();
                field.SetValue(this, copy);
                copy.Attach(this, handler);
            }
        }

        _pendingHandlers = new List<string>();
        _states = _states is null ? null : new Dictionary<string, Action>(_states, StringComparer.Ordinal);
        _initialized = false;
        _initializing = false;
    }

    private void WireFields()
    {
        foreach (var (field, handler) in ViewFieldCache.Of(GetType()))
        {
            if (field.GetValue(this) is IViewField f)
                f.Attach(this, handler);
        }
    }

    private void RunHandler(string name)
    {
        var method = ViewFieldCache.Handler(GetType(), name);
        if (method is null)
        {
            PlatformLog.LogError($"The view {GetType().Name} has no change handler '{name}'.");
            return;
        }

        try
        {
            method.Invoke(this, null);
        }
        catch (System.Reflection.TargetInvocationException e)
        {
            PlatformLog.LogException(e.InnerException ?? e, this);
        }
    }

    private static void CollectChildViews(Transform t, List<View> into)
    {
        foreach (var child in t.Children)
        {
            var v = child.SceneObject.GetComponent<View>();
            if (v is not null)
                into.Add(v);
            else
                CollectChildViews(child, into);
        }
    }
}
