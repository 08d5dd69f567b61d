/*
 * Checks the dependency container on plain objects, without running the engine. A test binds
 * contracts to implementations, picks a scope, then resolves or instantiates and compares
 * references to see what was shared and which container supplied it. Small nested types stand for
 * the ways of asking for a dependency: constructor, field and method. Failures are checked through
 * the text of InjectionException, which has to name the types involved.
 */
using Ostrelan.Platform.DI;

namespace Ostrelan.Platform.Tests.DI;

public sealed class ContainerTests
{
    public interface IService;

    public interface IOther;

    /// <summary>
    /// Implements two contracts so that tests can see whether separate bindings end up at the same
    /// object.
    /// </summary>
    public sealed class Service : IService, IOther;

    public sealed class NeedsService(IService service)
    {
        public IService Service { get; } = service;
    }

    [Theory]
    [InlineData(BindingScope.Transient, false)]
    [InlineData(BindingScope.Cached, true)]
    [InlineData(BindingScope.Single, true)]
    public void Scope_decides_whether_resolutions_share_an_object(BindingScope scope, bool same)
    {
        var c = new DiContainer();
        var binding = c.Bind<IService>().To<Service>();
        // The switch is an expression whose result is discarded. It is there for the call that
        // sets the scope, and transient is the remaining case.
        _ = scope switch
        {
            BindingScope.Cached => binding.AsCached(),
            BindingScope.Single => binding.AsSingle(),
            _ => binding.AsTransient(),
        };

        Assert.Equal(same, ReferenceEquals(c.Resolve<IService>(), c.Resolve<IService>()));
    }

    [Fact]
    public void Single_is_shared_by_every_single_statement_of_the_implementation_but_cached_is_not()
    {
        var c = new DiContainer();
        c.Bind<IService>().To<Service>().AsSingle();
        c.Bind<IOther>().To<Service>().AsSingle();
        // AsSingle shares one object per implementation type across statements. AsCached keeps an
        // object for its own statement, so this one differs from the single.
        c.Bind<Service>().ToSelf().AsCached();

        Assert.Same(c.Resolve<IService>(), c.Resolve<IOther>());
        Assert.NotSame(c.Resolve<IService>(), c.Resolve<Service>());
    }

    [Fact]
    public void Interfaces_and_self_share_one_object()
    {
        var c = new DiContainer();
        c.BindInterfacesAndSelfTo<Service>().AsSingle();
        var self = c.Resolve<Service>();
        Assert.Same(self, c.Resolve<IService>());
        Assert.Same(self, c.Resolve<IOther>());
    }

    [Fact]
    public void A_child_sees_its_parent_but_an_object_bound_in_the_parent_is_built_from_the_parent()
    {
        var parent = new DiContainer();
        parent.Bind<IService>().To<Service>().AsSingle();
        parent.Bind<NeedsService>().ToSelf().AsSingle();
        var child = parent.CreateSubContainer();
        var childService = new Service();
        child.Bind<IService>().FromInstance(childService);

        Assert.Same(childService, child.Resolve<IService>());
        // NeedsService is bound in the parent, so its dependency comes from there too, even though
        // the child that was asked has its own IService.
        Assert.Same(parent.Resolve<IService>(), child.Resolve<NeedsService>().Service);
        Assert.False(parent.HasBinding<Binding>());
        // HasBinding looks through the parents as well, HasLocalBinding does not.
        Assert.True(child.HasBinding<NeedsService>());
        Assert.False(child.HasLocalBinding<NeedsService>());
    }

    [Fact]
    public void A_factory_learns_which_container_asked()
    {
        var parent = new DiContainer();
        DiContainer? asked = null;
        parent.Bind<IService>().FromMethod(ctx =>
        {
            // Records the container on which Resolve was called, the child, although the binding
            // belongs to the parent.
            asked = ctx.Container;
            return new Service();
        });
        var child = parent.CreateSubContainer();

        child.Resolve<IService>();

        Assert.Same(child, asked);
    }

