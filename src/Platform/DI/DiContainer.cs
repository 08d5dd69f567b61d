using System.Reflection;
using System.Runtime.CompilerServices;

namespace Ostrelan.Platform.DI;

/// <summary>
/// A dependency-injection container: binding statements from contracts to sources, resolution
/// through the parent chain, and injection into new and existing objects. A binding found in a
/// parent builds its object with the parent's bindings. Main thread only.
/// </summary>
/// <remarks>
/// Life of a container: installers add bindings; <see cref="Complete"/> then makes the eager bindings,
/// attaches the bound signal handlers and initialises the <see cref="IInitializable"/> objects, each once;
/// <see cref="Dispose"/> detaches the handlers and disposes the single and cached objects bound as
/// <see cref="IDisposable"/>.
/// </remarks>
public sealed partial class DiContainer : IDisposable
{
    // Objects being built on this thread, to report a dependency cycle instead of overflowing the stack.
    [ThreadStatic] private static List<Type>? _building;

    private readonly Dictionary<Type, List<Binding>> _bindings = new();
    private readonly List<(Type Contract, Binding Binding)> _ordered = new();
    private readonly Dictionary<(BindingSource, Type), SingleSlot> _singles = new();
    private readonly HashSet<object> _initialized = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Binding> _eagerDone = new();
    private readonly ConditionalWeakTable<object, object> _injected = new();
    private bool _completed;

    public DiContainer(DiContainer? parent = null)
    {
        Parent = parent;
    }

    public DiContainer? Parent { get; }

    public bool IsCompleted => _completed;

    public bool IsDisposed { get; private set; }

    public DiContainer CreateSubContainer() => new(this);

    // ---- binding ----

    public Binding<TContract> Bind<TContract>()
    {
        var binding = new Binding<TContract>(this);
        Register(binding);
        return binding;
    }

    public Binding Bind<T1, T2>() => Bind(typeof(T1), typeof(T2));

    public Binding Bind<T1, T2, T3>() => Bind(typeof(T1), typeof(T2), typeof(T3));

    public Binding Bind<T1, T2, T3, T4>() => Bind(typeof(T1), typeof(T2), typeof(T3), typeof(T4));

    public Binding Bind(params Type[] contracts)
    {
        ArgumentNullException.ThrowIfNull(contracts);
        if (contracts.Length == 0)
            throw new ArgumentException("A binding needs at least one contract.", nameof(contracts));
        var binding = new Binding(this, contracts.Distinct().ToArray());
        Register(binding);
        return binding;
    }

    /// <summary>Binds every interface of <typeparamref name="T"/> to it.</summary>
    public Binding BindInterfacesTo<T>() => Bind(typeof(T).GetInterfaces()).To<T>();

    /// <summary>Binds <typeparamref name="T"/> and every interface of it to it.</summary>
    public Binding BindInterfacesAndSelfTo<T>() => Bind([typeof(T), .. typeof(T).GetInterfaces()]).To<T>();

    /// <summary>Removes this container's bindings of the contract (the parents' stay); true when one existed.</summary>
    public bool Unbind<TContract>() => Unbind(typeof(TContract));

    public bool Unbind(Type contract)
    {
        if (!_bindings.Remove(contract))
            return false;
        _ordered.RemoveAll(e => e.Contract == contract);
        return true;
    }

    /// <summary>Whether this container or a parent binds the contract.</summary>
    public bool HasBinding<TContract>() => HasBinding(typeof(TContract));

    public bool HasBinding(Type contract) => HasLocalBinding(contract) || (Parent?.HasBinding(contract) ?? false);

    public bool HasLocalBinding<TContract>() => HasLocalBinding(typeof(TContract));

    public bool HasLocalBinding(Type contract) => _bindings.ContainsKey(contract);

    /// <summary>The contracts this container binds itself (not its parents'), signals included.</summary>
    public IReadOnlyCollection<Type> LocalContracts => _bindings.Keys;

    /// <summary>Creates a plain installer, injects it and runs its bindings into this container.</summary>
    public void Install<TInstaller>(params object[] extraArgs) where TInstaller : Installer
    {
        var installer = Instantiate<TInstaller>(extraArgs);
        Install(installer);
    }

    public void Install(Installer installer)
    {
        ArgumentNullException.ThrowIfNull(installer);
        installer.Container = this;
        installer.InstallBindings();
    }

    private void Register(Binding binding)
    {
        foreach (var contract in binding.Contracts)
        {
            if (!_bindings.TryGetValue(contract, out var list))
                _bindings[contract] = list = new List<Binding>(1);
            list.Add(binding);
            _ordered.Add((contract, binding));
        }
    }

    // ---- resolution ----

    public T Resolve<T>() => (T)Resolve(typeof(T))!;

