/*
 * Checks the life of views: the order in which they are set up, look-ups in the tree, switching,
 * the stack, windows, states and injection. Most tests build a tree with ViewFactory.Create and
 * then call InitializeTree on its root, and that order matters because change handlers are held
 * back until a view is initialised. Probe writes each callback into the static Calls list, so the
 * order across several views can be compared as one sequence.
 */
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Views;

namespace Ostrelan.Platform.Tests.Views;

public sealed class ViewTests : EngineTest
{
    /// <summary>
    /// The factory creates the probes itself, so they share one static list. It is cleared before
    /// and after each test, or entries of one test would show up in the next.
    /// </summary>
    private static readonly List<string> Calls = new();

    private class Probe : View
    {
        /// <summary>
        /// The handler is tied to the field by method name, so CountChanged is called without any
        /// subscription in the code.
        /// </summary>
        [ChangeHandler(nameof(CountChanged))]
        public readonly ViewField<int> Count = new(0);

        public override void SetDefaultValues()
        {
            Calls.Add($"{Id}:defaults");
            Count.Value = 1;
        }

        public override void Initialize() => Calls.Add($"{Id}:init");

        public override void IsActiveChanged()
        {
            base.IsActiveChanged();
            Calls.Add($"{Id}:active={IsActive.Value}");
        }

        public void CountChanged() => Calls.Add($"{Id}:count={Count.Value}");
    }

    private sealed class Greeter
    {
        public string Hello => "hello";
    }

    private sealed class Injected : View
    {
        [Inject]
        public Greeter? Greeter = null;

        public string? SeenAtInit;

        /// <summary>
        /// Keeps what was injected at this moment; if injection came later, SeenAtInit would stay
        /// null even though Greeter is filled in the end.
        /// </summary>
        public override void Initialize() => SeenAtInit = Greeter?.Hello;
    }

    public ViewTests() => Calls.Clear();

    public override void Dispose()
    {
        Calls.Clear();
        base.Dispose();
    }

    [Fact]
    public void Defaults_then_settings_then_initialise_children_first_then_the_held_change_handlers()
    {
        var root = ViewFactory.Create<Probe>(null, "root", v =>
        {
            v.Count.Value = 5;
            v.IsActive.Value = false;
        });
        ViewFactory.Create<Probe>(root, "child");
        // The settings already changed Count and IsActive, yet no handler has run, since changes
        // are held until initialisation.
        Assert.Equal(["root:defaults", "child:defaults"], Calls);

        ViewFactory.InitializeTree(root);

        // Each held handler runs once with the final value, so the root reports 5 and not the
        // default 1 set before it. The child reports no change of IsActive because nothing touched
        // it.
        Assert.Equal(["root:defaults", "child:defaults", "child:init", "child:count=1", "root:init", "root:count=5", "root:active=False"], Calls);
        Assert.False(root.SceneObject.ActiveSelf);

        Calls.Clear();
        // Count is already 5, so this write must raise nothing; only the 6 after it is logged.
        root.Count.Value = 5;
        root.Count.Value = 6;
        root.Activate();
        Assert.Equal(["root:count=6", "root:active=True"], Calls);
    }

    [Fact]
    public void A_view_added_without_the_factory_initialises_in_its_first_frame()
    {
        var so = new SceneObject("plain");
        var probe = so.AddComponent<Probe>();
        Assert.False(probe.IsInitialized);
        Frame();
        Assert.True(probe.IsInitialized);
        Assert.Equal(["plain:defaults", "plain:init", "plain:count=1"], Calls);
    }

    [Fact]
    public void Child_look_ups_by_id_and_by_assignable_type()
    {
        var root = ViewFactory.Create<Region>(null, "root");
        var plain = ViewFactory.Create<Region>(root, "a");
        var window = ViewFactory.Create<Window>(root, "w");
        var deep = ViewFactory.Create<Probe>(plain, "deep");

        Assert.Same(deep, root.Find("deep"));
        // The view sits under "a", two levels down, so a search limited to direct children must
        // miss it.
        Assert.Null(root.Find("deep", recursive: false));
        Assert.Same(window, root.GetChild<Window>());
        // Both children are Views, and the first in order wins.
        Assert.Same(plain, root.GetChild<View>());
        Assert.Null(root.GetChild<IDisposable>());
        Assert.Same(root, deep.LayoutParent?.LayoutParent);
        Assert.Equal(["a", "w"], root.LayoutChildren.Select(v => v.Id));
    }