    [Fact]
    public void Unbind_removes_only_this_containers_binding()
    {
        var parent = new DiContainer();
        parent.Bind<IService>().To<Service>().AsSingle();
        var child = parent.CreateSubContainer();
        child.Bind<IService>().To<Service>().AsTransient();

        Assert.True(child.Unbind<IService>());
        // The second call returns false although the parent still has a binding, and the child
        // then resolves through to that one.
        Assert.False(child.Unbind<IService>());
        Assert.Same(parent.Resolve<IService>(), child.Resolve<IService>());
    }

    public class Base
    {
        /// <summary>
        /// Field initialisers of a base class run before the body of a derived constructor, so
        /// Derived can already add to this list there.
        /// </summary>
        public readonly List<string> Order = new();

        [Inject] public IService? BaseField;

        /// <summary>
        /// Writes a different text if the field is still empty, which would show that methods had
        /// run before fields.
        /// </summary>
        [Inject]
        public void Init(IService service) => Order.Add(BaseField is null ? "base init before fields" : "base init");
    }

    public sealed class Derived : Base
    {
        public Derived(IOther other) => Order.Add("constructor");

        [Inject] private IOther _other = null!;

        public IOther Other => _other;

        /// <summary>
        /// Asks for the container itself, which the test never binds.
        /// </summary>
        [Inject]
        public void Setup(DiContainer container) => Order.Add("derived init");
    }

    [Fact]
    public void Injection_runs_constructor_then_fields_then_init_methods_base_first()
    {
        var c = new DiContainer();
        c.BindInterfacesTo<Service>().AsSingle();

        var d = c.Instantiate<Derived>();

        Assert.Equal(["constructor", "base init", "derived init"], d.Order);
        Assert.NotNull(d.BaseField);
        // Both interfaces come from one single binding, so the field of the base class and the
        // private field of the derived class hold the same object.
        Assert.Same(d.BaseField, d.Other);
    }

    public sealed class WithOptional
    {
        /// <summary>
        /// Being declared nullable makes this injection optional. The same attribute on the
        /// non-nullable field in FieldNeeds throws when nothing is bound.
        /// </summary>
        [Inject] public IService? Maybe;

        [InjectOptional] public IOther Other = null!;

        public readonly int Count;

        /// <summary>
        /// With no binding for int, the parameter's default value is used.
        /// </summary>
        public WithOptional(int count = 4) => Count = count;
    }

    [Fact]
    public void Optional_and_defaulted_dependencies_stay_empty_when_unbound()
    {
        var w = new DiContainer().Instantiate<WithOptional>();
        Assert.Null(w.Maybe);
        Assert.Null(w.Other);
        Assert.Equal(4, w.Count);
    }

    public sealed class FieldNeeds
    {
        [Inject] public IService Service = null!;
    }

    public sealed class MethodNeeds
    {
        [Inject]
        public void Init(IService service)
        {
        }
    }

    /// <summary>
    /// One type for each way of injecting, so the error text is checked for constructor, field and
    /// method alike.
    /// </summary>
    public static TheoryData<Type> Requesters => new() { typeof(NeedsService), typeof(FieldNeeds), typeof(MethodNeeds) };

    [Theory]
    [MemberData(nameof(Requesters))]
    public void A_missing_binding_names_the_contract_and_the_type_that_asked(Type requester)
    {
        var c = new DiContainer();
        var e = Assert.Throws<InjectionException>(() => c.Instantiate(requester, []));
        Assert.Contains("IService", e.Message);
        Assert.Contains(requester.Name, e.Message);
    }

    public sealed class CycleA(CycleB b)
    {
        public CycleB B { get; } = b;
    }

    public sealed class CycleB(CycleC c)
    {
        public CycleC C { get; } = c;
    }

    public sealed class CycleC(CycleA a)
    {
        public CycleA A { get; } = a;
    }