    public object Resolve(Type contract) => Resolve(new InjectContext(this, contract, null, optional: false))!;

    /// <summary>The object bound to the contract, or null when nothing binds it (other errors still throw).</summary>
    public T? TryResolve<T>() where T : class => (T?)Resolve(new InjectContext(this, typeof(T), null, optional: true));

    public object? TryResolve(Type contract) => Resolve(new InjectContext(this, contract, null, optional: true));

    /// <summary>Every object bound to the contract in this container and its parents, nearest first.</summary>
    public List<T> ResolveAll<T>()
    {
        var result = new List<T>();
        for (var c = this; c is not null; c = c.Parent)
        {
            if (!c._bindings.TryGetValue(typeof(T), out var list))
                continue;
            foreach (var binding in list.ToArray())
            {
                var value = c.Produce(binding, new InjectContext(this, typeof(T), null, optional: false));
                if (value is T t)
                    result.Add(t);
            }
        }

        return result;
    }

    internal object? Resolve(InjectContext context)
    {
        var contract = context.Contract;
        // The requesting container itself, so that an object can make things in the container that built it.
        if (contract == typeof(DiContainer))
            return context.Container;

        for (var c = this; c is not null; c = c.Parent)
        {
            if (!c._bindings.TryGetValue(contract, out var list) || list.Count == 0)
                continue;
            if (list.Count > 1)
                throw new InjectionException(
                    $"Found {list.Count} bindings of {TypeNames.Of(contract)}, needed by {TypeNames.Of(context.Requester)}; expected one.");
            return c.Produce(list[0], context);
        }

        if (context.Optional)
            return null;
        throw new InjectionException($"No binding of {TypeNames.Of(contract)}, needed by {TypeNames.Of(context.Requester)}.");
    }

    /// <summary>Gets the object of one binding of this container, honouring its scope.</summary>
    private object? Produce(Binding binding, InjectContext context)
    {
        switch (binding.Scope)
        {
            case BindingScope.Cached:
                if (!binding.HasCachedInstance)
                {
                    binding.CachedInstance = Create(binding, context);
                    binding.HasCachedInstance = true;
                }

                return binding.CachedInstance;
            case BindingScope.Single when binding.Source is BindingSource.New or BindingSource.NewComponentOnNewSceneObject:
            {
                var key = (binding.Source, binding.ResolvedImplementation);
                if (!_singles.TryGetValue(key, out var slot))
                    _singles[key] = slot = new SingleSlot();
                if (!slot.HasValue)
                {
                    slot.Value = Create(binding, context);
                    slot.HasValue = true;
                }

                binding.CachedInstance = slot.Value;
                binding.HasCachedInstance = true;
                return slot.Value;
            }
            case BindingScope.Single:
                // An instance or a factory is single per statement: the statement's contracts share it.
                goto case BindingScope.Cached;
            default:
                return Create(binding, context);
        }
    }

    private object? Create(Binding binding, InjectContext context)
    {
        switch (binding.Source)
        {
            case BindingSource.Instance:
                return binding.Instance;
            case BindingSource.Method:
            {
                object? value;
                try
                {
                    value = binding.Factory!(context);
                }
                catch (InjectionException)
                {
                    throw;
                }
                catch (Exception e)
                {
                    throw new InjectionException(
                        $"The factory of {TypeNames.Of(context.Contract)} (needed by {TypeNames.Of(context.Requester)}) failed: {e.Message}", e);
                }

                if (value is not null && !context.Contract.IsInstanceOfType(value))
                    throw new InjectionException($"The factory of {TypeNames.Of(context.Contract)} returned a {TypeNames.Of(value.GetType())}.");
                return value;
            }
            case BindingSource.NewComponentOnNewSceneObject:
                return NewComponentOnNewSceneObject(binding.ResolvedImplementation, binding.SceneObjectName);
            default:
            {
                var type = binding.ResolvedImplementation;
                if (type.IsAbstract || type.IsInterface)
                    throw new InjectionException(
                        $"The binding of {TypeNames.Of(context.Contract)}, needed by {TypeNames.Of(context.Requester)}, names no concrete implementation.");
                return Instantiate(type, []);
            }
        }
    }

    // ---- construction and injection ----

    /// <summary>Builds a <typeparamref name="T"/> (bound or not) with injection; extra arguments fill parameters of their type first.</summary>
    public T Instantiate<T>(params object[] extraArgs) => (T)Instantiate(typeof(T), extraArgs);

    public object Instantiate(Type type, object[] extraArgs)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (typeof(Component).IsAssignableFrom(type))
            throw new InjectionException($"{TypeNames.Of(type)} is a component; bind it from a new component on a new scene object.");
        var building = _building ??= new List<Type>();
        if (building.Contains(type))
        {
            var cycle = building.SkipWhile(t => t != type).Append(type).Select(TypeNames.Of);
            throw new InjectionException("Circular dependency: " + string.Join(" -> ", cycle) + ".");
        }

