/*
 * Checks how containers are tied to scenes, the project and the composition root, and when
 * components receive their dependencies. Containers form a chain: a scene context's container has
 * the project's as parent, and that has the root's, unless a test chooses the parent with
 * SetParentForNextScene. Installers placed beside a SceneContext fill its container when the
 * context runs, either at the end of a scene load or through a direct call to Run. Since loads and
 * destruction take effect during a frame, tests call Frame before looking at the result.
 */
using Ostrelan.Platform.DI;

namespace Ostrelan.Platform.Tests.DI;

public sealed class ContextTests : EngineTest
{
    public sealed class Greeting(string text)
    {
        public string Text { get; } = text;
    }

    /// <summary>Records what it had at each step of its life.</summary>
    public sealed class Consumer : Behaviour
    {
        /// <summary>
        /// Nullable, so a missing binding leaves it null instead of throwing. AtAwake and AtStart
        /// then show by which callback it had been filled.
        /// </summary>
        [Inject] public Greeting? Greeting;

        public string? AtAwake;
        public string? AtStart;

        protected internal override void Awake() => AtAwake = Greeting?.Text;

        protected internal override void Start() => AtStart = Greeting?.Text;
    }

    public sealed class GreetingInstaller : MonoInstaller
    {
        /// <summary>
        /// Read when the bindings are installed, so a test can still change it after adding the
        /// component.
        /// </summary>
        public string Text = "hello";

        public override void InstallBindings() => Container.Bind<Greeting>().FromInstance(new Greeting(Text));
    }

    public sealed class UnregisteringInstaller : MonoInstaller
    {
        public override void InstallBindings() => Container.Unbind<SceneContextRegistration>();
    }

    [Fact]
    public void A_new_component_binding_is_injected_before_its_creation_step()
    {
        var c = new DiContainer();
        c.Bind<Greeting>().FromInstance(new Greeting("hi"));
        c.Bind<Consumer>().FromNewComponentOnNewSceneObject("consumer").AsSingle();

        // AddComponent on an active object wakes it at once, so the container has to inject before
        // that. A null AtAwake would mean the order was wrong.
        var consumer = c.Resolve<Consumer>();

        Assert.Equal("hi", consumer.AtAwake);
        Assert.Equal("consumer", consumer.SceneObject.Name);
        Assert.True(consumer.SceneObject.ActiveInHierarchy);
        Assert.Same(consumer, c.Resolve<Consumer>());
    }

    [Fact]
    public void A_component_added_to_a_live_object_is_injected_before_its_creation_step()
    {
        var host = new SceneObject("host");
        var c = new DiContainer();
        c.Bind<Greeting>().FromInstance(new Greeting("here"));

        var consumer = c.InstantiateComponent<Consumer>(host);

        Assert.Equal("here", consumer.AtAwake);
        Assert.Same(host, consumer.SceneObject);
        Assert.Same(consumer, host.GetComponent<Consumer>());
    }

    [Fact]
    public void Instantiating_a_template_injects_every_component_inactive_children_included_before_awake()
    {
        var template = SceneObject.CreateTemplate("t");
        template.AddComponent<Consumer>();
        var child = SceneObject.CreateTemplate("child");
        child.AddComponent<Consumer>();
        // Because it is inactive, the copied child is injected but not woken: Greeting is set
        // while AtAwake stays null.
        child.SetActive(false);
        child.Transform.SetParent(template.Transform);
        var c = new DiContainer();
        c.Bind<Greeting>().FromInstance(new Greeting("made"));

        var copy = c.InstantiateTemplate(template);

        Assert.Equal("made", copy.GetComponent<Consumer>()!.AtAwake);
        // Components come back parent first, so index 1 is the one on the child.
        var inactive = copy.GetComponentsInChildren<Consumer>(includeInactive: true)[1];
        Assert.Equal("made", inactive.Greeting?.Text);
        Assert.Null(inactive.AtAwake);
    }

