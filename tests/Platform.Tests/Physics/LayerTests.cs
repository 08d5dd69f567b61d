/*
 * Exercises the static layer and physics calls through small scenes built by PhysicsScene: layer
 * names and masks, ignored layer pairs, gravity and ray queries. Because these calls hold their
 * state in the current world, two tests change it, call Engine.Reset and check that the defaults
 * are back. The other tests check edge inputs and that an ignored pair stops contacts but not
 * queries.
 */
using System.Numerics;
using Ostrelan.Platform;
using P = Ostrelan.Platform.Physics;

namespace Ostrelan.Platform.Tests.Physics;

public sealed class LayerTests : EngineTest
{
    [Fact]
    public void Layers_are_found_by_name_and_masks_by_names()
    {
        // Lookups are lenient where naming is strict: an unknown, null or differently cased name
        // gives -1, GetMask skips "Nowhere" and returns 256 + 512 = 768, and layer 40 has an empty
        // name, yet naming layer 32 throws.
        LayerMask.SetLayerName(8, "Level");
        LayerMask.SetLayerName(9, "BulletOnly");

        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
        Assert.Equal(8, LayerMask.NameToLayer("Level"));
        Assert.Equal(-1, LayerMask.NameToLayer("level"));
        Assert.Equal(-1, LayerMask.NameToLayer(null));
        Assert.Equal((1 << 8) | (1 << 9), LayerMask.GetMask("Level", "BulletOnly", "Nowhere"));
        Assert.Equal("BulletOnly", LayerMask.LayerToName(9));
        Assert.Equal(string.Empty, LayerMask.LayerToName(40));
        Assert.True(new LayerMask(LayerMask.GetMask("Level")).Contains(8));
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.SetLayerName(32, "Too far"));
    }

    [Fact]
    public void Layer_names_belong_to_the_world()
    {
        LayerMask.SetLayerName(8, "Level");
        Engine.Reset(manualClock: true);
        Assert.Equal(-1, LayerMask.NameToLayer("Level"));
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
    }

    [Fact]
    public void Physics_settings_and_colliders_belong_to_the_world()
    {
        PhysicsScene.Box(Vector3.Zero, Vector3.One);
        P.IgnoreLayerCollision(3, 4);
        P.Gravity = new Vector3(0f, -1f, 0f);
        Assert.True(P.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY));

        Engine.Reset(manualClock: true);

        Assert.False(P.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY));
        Assert.False(P.GetIgnoreLayerCollision(3, 4));
        Assert.Equal(new Vector3(0f, -9.81f, 0f), P.Gravity);
    }

    [Fact]
    public void Ignored_layer_pairs_pass_through_each_other()
    {
        PhysicsScene.Floor();
        var (body, _) = PhysicsScene.Capsule(new Vector3(0f, 0.5f, 0f));
        body.SceneObject.Layer = 11;
        P.IgnoreLayerCollision(11, 0);
        Assert.True(P.GetIgnoreLayerCollision(0, 11));

        // The velocity is set again before each step, so 25 steps of 0.02 s at 2 m/s carry the
        // feet about 1 m, from 0.5 to about -0.5, past the -0.4 limit below.
        for (int i = 0; i < 25; i++)
        {
            body.Velocity = new Vector3(0f, -2f, 0f);
            EngineLoop.Step(0.02f);
        }

        Assert.True(body.Transform.Position.Y < -0.4f, "fell through the floor it ignores");
        // Queries still see both.
        Assert.True(P.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, 1));
    }

    [Fact]
    public void An_object_on_a_layer_out_of_range_is_not_hit_and_does_not_throw()
    {
        var box = PhysicsScene.Box(Vector3.Zero, Vector3.One);
        box.SceneObject.Layer = 40;

        Assert.False(P.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, P.AllLayers));
        Assert.False(P.GetIgnoreLayerCollision(40, 0));
    }
}
