/*
 * Checks that players announced through PlayerCreatedPromiseMediator reach their listeners whether
 * those were added before or after the announcement. A scene object is registered with
 * AddDispatcher and announced with Dispatch; Hear then records its name in _heard, so the list
 * shows order and repetition. The last tests use a DiContainer to check the promise for the local
 * player and a signal shared between a parent and a child container.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using VeskCo.DI;

namespace Ostrelan.Game.Tests.Core;

public sealed class PlayerCreatedPromiseTests : GameTest
{
    private readonly PlayerCreatedPromiseMediator _mediator = new();
    private readonly List<string> _heard = new();

    private void Hear(SceneObject player) => _heard.Add(player.Name);

    [Fact]
    public void A_listener_added_after_two_dispatches_hears_both_at_once()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        _mediator.AddDispatcher(a);
        _mediator.AddDispatcher(b);
        _mediator.Dispatch(a);
        _mediator.Dispatch(b);

        // No dispatch follows, so both calls must happen inside AddListener, in the order of the
        // dispatches.
        _mediator.AddListener(Hear);

        Assert.Equal(["a", "b"], _heard);
    }

    [Fact]
    public void A_removed_dispatcher_calls_nobody()
    {
        var a = new SceneObject("a");
        _mediator.AddListener(Hear);
        _mediator.AddDispatcher(a);

        _mediator.RemoveDispatcher(a);
        // Dispatching an object that is no longer registered does nothing and does not throw.
        _mediator.Dispatch(a);

        Assert.Empty(_heard);
    }

    [Fact]
    public void Adding_a_dispatcher_twice_keeps_one_promise_and_dispatching_twice_calls_once()
    {
        var a = new SceneObject("a");
        _mediator.AddListener(Hear);
        _mediator.AddDispatcher(a);
        // Must keep the promise made by the first call, to which Hear is already attached.
        _mediator.AddDispatcher(a);

        _mediator.Dispatch(a);
        _mediator.Dispatch(a);

        Assert.Equal(["a"], _heard);
    }

    [Fact]
    public void A_removed_listener_hears_no_later_player_and_others_still_do()
    {
        var a = new SceneObject("a");
        var others = new List<string>();
        _mediator.AddListener(Hear);
        _mediator.AddListener(p => others.Add(p.Name));
        _mediator.AddDispatcher(a);

        // The dispatcher was added while Hear was listening, so removal must also take Hear off
        // promises that are still waiting.
        _mediator.RemoveListener(Hear);
        _mediator.Dispatch(a);
        // Never dispatched; it checks that adding a dispatcher after the removal calls nobody,
        // which is why others holds only "a".
        _mediator.AddDispatcher(new SceneObject("b"));

        Assert.Empty(_heard);
        Assert.Equal(["a"], others);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_does_not_stop_the_next_one()
    {
        var a = new SceneObject("a");
        // Added before Hear, so that its exception comes first and would cut Hear off if it were
        // not caught.
        _mediator.AddListener(_ => throw new InvalidOperationException("camera broke"));
        _mediator.AddListener(Hear);
        _mediator.AddDispatcher(a);

        _mediator.Dispatch(a);

        Assert.Equal(["a"], _heard);
        Assert.Contains(Errors, m => m.Contains("camera broke"));
    }

    [Fact]
    public void The_local_player_promise_reaches_late_controls_and_resolves_once()
    {
        var c = new DiContainer();
        // AsSingle makes both Resolve calls on the container return the same promise, on which the
        // late listener depends.
        c.Bind<LocalPlayerCreatedPromise>().ToSelf().AsSingle();
        var promise = c.Resolve<LocalPlayerCreatedPromise>();
        var soldier = new SceneObject("soldier");

        promise.Resolve(soldier);
        // The second resolve returns false and leaves the soldier as the value.
        Assert.False(promise.Resolve(new SceneObject("impostor")));
        SceneObject? seen = null;
        // The promise is already resolved, so the callback runs within this call and seen is set
        // before the check.
        c.Resolve<LocalPlayerCreatedPromise>().Then(s => seen = s);

        Assert.Same(soldier, seen);
    }

    /// <summary>Listens while enabled, as the control elements do.</summary>
    private sealed class PresetListener : Behaviour
    {
        public readonly List<ControlsPreset.Preset> Heard = new();
        private ControlsPresetChanged? _signal;

        [Inject]
        public void Init(ControlsPresetChanged signal) => _signal = signal;

        /// <summary>
        /// The signal is null until Init has run, and a component enabled before that would not
        /// listen. It has to be injected before it is enabled.
        /// </summary>
        protected override void OnEnable() => _signal?.ListenTry(OnPreset);

        protected override void OnDisable() => _signal?.UnlistenTry(OnPreset);

        private void OnPreset(ControlsPreset.Preset preset) => Heard.Add(preset);
    }

    [Fact]
    public void A_component_of_a_child_container_hears_a_parent_signal_only_while_enabled()
    {
        var loading = new DiContainer();
        loading.DeclareSignal<ControlsPresetChanged>();
        var main = loading.CreateSubContainer();
        var listener = main.InstantiateComponentOnNewSceneObject<PresetListener>();
        // The signal is declared only in the parent, so the child must hand out the one the
        // listener was given.
        var signal = main.Resolve<ControlsPresetChanged>();

        signal.Fire(ControlsPreset.Preset.LeftHanded);
        listener.Enabled = false;
        signal.Fire(ControlsPreset.Preset.Custom);
        listener.Enabled = true;
        signal.Fire(ControlsPreset.Preset.RightHandedPro);

        Assert.Equal([ControlsPreset.Preset.LeftHanded, ControlsPreset.Preset.RightHandedPro], listener.Heard);
        // Turning the component off and on leaves one subscription, not two.
        Assert.Equal(1, signal.NumListeners);
    }
}