    [Fact]
    public void A_switcher_shows_one_child_by_index_or_id_and_fades_between_them()
    {
        // StartView names a child that doesn't exist yet; it is looked up when the tree is
        // initialised, after the children are added.
        var switcher = ViewFactory.Create<ViewSwitcher>(null, "tabs", s => s.StartView.Value = "b");
        var a = ViewFactory.Create<Region>(switcher, "a");
        var b = ViewFactory.Create<Region>(switcher, "b");
        var c = ViewFactory.Create<Region>(switcher, "c");
        ViewFactory.InitializeTree(switcher);

        Assert.Equal(new[] { false, true, false }, new[] { a, b, c }.Select(v => v.SceneObject.ActiveSelf));
        Assert.True(switcher.SwitchTo(2));
        Assert.Same(c, switcher.ActiveView);
        // An unknown id or an index out of range returns false and leaves the shown view as it
        // was.
        Assert.False(switcher.SwitchTo("missing"));
        Assert.False(switcher.SwitchTo(7));
        Assert.Same(c, switcher.ActiveView);

        switcher.TransitionDuration.Value = 0.5f;
        switcher.SwitchTo("a");
        Assert.True(c.SceneObject.ActiveSelf, "The old view stays while it fades out.");
        EngineLoop.RunFor(0.25f);
        var fading = c.SceneObject.GetComponent<Ostrelan.Platform.UI.CanvasGroup>()!;
        // Half of the 0.5 seconds has passed, so alpha should be near 0.5; the range allows for
        // the frame steps.
        Assert.InRange(fading.Alpha, 0.4f, 0.6f);
        EngineLoop.RunFor(0.5f);
        Assert.False(c.SceneObject.ActiveSelf);
        Assert.True(a.SceneObject.ActiveSelf);
        // The view that faded in must end fully opaque, not a step short of it.
        Assert.Equal(1f, a.SceneObject.GetComponent<Ostrelan.Platform.UI.CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void Stacked_views_push_when_shown_pop_when_hidden_and_the_stack_closes_windows()
    {
        var root = ViewFactory.Create<Region>(null, "root");
        var window = ViewFactory.Create<Window>(root, "window", w => w.AddToStack.Value = true);
        var overlay = ViewFactory.Create<Region>(root, "overlay", v =>
        {
            v.AddToStack.Value = true;
            v.IsActive.Value = false;
        });
        ViewFactory.InitializeTree(root);
        // The overlay asks to be stacked too, but it starts hidden and is therefore not pushed.
        Assert.Equal([window], ViewStack.All);

        overlay.Activate();
        Assert.Same(overlay, ViewStack.Peek());

        // The back key's usual move: pop the top and hide it.
        Assert.Same(overlay, ViewStack.Pop());
        Assert.False(overlay.SceneObject.ActiveSelf);
        Assert.Same(window, ViewStack.Pop());
        // Popping a window closes it through IsOpen as well, so its state agrees with its hidden
        // object.
        Assert.False(window.IsOpen.Value);
        Assert.False(window.SceneObject.ActiveSelf);
        Assert.Null(ViewStack.Pop());

        window.Open();
        Assert.Same(window, ViewStack.Peek());
        overlay.Activate();
        window.Close();
        // The window lies under the overlay, so closing it does not take it off the stack, which
        // lists the bottom first. PopIfTop refuses it for the same reason.
        Assert.Equal([window, overlay], ViewStack.All);
        Assert.False(ViewStack.PopIfTop(window));
    }

    [Fact]
    public void A_window_opens_around_its_content_region()
    {
        var window = ViewFactory.Create<Window>(null, "w", w => w.IsOpen.Value = false);
        var inside = ViewFactory.Create<Region>(window, "inside");
        ViewFactory.InitializeTree(window);

        Assert.False(window.SceneObject.ActiveSelf);
        Assert.Equal(Window.ContentId, window.Content.Id);
        window.Open();
        Assert.True(window.SceneObject.ActiveSelf);
        Assert.True(window.Content.SceneObject.ActiveInHierarchy);
        // The child was created while the window was closed, so opening must make the whole chain
        // down to it active.
        Assert.True(inside.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void States_run_their_action_when_entered()
    {
        var view = ViewFactory.Create<Region>(null, "button");
        var looks = new List<string>();
        view.DefineState("Disabled", () => looks.Add("grey"));
        view.DefineState(View.DefaultState, () => looks.Add("normal"));
        ViewFactory.InitializeTree(view);

        view.SetState("Disabled");
        // No state called Swap is defined, so entering it runs no action and raises no error.
        view.SetState("Swap");
        // An empty name stands for the default state, so its action runs and State holds the
        // default name.
        view.SetState("");

        Assert.Equal(["grey", "normal"], looks);
        Assert.Equal(View.DefaultState, view.State.Value);
    }

    [Fact]
    public void Views_from_a_template_through_the_container_are_injected_before_they_initialise()
    {
        var template = ViewFactory.CreateTemplate<Region>("popup");
        ViewFactory.Create<Injected>(template, "body");
        var container = new DiContainer();
        container.Bind<Greeter>().FromInstance(new Greeter());
        var parent = ViewFactory.Create<Region>(null, "overlays");

        var copy = ViewFactory.FromTemplate(container, template.SceneObject, parent.Transform);

        var body = copy.GetComponentInChildren<Injected>()!;
        Assert.Equal("hello", body.SeenAtInit);
        // The copy needs change fields of its own, or hiding it would hide the template. The
        // argument true lets the search find the body even if the template is inactive.
        Assert.NotSame(template.SceneObject.GetComponentInChildren<Injected>(true)!.IsActive, body.IsActive);
        // The copy must be known to its parent as a child view, and not just hang below its
        // transform.
        Assert.Same(copy.GetComponent<Region>(), parent.GetChild<Region>());
    }
}