    [Fact]
    public void A_scene_context_injects_its_scene_when_the_load_ends_and_takes_the_chosen_parent()
    {
        var parent = new DiContainer();
        parent.Bind<string>().FromInstance("from parent");
        Consumer? consumer = null;
        SceneContext? context = null;
        SceneManager.Register("Level", _ =>
        {
            var root = new SceneObject("context");
            context = root.AddComponent<SceneContext>();
            root.AddComponent<GreetingInstaller>().Text = "scene";
            // Added directly and not through a container, so Awake runs here before injection. The
            // context injects it when the load ends, in time for Start.
            consumer = new SceneObject("consumer").AddComponent<Consumer>();
        });

        // Has to be set before the load, since the new scene's context takes its parent from it.
        SceneContext.SetParentForNextScene(parent);
        SceneManager.LoadScene("Level");
        Frame();

        Assert.Null(consumer!.AtAwake);
        Assert.Equal("scene", consumer.AtStart);
        Assert.Same(parent, context!.Container!.Parent);
        Assert.Equal("from parent", context.Container.Resolve<string>());
        Assert.Same(context.Container, SceneContextRegistry.GetContainerForScene(context.SceneObject.Scene!));
    }

    [Fact]
    public void A_context_whose_installer_unbinds_the_registration_stays_out_of_the_registry()
    {
        var root = new SceneObject("context");
        var context = root.AddComponent<SceneContext>();
        root.AddComponent<UnregisteringInstaller>();
        // No scene is being loaded in this test, so the context is run by hand, after its
        // installer has been added.
        context.Run();

        Assert.DoesNotContain(context, SceneContextRegistry.Contexts);
        Assert.Null(SceneContextRegistry.GetContainerForScene(root.Scene!));
    }

    public sealed class Resource : IDisposable
    {
        public bool Disposed;

        public void Dispose() => Disposed = true;
    }

    [Fact]
    public void The_project_context_parents_scene_contexts_until_it_is_destroyed()
    {
        var project = ProjectContext.Create(c => c.BindInterfacesAndSelfTo<Resource>().AsSingle());
        // Resolving creates the object. The container can only dispose of it later because it
        // exists.
        var resource = project.Container.Resolve<Resource>();
        Assert.Throws<InvalidOperationException>(() => ProjectContext.Create());
        var scene = new SceneObject("context").AddComponent<SceneContext>();
        scene.Run();
        Assert.Same(project.Container, scene.Container!.Parent);

        SceneManager.Register("Next", _ => { });
        // A normal load replaces the scene's objects, and the project context has to survive it.
        SceneManager.LoadScene("Next");
        Frame();
        Assert.True(ProjectContext.HasInstance);

        ProjectContext.DestroyInstance();
        // DestroyInstance needs a frame to finish. Only then is the container disposed, and its
        // resource with it.
        Frame();
        Assert.False(ProjectContext.HasInstance);
        Assert.True(resource.Disposed);
    }

    public sealed class CountsInits : Behaviour
    {
        public int Inits;

        /// <summary>
        /// Counts the injections, as each one calls this method again.
        /// </summary>
        [Inject]
        public void Init(Greeting greeting) => Inits++;
    }

    public sealed class EagerComponentInstaller : MonoInstaller
    {
        public override void InstallBindings()
        {
            Container.Bind<Greeting>().FromInstance(new Greeting("x"));
            Container.Bind<CountsInits>().FromNewComponentOnNewSceneObject().AsSingle();
            // Creates the component while bindings are still being installed, so it already stands
            // in the scene when the context sweeps it. A second injection there would make the
            // count 2.
            Container.Resolve<CountsInits>();
        }
    }

    [Fact]
    public void A_component_made_through_the_container_while_installing_is_not_injected_again_by_the_scene_sweep()
    {
        var root = new SceneObject("context");
        var context = root.AddComponent<SceneContext>();
        root.AddComponent<EagerComponentInstaller>();

        context.Run();

        Assert.Equal(1, context.Container!.Resolve<CountsInits>().Inits);
    }

    private sealed class Init(List<string> log, string name, bool fail) : IInitializable
    {
        public void Initialize()
        {
            // Throws before anything is logged, so a failing object leaves no entry.
            if (fail)
                throw new InvalidOperationException(name + " failed to start");
            log.Add(name);
        }
    }

