/*
 * Checks small scene components by stepping the engine loop or raising contact events by hand:
 * timed switching off and removal, removal of developer objects, the object pool and the contact
 * relay. RunFor steps through a span in fixed slices, so the timing does not depend on the speed
 * of the machine. MakeSelfDeactivate and MakePool set the fields of a component before the step
 * that uses them.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using VeskCo.Core;
using VeskCo.Events;

namespace Ostrelan.Game.Tests.Core;

public sealed class SmallComponentTests : GameTest
{
    /// <summary>
    /// The object stays inactive until time is set, so the component is never enabled with the
    /// wrong duration.
    /// </summary>
    private static SelfDeactivate MakeSelfDeactivate(float seconds)
    {
        var so = new SceneObject("timed");
        so.SetActive(false);
        var component = so.AddComponent<SelfDeactivate>();
        component.time = seconds;
        so.SetActive(true);
        return component;
    }

    [Fact]
    public void Self_deactivate_with_no_time_switches_off_in_the_first_frame()
    {
        var component = MakeSelfDeactivate(0f);
        Assert.True(component.SceneObject.ActiveSelf);
        Frame();
        Assert.False(component.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Self_deactivate_counts_frame_time_and_starts_again_when_re_enabled()
    {
        var component = MakeSelfDeactivate(0.5f);
        // 0.4 s of the 0.5 s leaves the object on. The next 0.2 s makes 0.6 s and switches it off.
        EngineLoop.RunFor(0.4f, 0.1f);
        Assert.True(component.SceneObject.ActiveSelf);
        EngineLoop.RunFor(0.2f, 0.1f);
        Assert.False(component.SceneObject.ActiveSelf);

        // If the old 0.6 s still counted, the object would go off at once. Being on after another
        // 0.4 s shows that the count starts from zero.
        component.SceneObject.SetActive(true);
        EngineLoop.RunFor(0.4f, 0.1f);
        Assert.True(component.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Self_destruct_removes_its_object_after_its_time_from_the_start()
    {
        var so = new SceneObject("doomed");
        so.AddComponent<SelfDestruct>().time = 1f;
        // The checks fall at 0.9 s and 1.2 s, clear of the 1 s limit, so rounding in the summed
        // float steps cannot decide the result.
        EngineLoop.RunFor(0.9f, 0.1f);
        Assert.True(so != null);
        EngineLoop.RunFor(0.3f, 0.1f);
        // The variable still holds its reference. SceneObject's own == reports a removed object as
        // null, which Assert.Null would not notice.
        Assert.True(so == null);
    }

    [Theory]
    [InlineData(Config.Environment.Live, true)]
    [InlineData(Config.Environment.Dev, false)]
    [InlineData(Config.Environment.Offline, false)]
    public void Developer_only_objects_are_removed_in_live_builds(Config.Environment env, bool removed)
    {
        // Set before OnlyDev is added, so the value is in place whenever the component reads it.
        Config.ENV = env;
        var so = new SceneObject("dev tools");
        so.AddComponent<OnlyDev>();
        Frame();
        Assert.Equal(removed, so == null);
    }

    /// <summary>
    /// Its one injected field shows whether a pooled copy was made through the container.
    /// </summary>
    public sealed class Injected : Behaviour
    {
        [Inject] public string? Tag2;
    }

    /// <summary>
    /// The container creates the pool, so the pool can pass injection on to its copies. The frame
    /// at the end lets it fill itself from the fields set here. Moving it to (10, 0, 0) first tells
    /// its local origin from the world's.
    /// </summary>
    private ObjectPooler MakePool(bool grow, int amount)
    {
        var template = SceneObject.CreateTemplate("bullet");
        template.AddComponent<Injected>();
        var container = new DiContainer();
        container.Bind<string>().FromInstance("injected");
        var pool = container.InstantiateComponentOnNewSceneObject<ObjectPooler>("pool");
        pool.PooledObject = template;
        pool.PooledAmount = amount;
        pool.WillGrow = grow;
        pool.Transform.Position = new Vector3(10, 0, 0);
        Frame();
        return pool;
    }

    [Fact]
    public void A_pool_makes_inactive_injected_children_at_its_local_origin()
    {
        var pool = MakePool(grow: true, amount: 3);

        Assert.Equal(3, pool.PooledObjects.Count);
        Assert.All(pool.PooledObjects, copy =>
        {
            Assert.False(copy.ActiveSelf);
            Assert.Same(pool.Transform, copy.Transform.Parent);
            Assert.Equal(new Vector3(10, 0, 0), copy.Transform.Position);
            Assert.Equal("injected", copy.GetComponent<Injected>()!.Tag2);
        });
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_full_pool_grows_by_one_only_when_allowed(bool grow)
    {
        var pool = MakePool(grow, amount: 20);
        for (int i = 0; i < 20; i++)
        {
            var copy = pool.GetPooledObject();
            Assert.Same(pool.PooledObjects[i], copy);
            // The caller marks a copy as taken by activating it. Without this the next request
            // would find the same copy again.
            copy!.SetActive(true);
        }

        var extra = pool.GetPooledObject();

        // A full pool that may not grow returns null, so a caller has to check.
        Assert.Equal(grow, extra is not null);
        Assert.Equal(grow ? 21 : 20, pool.PooledObjects.Count);
        if (grow)
            Assert.True(extra!.ActiveInHierarchy);
    }

    [Fact]
    public void A_returned_copy_is_reused_first_in_creation_order()
    {
        var pool = MakePool(grow: false, amount: 2);
        var first = pool.GetPooledObject()!;
        first.SetActive(true);
        pool.GetPooledObject()!.SetActive(true);

        // Switching a copy off is all it takes to give it back.
        first.SetActive(false);

        Assert.Same(first, pool.GetPooledObject());
    }

    [Fact]
    public void The_event_sender_reraises_contacts_of_its_object_while_enabled()
    {
        var so = new SceneObject("crate");
        var sender = so.AddComponent<ColliderEventSender>();
        var other = new SceneObject("ground");
        var heard = new List<string>();
        sender.CollisionEntered += c => heard.Add("enter " + c.Other.Name);
        sender.CollisionStayed += c => heard.Add("stay");
        sender.CollisionExited += c => heard.Add("exit");
        var contact = new Collision(other, Vector3.Zero, Vector3.UnitY, Vector3.Zero);

        ContactEvents.RaiseEnter(so, contact);
        ContactEvents.RaiseStay(so, contact);
        sender.Enabled = false;
        // Raised while the sender is disabled, so heard holds one "stay", not two. The exit that
        // follows shows that enabling it again restores the relay.
        ContactEvents.RaiseStay(so, contact);
        sender.Enabled = true;
        ContactEvents.RaiseExit(so, contact);

        Assert.Equal(["enter ground", "stay", "exit"], heard);
    }
}