    [Fact]
    public void A_dependency_cycle_is_reported_with_every_member()
    {
        var c = new DiContainer();
        // Binding the cycle raises nothing, because objects are not built until something is
        // resolved.
        c.Bind<CycleA>().ToSelf().AsSingle();
        c.Bind<CycleB>().ToSelf().AsSingle();
        c.Bind<CycleC>().ToSelf().AsSingle();

        var e = Assert.Throws<InjectionException>(() => c.Resolve<CycleA>());

        // The path starts and ends with the same type, so the message shows the closed loop and
        // not just its members.
        Assert.Contains("ContainerTests.CycleA -> ContainerTests.CycleB -> ContainerTests.CycleC -> ContainerTests.CycleA", e.Message);
    }

    [Fact]
    public void Binding_to_an_unrelated_type_fails_at_once()
    {
        var c = new DiContainer();
        // The failure comes from To itself, before any resolve.
        var e = Assert.Throws<InjectionException>(() => c.Bind<IService>().To<NeedsService>());
        Assert.Contains("IService", e.Message);
        Assert.Contains("NeedsService", e.Message);
    }

    [Fact]
    public void Two_bindings_of_one_contract_are_ambiguous_for_resolve_but_not_for_resolve_all()
    {
        var c = new DiContainer();
        c.Bind<IService>().To<Service>().AsTransient();
        c.Bind<IService>().To<Service>().AsTransient();
        // Two statements count as two bindings even with the same implementation, so a single
        // resolve cannot choose.
        Assert.Throws<InjectionException>(() => c.Resolve<IService>());
        Assert.Equal(2, c.ResolveAll<IService>().Count);
    }

    public sealed class KnowsContainer
    {
        [Inject] public DiContainer Container = null!;
    }

    [Fact]
    public void An_injected_container_is_the_one_that_builds_or_injects_the_object()
    {
        var parent = new DiContainer();
        parent.Bind<KnowsContainer>().ToSelf().AsSingle();
        var child = parent.CreateSubContainer();
        var injected = new KnowsContainer();

        child.Inject(injected);

        Assert.Same(child, injected.Container);
        // The single was bound in the parent, so it receives the parent, while an object passed to
        // Inject gets the container that was called.
        Assert.Same(parent, child.Resolve<KnowsContainer>().Container);
    }

    private sealed class Counter : IInitializable, IDisposable
    {
        /// <summary>
        /// Static, so the list is shared by all counters and keeps its entries between tests. A
        /// test has to clear it first.
        /// </summary>
        public static readonly List<string> Events = new();
        public readonly string Name;

        public Counter(string name)
        {
            Name = name;
            Events.Add("made " + name);
        }

        public void Initialize() => Events.Add("init " + Name);

        public void Dispose() => Events.Add("dispose " + Name);
    }

    [Fact]
    public void Complete_makes_eager_objects_then_initialises_each_once_and_dispose_releases_them()
    {
        Counter.Events.Clear();
        var c = new DiContainer();
        c.Bind<Counter, IInitializable, IDisposable>().FromMethod(_ => new Counter("a")).AsSingle();
        // Bound as object only, so Complete creates it but does not initialise it: the expected
        // list has no "init eager".
        c.Bind<object>().FromMethod(_ => new Counter("eager")).AsCached().NonLazy();
        // The value of a lazy binding is made on request. Nobody asks here, so "lazy made" must
        // not appear.
        c.Bind<string>().FromMethod(_ => { Counter.Events.Add("lazy made"); return "lazy"; }).AsSingle().Lazy();

        Assert.Empty(Counter.Events);
        c.Complete();
        // The second call must neither create nor initialise anything again.
        c.Complete();
        Assert.Equal(["made eager", "made a", "init a"], Counter.Events);

        c.Dispose();
        Assert.Equal("dispose a", Counter.Events[^1]);
    }

    [Fact]
    public void An_interface_bound_without_an_implementation_names_the_contract_and_the_requester()
    {
        var c = new DiContainer();
        // An interface without a target is accepted at this point. It fails only when something
        // needs it.
        c.Bind<IService>();
        var e = Assert.Throws<InjectionException>(() => c.Instantiate<NeedsService>());
        Assert.Contains("IService", e.Message);
        Assert.Contains("NeedsService", e.Message);
    }
}
