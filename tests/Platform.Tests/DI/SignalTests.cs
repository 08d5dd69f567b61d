/*
 * Checks signals declared in a DiContainer, from two sides: handlers bound through the container
 * and listeners subscribed on the signal object itself. A test builds a container, declares a
 * signal type, resolves the signal, fires it and compares the recorded calls with the expected
 * ones. Bound handlers go live when their container completes and leave when it is disposed, while
 * a listener can join as soon as the signal is resolved. EngineTest swaps in a recording log,
 * which is where Errors finds what a fire reported.
 */
using Ostrelan.Platform.DI;

namespace Ostrelan.Platform.Tests.DI;

public sealed class SignalTests : EngineTest
{
    public sealed class Ping : Signal;

    public sealed class Named : Signal<string>;

    public sealed class Pair : Signal<int, string>;

    public sealed class Receiver
    {
        public readonly List<string> Got = new();

        public void On(int n, string s) => Got.Add($"{n}:{s}");
    }

    [Fact]
    public void Fire_calls_handlers_in_binding_order_then_listeners_in_subscription_order()
    {
        var c = new DiContainer();
        c.DeclareSignal<Named>();
        var order = new List<string>();
        c.BindSignal<string, Named>().To(s => order.Add("handler1 " + s));
        c.BindSignal<string, Named>().To(s => order.Add("handler2 " + s));
        // Puts the bound handlers in place; fired before this, the signal would reach only its
        // listeners.
        c.Complete();
        var signal = c.Resolve<Named>();
        signal.Listen(s => order.Add("listener1 " + s));
        signal.Listen(s => order.Add("listener2 " + s));

        signal.Fire("x");

        Assert.Equal(["handler1 x", "handler2 x", "listener1 x", "listener2 x"], order);
    }

    [Fact]
    public void A_listener_removed_during_a_fire_is_skipped_and_one_added_waits_for_the_next()
    {
        var signal = new DiContainer().Also(c => c.DeclareSignal<Ping>()).Resolve<Ping>();
        var calls = new List<string>();
        Action late = () => calls.Add("late");
        Action second = () => calls.Add("second");
        // Changes the listener list from inside a fire. In the first fire this callback runs,
        // takes out second before its turn and adds late, so only "first" is recorded; late gets
        // its first call in the second fire.
        signal.Listen(() =>
        {
            calls.Add("first");
            signal.Unlisten(second);
            signal.ListenTry(late);
        });
        signal.Listen(second);

        signal.Fire();
        Assert.Equal(["first"], calls);

        calls.Clear();
        signal.Fire();
        Assert.Equal(["first", "late"], calls);
    }

    [Fact]
    public void Listen_rejects_duplicates_while_the_try_forms_report_them()
    {
        var signal = new DiContainer().Also(c => c.DeclareSignal<Named>()).Resolve<Named>();
        // Kept in a variable because duplicates are recognised by delegate: the same lambda text
        // written at each call would be a different delegate and count as a new listener.
        Action<string> cb = _ => { };

        Assert.True(signal.ListenTry(cb));
        Assert.False(signal.ListenTry(cb));
        Assert.Throws<InvalidOperationException>(() => signal.Listen(cb));
        Assert.Equal(1, signal.NumListeners);
        Assert.True(signal.UnlistenTry(cb));
        Assert.False(signal.UnlistenTry(cb));
        Assert.Throws<InvalidOperationException>(() => signal.Unlisten(cb));
        Assert.Equal(0, signal.NumListeners);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_hear()
    {
        var signal = new DiContainer().Also(c => c.DeclareSignal<Ping>()).Resolve<Ping>();
        bool heard = false;
        // Subscribed ahead of the listener that sets heard, so heard can only turn true if the
        // fire carries on past the exception.
        signal.Listen(() => throw new InvalidOperationException("listener broke"));
        signal.Listen(() => heard = true);

        signal.Fire();

        Assert.True(heard);
        Assert.Contains(Errors, m => m.Contains("listener broke"));
    }

    [Fact]
    public void A_handler_bound_in_a_child_lives_with_the_child_and_reaches_its_resolved_object()
    {
        var parent = new DiContainer();
        parent.DeclareSignal<Pair>();
        parent.Complete();
        // The signal is declared in the parent alone, so the child resolves the parent's instance,
        // while the handler bound below belongs to the child.
        var child = parent.CreateSubContainer();
        child.Bind<Receiver>().ToSelf().AsSingle();
        child.BindSignal<int, string, Pair>().To<Receiver>((r, n, s) => r.On(n, s));
        var signal = child.Resolve<Pair>();
        Assert.Same(parent.Resolve<Pair>(), signal);

        // Lost: the handler is bound, but the child has not completed yet.
        signal.Fire(1, "before complete");
        Assert.False(signal.HasHandler);
        child.Complete();
        Assert.True(signal.HasHandler);
        signal.Fire(2, "live");
        child.Dispose();
        signal.Fire(3, "after dispose");

        // Of the three fires only the one between Complete and Dispose arrives. AsSingle makes
        // this resolve return the very Receiver the handler used, even though the child is already
        // disposed.
        Assert.Equal(["2:live"], child.Resolve<Receiver>().Got);
        Assert.False(signal.HasHandler);
    }

    [Fact]
    public void A_handler_whose_object_resolves_to_none_is_skipped()
    {
        var c = new DiContainer();
        c.DeclareSignal<Ping>();
        // The factory yields null, so the handler has no object to run on; the fire must pass it
        // over without a call and without logging an error.
        c.Bind<Receiver>().FromMethod(_ => null!);
        int calls = 0;
        c.BindSignal<Ping>().To<Receiver>(_ => calls++);
        c.Complete();

        c.Resolve<Ping>().Fire();

        Assert.Equal(0, calls);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Declaring_twice_in_one_container_fails_but_a_child_may_declare_its_own()
    {
        var parent = new DiContainer();
        parent.DeclareSignal<Ping>();
        Assert.Throws<InjectionException>(() => parent.DeclareSignal<Ping>());
        var child = parent.CreateSubContainer();
        // Accepted although the parent has a Ping, since the duplicate check looks at one
        // container; the child then resolves its own signal instead of the parent's.
        child.DeclareSignal<Ping>();
        Assert.NotSame(parent.Resolve<Ping>(), child.Resolve<Ping>());
    }

    [Fact]
    public void A_handler_for_an_undeclared_signal_fails_when_the_container_completes()
    {
        var c = new DiContainer();
        // Binding alone does not check for the declaration, so the failure surfaces in Complete,
        // with the signal's type name in the message.
        c.BindSignal<Ping>().To(() => { });
        var e = Assert.Throws<InjectionException>(() => c.Complete());
        Assert.Contains("Ping", e.Message);
    }
}

internal static class ContainerTestExtensions
{
    /// <summary>
    /// Returns the same container after configuring it, so declaring and resolving fit in one
    /// expression.
    /// </summary>
    public static DiContainer Also(this DiContainer c, Action<DiContainer> configure)
    {
        configure(c);
        return c;
    }
}
