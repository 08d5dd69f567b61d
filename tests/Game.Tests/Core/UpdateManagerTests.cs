/*
 * Exercises UpdateManager's registration rules with a Recorder that appends every callback to the
 * shared _calls list, so one list comparison checks both who was called and in what order. Most
 * tests call a Dispatch method directly, while the behaviour and ordering tests run whole frames
 * and let the engine dispatch. Registration changes are expected to show at the next dispatch, not
 * in the one under way. A final theory covers Maths.ExponentialSmooth.
 */
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.Core;

public sealed class UpdateManagerTests : GameTest
{
    /// <summary>
    /// Implements several updater interfaces at once, so callers must cast it to one of them: the
    /// cast picks the Register overload and with it the single kind under test.
    /// </summary>
    private sealed class Recorder : IStandardUpdater, ILateUpdater, IFixedUpdater, IApplicationPauser, IApplicationFocuser, IApplicationQuiter
    {
        private readonly List<string> _log;
        private readonly string _name;

        public Recorder(List<string> log, string name)
        {
            _log = log;
            _name = name;
        }

        public Action? OnStandard { get; set; }

        public void UpdateStandard()
        {
            _log.Add(_name + ":standard");
            // Runs after the log entry is added, so a hook that throws still leaves its call in
            // the list.
            OnStandard?.Invoke();
        }

        public void UpdateLate() => _log.Add(_name + ":late");

        public void UpdateFixed() => _log.Add(_name + ":fixed");

        public void ApplicationPause(bool paused) => _log.Add(_name + ":pause:" + paused);

        public void ApplicationFocus(bool hasFocus) => _log.Add(_name + ":focus:" + hasFocus);

        public void ApplicationQuit() => _log.Add(_name + ":quit");
    }

    private readonly List<string> _calls = new();

    private static void Standard() => UpdateManager.Instance.DispatchStandard();

    [Fact]
    public void Registering_twice_before_a_dispatch_gives_one_entry()
    {
        var a = new Recorder(_calls, "a");
        UpdateManager.Register((IStandardUpdater)a);
        UpdateManager.Register((IStandardUpdater)a);
        Standard();
        Assert.Equal(["a:standard"], _calls);
    }

    [Fact]
    public void Register_then_unregister_before_the_dispatch_is_never_called()
    {
        var a = new Recorder(_calls, "a");
        UpdateManager.Register((IStandardUpdater)a);
        UpdateManager.Unregister((IStandardUpdater)a);
        Standard();
        Assert.Empty(_calls);
        // The count shows that the entry is really gone, not just skipped while dispatching.
        Assert.Equal(0, UpdateManager.Instance.StandardCount);
    }

    [Fact]
    public void Unregister_then_register_in_the_same_frame_keeps_the_entry()
    {
        var a = new Recorder(_calls, "a");
        UpdateManager.Register((IStandardUpdater)a);
        Standard();
        UpdateManager.Unregister((IStandardUpdater)a);
        UpdateManager.Register((IStandardUpdater)a);
        Standard();
        // One call per dispatch: a lost entry would give one line here, a doubled one three.
        Assert.Equal(["a:standard", "a:standard"], _calls);
    }

    [Fact]
    public void Changes_made_during_a_dispatch_take_effect_at_the_next_one()
    {
        var a = new Recorder(_calls, "a");
        var b = new Recorder(_calls, "b");
        var c = new Recorder(_calls, "c");
        UpdateManager.Register((IStandardUpdater)a);
        UpdateManager.Register((IStandardUpdater)b);
        // The hook runs inside a's own callback, before b's turn. b is still called in this
        // dispatch although it has just been unregistered, and c has to wait for the next.
        a.OnStandard = () =>
        {
            UpdateManager.Register((IStandardUpdater)c);
            UpdateManager.Unregister((IStandardUpdater)b);
            // Clears itself so that the second dispatch changes no registrations.
            a.OnStandard = null;
        };
        Standard();
        Assert.Equal(["a:standard", "b:standard"], _calls);
        _calls.Clear();
        Standard();
        Assert.Equal(["a:standard", "c:standard"], _calls);
    }

