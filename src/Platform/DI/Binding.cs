namespace Ostrelan.Platform.DI;

public enum BindingScope
{
    /// <summary>The source is asked anew at each resolution.</summary>
    Transient,

    /// <summary>One object per binding statement, made at its first resolution.</summary>
    Cached,

    /// <summary>One object per implementation type and container, shared by every single binding of it.</summary>
    Single,
}

internal enum BindingSource
{
    New,
    Instance,
    Method,
    NewComponentOnNewSceneObject,
}

/// <summary>
/// One binding statement, filled by the fluent calls of <see cref="DiContainer.Bind{TContract}"/>:
/// contracts, the implementation and its source, a scope, and whether it is made when the container
/// completes. Defaults: the implementation is the contract itself, built new, transient and lazy.
/// </summary>
public class Binding
{
    internal readonly DiContainer Container;
    internal readonly Type[] Contracts;
    internal Type? Implementation;
    internal BindingSource Source;
    internal object? Instance;
    internal Func<InjectContext, object?>? Factory;
    internal string? SceneObjectName;
    internal BindingScope Scope;
    internal bool Eager;
    internal object? CachedInstance;
    internal bool HasCachedInstance;

    internal Binding(DiContainer container, Type[] contracts)
    {
        Container = container;
        Contracts = contracts;
    }

    public Binding To<TImplementation>() => To(typeof(TImplementation));

    public Binding To(Type implementation)
    {
        ArgumentNullException.ThrowIfNull(implementation);
        foreach (var contract in Contracts)
        {
            if (!contract.IsAssignableFrom(implementation))
                throw new InjectionException($"Cannot bind {TypeNames.Of(contract)} to {TypeNames.Of(implementation)}: it does not implement the contract.");
        }

        Implementation = implementation;
        return this;
    }

    /// <summary>Binds the contract to itself (only for a single contract).</summary>
    public Binding ToSelf()
    {
        if (Contracts.Length != 1)
            throw new InjectionException("ToSelf needs exactly one contract; name the implementation with To.");
        return To(Contracts[0]);
    }

    /// <summary>Builds a new object with constructor injection, then fills its fields and calls its [Inject] methods.</summary>
    public Binding FromNew()
    {
        Source = BindingSource.New;
        return this;
    }

    /// <summary>Hands out an existing object (not injected).</summary>
    public Binding FromInstance(object instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        foreach (var contract in Contracts)
        {
            if (!contract.IsInstanceOfType(instance))
                throw new InjectionException($"Cannot bind {TypeNames.Of(contract)} to an instance of {TypeNames.Of(instance.GetType())}.");
        }

        Source = BindingSource.Instance;
        Instance = instance;
        Implementation ??= instance.GetType();
        return this;
    }

    /// <summary>Asks <paramref name="factory"/>, which receives the context naming the requesting container.</summary>
    public Binding FromMethod(Func<InjectContext, object?> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        Source = BindingSource.Method;
        Factory = factory;
        return this;
    }

    /// <summary>Adds the implementation as a component of a new scene object, injected before its creation step.</summary>
    public Binding FromNewComponentOnNewSceneObject(string? objectName = null)
    {
        Source = BindingSource.NewComponentOnNewSceneObject;
        SceneObjectName = objectName;
        return this;
    }

    public Binding AsSingle() => WithScope(BindingScope.Single);

    public Binding AsCached() => WithScope(BindingScope.Cached);

    public Binding AsTransient() => WithScope(BindingScope.Transient);

    /// <summary>Made when the container completes instead of at first resolution.</summary>
    public Binding NonLazy()
    {
        Eager = true;
        return this;
    }

    public Binding Lazy()
    {
        Eager = false;
        return this;
    }

    private Binding WithScope(BindingScope scope)
    {
        Scope = scope;
        return this;
    }

    /// <summary>The type the statement produces, for messages and single-instance sharing.</summary>
    internal Type ResolvedImplementation =>
        Implementation ?? (Contracts.Length == 1 ? Contracts[0] : throw new InjectionException(
            $"The binding of {string.Join(", ", Contracts.Select(TypeNames.Of))} names no implementation."));
}

/// <summary>A binding statement of one contract, with typed sources.</summary>
public sealed class Binding<TContract> : Binding
{
    internal Binding(DiContainer container)
        : base(container, [typeof(TContract)])
    {
    }

    public Binding FromInstance(TContract instance) => base.FromInstance(instance!);

    public Binding FromMethod(Func<InjectContext, TContract> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        return base.FromMethod(ctx => factory(ctx));
    }
}