        building.Add(type);
        try
        {
            var info = TypeInjectionInfo.Of(type);
            var plan = info.Constructor;
            var extras = new List<object>(extraArgs ?? []);
            var args = ResolveParameters(plan.Parameters, type, extras);
            object instance;
            try
            {
                instance = plan.Constructor is null ? Activator.CreateInstance(type)! : plan.Constructor.Invoke(args);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                if (e.InnerException is InjectionException)
                    throw e.InnerException;
                throw new InjectionException($"The constructor of {TypeNames.Of(type)} failed: {e.InnerException.Message}", e.InnerException);
            }

            _injected.AddOrUpdate(instance, this);
            InjectMembers(instance, info, extras);
            return instance;
        }
        finally
        {
            building.RemoveAt(building.Count - 1);
        }
    }

    /// <summary>Fills the [Inject] fields and properties of an existing object, then calls its [Inject] methods.</summary>
    public void Inject(object target, params object[] extraArgs)
    {
        ArgumentNullException.ThrowIfNull(target);
        var info = TypeInjectionInfo.Of(target.GetType());
        _injected.AddOrUpdate(target, this);
        if (info.HasMembers)
            InjectMembers(target, info, new List<object>(extraArgs ?? []));
    }

    /// <summary>Whether this container has injected the object already (scene sweeps skip such objects).</summary>
    internal bool HasInjected(object target) => _injected.TryGetValue(target, out _);

    private void InjectMembers(object target, TypeInjectionInfo info, List<object> extras)
    {
        var type = target.GetType();
        foreach (var member in info.Members)
        {
            var value = TakeExtra(extras, member.Type) ??
                        Resolve(new InjectContext(this, member.Type, type, member.Optional));
            if (value is not null)
                member.Set(target, value);
        }

        foreach (var method in info.Methods)
        {
            var args = ResolveParameters(method.Parameters, type, extras);
            try
            {
                method.Method.Invoke(target, args);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                if (e.InnerException is InjectionException)
                    throw e.InnerException;
                throw new InjectionException($"{TypeNames.Of(type)}.{method.Method.Name} failed during injection: {e.InnerException.Message}", e.InnerException);
            }
        }
    }

    private object?[] ResolveParameters(InjectableParameter[] parameters, Type requester, List<object> extras)
    {
        var args = new object?[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            var value = TakeExtra(extras, p.Type) ?? Resolve(new InjectContext(this, p.Type, requester, p.Optional));
            args[i] = value ?? p.DefaultValue;
        }

        return args;
    }

    private static object? TakeExtra(List<object> extras, Type type)
    {
        for (int i = 0; i < extras.Count; i++)
        {
            if (type.IsInstanceOfType(extras[i]))
            {
                var value = extras[i];
                extras.RemoveAt(i);
                return value;
            }
        }

        return null;
    }

    // ---- completion ----

    /// <summary>
    /// Marks the bindings installed: makes the eager bindings, attaches bound signal handlers and
    /// initialises the bound <see cref="IInitializable"/> objects, in binding order. Safe to call again
    /// after more bindings: each object is made and initialised once. A failing initialisation is logged
    /// and the others go on; a failing eager binding throws, naming the culprit.
    /// </summary>
    public void Complete()
    {
        _completed = true;
        foreach (var (contract, binding) in _ordered.ToArray())
        {
            if (!binding.Eager || !_eagerDone.Add(binding))
                continue;
            Produce(binding, new InjectContext(this, contract, null, optional: false));
        }

        AttachSignalHandlers();

        foreach (var (contract, binding) in _ordered.ToArray())
        {
            if (contract != typeof(IInitializable))
                continue;
            var initializable = Produce(binding, new InjectContext(this, contract, null, optional: false)) as IInitializable;
            if (initializable is null || !_initialized.Add(initializable))
                continue;
            try
            {
                initializable.Initialize();
            }
            catch (Exception e)
            {
                PlatformLog.LogException(e, initializable);
            }
        }
    }

    public void Dispose()
    {
        if (IsDisposed)
            return;
        IsDisposed = true;
        DetachSignalHandlers();
        var disposed = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var (contract, binding) in _ordered.ToArray())
        {
            // Only what this container made and kept; transient objects belong to whoever took them.
            if (contract != typeof(IDisposable) || !binding.HasCachedInstance || binding.Source == BindingSource.Instance)
                continue;
            if (binding.CachedInstance is IDisposable d && disposed.Add(d))
            {
                try
                {
                    d.Dispose();
                }
                catch (Exception e)
                {
                    PlatformLog.LogException(e, d);
                }
            }
        }
    }

    private sealed class SingleSlot
    {
        public object? Value;
        public bool HasValue;
    }
}