    [Fact]
    public void Object_registration_covers_every_kind_but_focus()
    {
        var a = new Recorder(_calls, "a");
        UpdateManager.Register((object)a);
        var manager = UpdateManager.Instance;
        manager.DispatchStandard();
        manager.DispatchLate();
        manager.DispatchFixed();
        manager.DispatchPause(true);
        manager.DispatchFocus(false);
        manager.DispatchQuit();
        // Focus was dispatched too, but its line is missing because registering as object leaves
        // that kind out; it needs its own Register call.
        Assert.Equal(["a:standard", "a:late", "a:fixed", "a:pause:True", "a:quit"], _calls);
    }

    [Fact]
    public void A_pauser_registered_since_the_last_pause_gets_the_next_one()
    {
        var a = new Recorder(_calls, "a");
        UpdateManager.Register((IApplicationPauser)a);
        UpdateManager.Instance.DispatchPause(true);
        UpdateManager.Unregister((IApplicationPauser)a);
        // Repeating the removal must do no harm, and the pause that follows must reach nobody.
        UpdateManager.Unregister((IApplicationPauser)a);
        UpdateManager.Instance.DispatchPause(false);
        Assert.Equal(["a:pause:True"], _calls);
    }

    [Fact]
    public void A_failing_updater_is_logged_and_later_ones_still_run()
    {
        var bad = new Recorder(_calls, "bad") { OnStandard = () => throw new InvalidOperationException("broken hud") };
        var good = new Recorder(_calls, "good");
        UpdateManager.Register((IStandardUpdater)bad);
        UpdateManager.Register((IStandardUpdater)good);
        Standard();
        Assert.Equal(["bad:standard", "good:standard"], _calls);
        Assert.Contains(Errors, e => e.Contains("broken hud"));
    }

    private sealed class Counting : StandardBehaviour
    {
        public int Count;

        public override void UpdateStandard() => Count++;
    }

    /// <summary>
    /// Leaves UpdateLate without an override, so the base version runs and logs the error expected
    /// below.
    /// </summary>
    private sealed class NotImplemented : LateBehaviour
    {
    }

    [Fact]
    public void Behaviour_bases_are_dispatched_through_the_engine_while_enabled()
    {
        var so = new Ostrelan.Platform.SceneObject("x");
        var counting = so.AddComponent<Counting>();
        so.AddComponent<NotImplemented>();
        Frame();
        Frame();
        Assert.Equal(2, counting.Count);
        Assert.Contains(Errors, e => e == "UpdateLate not implemented");

        counting.Enabled = false;
        Frame();
        Assert.Equal(2, counting.Count);
        // Switching on, off and on again between two frames must end as one registration: the
        // count goes from 2 to 3, not to 4.
        counting.Enabled = true;
        counting.Enabled = false;
        counting.Enabled = true;
        Frame();
        Assert.Equal(3, counting.Count);
    }

    [Fact]
    public void Standard_runs_before_late_in_each_frame()
    {
        var a = new Recorder(_calls, "a");
        // Late is registered first on purpose, so the order seen below can only come from the kind
        // of update.
        UpdateManager.Register((ILateUpdater)a);
        UpdateManager.Register((IStandardUpdater)a);
        Frame();
        Frame();
        Assert.Equal(["a:standard", "a:late", "a:standard", "a:late"], _calls.Where(c => !c.EndsWith("fixed")));
    }

    /// <summary>
    /// Each iteration keeps (1 - weight) of the distance to the target: from 10 to 0 with 0.3, one
    /// step gives 7 and two give 4.9. A weight of 1.5 acts as 1 and lands on the target, and -1
    /// acts as 0 and leaves the value alone.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 0.3f, 1f, 7f)]
    [InlineData(10f, 0f, 0.3f, 2f, 4.9f)]
    [InlineData(10f, 0f, 1.5f, 1f, 0f)]
    [InlineData(10f, 0f, -1f, 5f, 10f)]
    [InlineData(5f, 5f, 0.3f, 3f, 5f)]
    public void Exponential_smooth_matches_repeated_steps(float current, float target, float weight, float iterations, float expected) =>
        Assert.Equal(expected, Maths.ExponentialSmooth(current, target, weight, iterations), 4);
}