    [Fact]
    public void A_failing_initialisation_is_logged_and_the_next_one_still_runs()
    {
        var log = new List<string>();
        var c = new DiContainer();
        c.Bind<IInitializable>().FromInstance(new Init(log, "first", fail: true));
        c.Bind<IInitializable>().FromInstance(new Init(log, "second", fail: false));

        // The exception does not leave Complete. It ends up in Errors, and the second object is
        // still initialised.
        c.Complete();

        Assert.Equal(["second"], log);
        Assert.Contains(Errors, m => m.Contains("first failed to start"));
    }

    public sealed class LoadingInstaller : MonoInstaller
    {
        /// <summary>
        /// Static so that the test can reach the resource after the scene, and the installer with
        /// it, has been destroyed.
        /// </summary>
        public static Resource? Made;

        public override void InstallBindings()
        {
            Container.BindInterfacesAndSelfTo<Resource>().AsSingle();
            Made = Container.Resolve<Resource>();
        }
    }

    [Fact]
    public void A_loading_container_outlives_its_scene_while_it_parents_the_next_one()
    {
        SceneContext? loading = null, main = null;
        SceneManager.Register("Loading", _ =>
        {
            var root = new SceneObject("loading context");
            loading = root.AddComponent<SceneContext>();
            root.AddComponent<LoadingInstaller>();
        });
        SceneManager.Register("Main", _ => main = new SceneObject("main context").AddComponent<SceneContext>());
        SceneManager.Register("Elsewhere", _ => { });
        SceneManager.LoadScene("Loading");
        Frame();
        var service = LoadingInstaller.Made!;

        // Makes the loading scene's container the parent of the next one. That keeps it alive
        // after its own context is destroyed by the load.
        SceneContext.SetParentForNextScene(loading!.Container);
        SceneManager.LoadScene("Main");
        Frame();

        Assert.True(loading == null);
        Assert.False(service.Disposed);
        Assert.Same(service, main!.Container!.Resolve<Resource>());

        // Replacing Main removes the last container that depended on the loading one, so the
        // resource is disposed now.
        SceneManager.LoadScene("Elsewhere");
        Frame();
        Assert.True(service.Disposed);
    }

    [Fact]
    public void The_composition_root_parents_project_and_scene_containers_and_outlives_a_restart()
    {
        DiContainer root = CompositionRoot.Compose(c => c.Bind<Greeting>().FromInstance(new Greeting("from root")));
        // A root can be composed once. A second attempt throws even if its installer does nothing.
        Assert.Throws<InvalidOperationException>(() => CompositionRoot.Compose(_ => { }));

        ProjectContext project = ProjectContext.Create();
        Assert.Same(root, project.Container.Parent);
        // Nearest is the project's container while a project context exists, and falls back to the
        // root after it is destroyed.
        Assert.Same(project.Container, CompositionRoot.Nearest);
        Consumer? consumer = null;
        SceneManager.Register("Scene", _ =>
        {
            // The consumer is made before the context here. That is harmless to this check,
            // because the injection happens at the end of the load and AtStart is recorded later.
            consumer = new SceneObject("consumer").AddComponent<Consumer>();
            new SceneObject("context").AddComponent<SceneContext>();
        });
        SceneManager.LoadScene("Scene");
        Frame();
        Assert.Equal("from root", consumer!.AtStart);

        // A restart destroys the project context; the scenes built after it still find the root.
        ProjectContext.DestroyInstance();
        Frame();
        Assert.Same(root, CompositionRoot.Nearest);
        Assert.Equal("from root", CompositionRoot.TryResolve<Greeting>()?.Text);
        SceneManager.LoadScene("Scene");
        Frame();
        // The second load ran the scene's callback again, so consumer now refers to the new object
        // and not the one checked before.
        Assert.Equal("from root", consumer!.AtStart);

        // Resetting the engine also drops the composition root, which nothing before this did.
        Engine.Reset(manualClock: true);
        Assert.Null(CompositionRoot.Container);
    }

    [Fact]
    public void A_root_whose_installer_fails_is_not_kept()
    {
        Assert.Throws<InvalidOperationException>(() => CompositionRoot.Compose(_ => throw new InvalidOperationException("broken")));

        Assert.Null(CompositionRoot.Container);
        // A root left behind by the failed attempt would make this second call throw, as composing
        // twice does.
        Assert.NotNull(CompositionRoot.Compose(_ => { }));
    }
}
