/*
 * Checks how ContactEvents passes contacts to an object's ICollisionListener components.
 * Collisions are built by hand and raised directly, so no physics step is involved, and each
 * Listener keeps a list of what it heard.
 */
using System.Numerics;

namespace Ostrelan.Platform.Tests.Physics;

public sealed class ContactEventTests : EngineTest
{
    private sealed class Listener : Behaviour, ICollisionListener
    {
        public readonly List<string> Heard = new();
        /// <summary>
        /// Makes enter throw before it records anything.
        /// </summary>
        public bool Throw;

        public void OnCollisionEnter(Collision collision)
        {
            if (Throw)
                throw new InvalidOperationException("listener failed");
            Heard.Add("enter " + collision.Other.Name);
        }

        public void OnCollisionStay(Collision collision) => Heard.Add("stay");

        public void OnCollisionExit(Collision collision) => Heard.Add("exit");
    }

    [Fact]
    public void Contacts_reach_every_enabled_listener_of_the_object_even_when_one_throws()
    {
        var so = new SceneObject("box");
        // Added ahead of second, so second's entry shows that delivery went on after the
        // exception, which ends up in the log.
        so.AddComponent<Listener>().Throw = true;
        var second = so.AddComponent<Listener>();
        var disabled = so.AddComponent<Listener>();
        disabled.Enabled = false;
        var contact = new Collision(new SceneObject("floor"), Vector3.Zero, Vector3.UnitY, Vector3.Zero);

        ContactEvents.RaiseEnter(so, contact);

        Assert.Equal(["enter floor"], second.Heard);
        Assert.Empty(disabled.Heard);
        Assert.Contains(Errors, m => m.Contains("listener failed"));
    }

    [Fact]
    public void A_destroyed_object_hears_nothing()
    {
        var so = new SceneObject("box");
        var listener = so.AddComponent<Listener>();
        // Takes effect at once, with no frame stepped before the raise; the test's own reference
        // still lets it read the list.
        EngineObject.DestroyImmediate(so);

        ContactEvents.RaiseExit(so, new Collision(new SceneObject("floor"), Vector3.Zero, Vector3.UnitY, Vector3.Zero));

        Assert.Empty(listener.Heard);
    }
}
