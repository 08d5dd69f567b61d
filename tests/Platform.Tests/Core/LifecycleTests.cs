/*
 * Checks when the engine calls a behaviour's callbacks, and what activation, destruction, fixed
 * time steps and copying do to them. Probe appends a word to its Calls list from each callback it
 * overrides, so a test builds a scene object, drives the engine with Frame or EngineLoop.RunFor,
 * and compares the list. Awake, enable and disable are recorded inside AddComponent and SetActive,
 * while start and the update callbacks need a frame, so the place of an assertion between those
 * calls matters. Errors, inherited like Frame, holds the messages that were logged meanwhile.
 */
using System.Numerics;

namespace Ostrelan.Platform.Tests.Core;

public sealed class LifecycleTests : EngineTest
{
    private sealed class Probe : Behaviour
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Runs after "update" has been recorded, so a hook that throws still leaves its entry in
        /// Calls. Null means no extra work.
        /// </summary>
        public Action<Probe>? OnUpdate;

        protected internal override void Awake() => Calls.Add("awake");
        protected internal override void OnEnable() => Calls.Add("enable");
        protected internal override void Start() => Calls.Add("start");
        protected internal override void Update()
        {
            Calls.Add("update");
            OnUpdate?.Invoke(this);
        }

        protected internal override void LateUpdate() => Calls.Add("late");
        protected internal override void FixedUpdate() => Calls.Add("fixed");
        protected internal override void OnDisable() => Calls.Add("disable");
        protected internal override void OnDestroy() => Calls.Add("destroy");
    }

    /// <summary>
    /// Overrides no callback, which is what keeps it off the dispatch lists.
    /// </summary>
    private sealed class Silent : Behaviour
    {
    }

    [Fact]
    public void Callbacks_run_in_lifecycle_order()
    {
        var probe = new SceneObject("a").AddComponent<Probe>();
        Assert.Equal(["awake", "enable"], probe.Calls);

        // This frame is long enough for one fixed step, which falls between start and update.
        Frame(0.02f);
        Assert.Equal(["awake", "enable", "start", "fixed", "update", "late"], probe.Calls);

        probe.Calls.Clear();
        // Destroy only schedules the removal: the object still compares as alive and gets one more
        // update and late update before disable and destroy.
        EngineObject.Destroy(probe.SceneObject);
        Assert.Empty(probe.Calls);
        Assert.True(probe.SceneObject != null);
        // A frame of 0.001 adds too little time for another fixed step, so "fixed" is missing from
        // the expected list.
        Frame(0.001f);
        Assert.Equal(["update", "late", "disable", "destroy"], probe.Calls);
        var so = probe.SceneObject;
        Assert.True(so == null);
        // The variable still holds a reference. The engine's own conversion to bool and its own ==
        // are what report a destroyed object as gone.
        Assert.False(probe);
        Assert.True(probe == null);
    }

    [Fact]
    public void Inactive_object_defers_awake_until_activated()
    {
        var so = new SceneObject("a");
        // Must come before AddComponent, which on an active object would run Awake at once.
        so.SetActive(false);
        var probe = so.AddComponent<Probe>();
        Frame();
        Assert.Empty(probe.Calls);

        so.SetActive(true);
        Assert.Equal(["awake", "enable"], probe.Calls);
        so.SetActive(false);
        Assert.Equal("disable", probe.Calls[^1]);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_restores_them()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        var probe = child.AddComponent<Probe>();
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the child's own switch and stays on. ActiveInHierarchy also depends on the
        // parents.
        Assert.True(child.ActiveSelf);
        Assert.Equal("disable", probe.Calls[^1]);
        parent.SetActive(true);
        Assert.Equal("enable", probe.Calls[^1]);
    }

    [Fact]
    public void Disabled_behaviour_gets_no_updates_and_start_waits_until_enabled()
    {
        var so = new SceneObject("a");
        var probe = so.AddComponent<Probe>();
        // Awake and enable have already run inside AddComponent, but start is still due, so
        // disabling here holds it back.
        probe.Enabled = false;
        Frame();
        Assert.DoesNotContain("start", probe.Calls);
        Assert.DoesNotContain("update", probe.Calls);
        probe.Enabled = true;
        Frame();
        Assert.Contains("start", probe.Calls);
        Assert.Contains("update", probe.Calls);
    }

    [Fact]
    public void Behaviour_added_during_update_is_first_updated_next_frame()
    {
        var host = new SceneObject("a").AddComponent<Probe>();
        Probe? added = null;
        host.OnUpdate = p =>
        {
            // The hook runs in both frames. Without this check the second frame would replace
            // added with a newer probe that has had no update yet.
            if (added is null)
                added = new SceneObject("b").AddComponent<Probe>();
        };
        Frame();
        Assert.NotNull(added);
        Assert.DoesNotContain("update", added!.Calls);
        Frame();
        // Fixed steps are filtered out because their number depends on the frame length, which
        // this test leaves at its default.
        Assert.Equal(["awake", "enable", "start", "update", "late"], added.Calls.Where(c => c != "fixed"));
    }

    [Fact]
    public void An_exception_in_one_update_is_logged_and_the_others_still_run()
    {
        var bad = new SceneObject("bad").AddComponent<Probe>();
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        var good = new SceneObject("good").AddComponent<Probe>();
        Frame();
        Assert.Contains("update", good.Calls);
        Assert.Contains(Errors, m => m.Contains("boom"));
    }

    [Fact]
    public void Destroying_a_component_leaves_the_object()
    {
        var so = new SceneObject("a");
        var probe = so.AddComponent<Probe>();
        EngineObject.Destroy(probe);
        Frame();
        Assert.True(probe == null);
        Assert.Null(so.GetComponent<Probe>());
        Assert.True(so != null);
    }

    [Fact]
    public void Destroy_with_delay_lands_after_that_much_game_time()
    {
        // Four steps of 0.1 reach 0.4, short of the 0.5 delay. Two more reach 0.6, so neither
        // assertion sits on the exact boundary.
        var so = new SceneObject("a");
        EngineObject.Destroy(so, 0.5f);
        EngineLoop.RunFor(0.4f, 0.1f);
        Assert.True(so != null);
        EngineLoop.RunFor(0.2f, 0.1f);
        Assert.True(so == null);
    }

    [Fact]
    public void Silent_behaviours_enter_no_dispatch_list()
    {
        new SceneObject("a").AddComponent<Silent>();
        Assert.Equal(0, Engine.World.Updates.Count);
        Assert.Equal(0, Engine.World.FixedUpdates.Count);
    }

    [Fact]
    public void Fixed_steps_follow_the_accumulated_time()
    {
        // The first frame gives two steps of 0.02 and leaves 0.01 over. The next 0.01 completes a
        // third step. With a time scale of zero nothing accumulates, so the count stays at 3.
        Time.FixedDeltaTime = 0.02f;
        var probe = new SceneObject("a").AddComponent<Probe>();
        Frame(0.05f);
        Assert.Equal(2, probe.Calls.Count(c => c == "fixed"));
        Frame(0.01f);
        Assert.Equal(3, probe.Calls.Count(c => c == "fixed"));
        Time.TimeScale = 0f;
        Frame(0.1f);
        Assert.Equal(3, probe.Calls.Count(c => c == "fixed"));
    }

    [Fact]
    public void Instantiate_copies_the_tree_and_points_internal_references_at_the_copies()
    {
        var template = SceneObject.CreateTemplate("gun");
        var muzzle = new SceneObject("muzzle");
        muzzle.Transform.SetParent(template.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0, 0, 1);
        var link = template.AddComponent<Link>();
        link.Target = muzzle.Transform;
        link.Items.Add(muzzle.Transform);
        // Running a frame shows that a template's components are not woken by the engine.
        Frame();
        Assert.Equal(0, link.AwakeCount);

        SceneObject? seen = null;
        // The callback receives the copy itself, not the template.
        var copy = EngineObject.Instantiate(template, beforeAwake: so => seen = so);
        var copyLink = copy.GetComponent<Link>()!;
        Assert.Same(copy, seen);
        Assert.Equal(1, copyLink.AwakeCount);
        Assert.NotSame(link, copyLink);
        // Target pointed into the template's own tree, so in the copy it has to point at the
        // copied muzzle. The list is a new list whose entries are redirected the same way.
        Assert.Same(copy.Transform.Find("muzzle"), copyLink.Target);
        Assert.Same(copyLink.Target, copyLink.Items[0]);
        Assert.NotSame(link.Items, copyLink.Items);
        Assert.Equal(0, link.AwakeCount);
        Assert.True(copy.ActiveInHierarchy);
    }

    private sealed class Link : Behaviour
    {
        public Transform? Target;
        public List<Transform> Items = new();
        public int AwakeCount;

        protected internal override void Awake() => AwakeCount++;
    }
}
