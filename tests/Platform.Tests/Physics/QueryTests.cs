/*
 * Runs ray, sphere, capsule and line queries against small scenes and compares the results with
 * distances worked out by hand. Most tests are theories: a string key from Shapes or Solids goes
 * to Make, which builds one collider, and the test then queries it through the static physics
 * class, usually without stepping the engine. Because the fixtures share the same top at y = 1,
 * one set of expected numbers serves box, sphere, capsule and mesh alike. The remaining tests
 * build their own scenes for hit order, bounds, mesh data and bad input. AssertNear is also used
 * by the rigid body tests.
 */
using System.Numerics;
using Ostrelan.Platform;
using P = Ostrelan.Platform.Physics;

namespace Ostrelan.Platform.Tests.Physics;

/// <summary>
/// Every query against every collider kind. Each fixture shape sits under the origin with its top at
/// y = 1 directly above (0, 0, 0), so distances from above are known in closed form.
/// </summary>
public sealed class QueryTests : EngineTest
{
    /// <summary>
    /// Each key must be one that Make accepts. The "-body" ending works on any key of its switch,
    /// so a new combination needs no new case there, just an entry in this list.
    /// </summary>
    public static TheoryData<string> Shapes => new()
    {
        "box", "box-rotated", "box-scaled", "box-offset", "sphere", "sphere-scaled",
        "capsule-y", "capsule-x", "capsule-z", "mesh", "box-body", "sphere-body", "capsule-x-body", "mesh-body",
    };

    /// <summary>Solid shapes only (a mesh has no inside).</summary>
    public static TheoryData<string> Solids => new()
    {
        "box", "box-rotated", "sphere", "capsule-y", "capsule-x", "capsule-z", "box-body", "sphere-body", "capsule-x-body",
    };

    /// <summary>
    /// Builds the fixture named by kind on the given layer and returns its collider. A "-body" key
    /// is handled by calling Make again without the ending and adding a body to the result, so the
    /// object for "box-body" is named "box". An unknown key throws.
    /// </summary>
    internal static Collider Make(string kind, int layer = 0)
    {
        // On a (kinematic) rigid body the shape is held off the body's origin by an offset shape.
        if (kind.EndsWith("-body", StringComparison.Ordinal))
        {
            // The ending "-body" is five characters long, so "capsule-x-body" becomes "capsule-x".
            var attached = Make(kind[..^5], layer);
            var body = attached.SceneObject.AddComponent<Rigidbody>();
            // Kinematic and free of gravity, so an engine step leaves the body at the pose the
            // test gave it.
            body.IsKinematic = true;
            body.UseGravity = false;
            return attached;
        }

        var so = new SceneObject(kind) { Layer = layer };
        switch (kind)
        {
            // Half of the 2 m height lies above the centre, which puts the top at y = 1.
            case "box":
                so.AddComponent<BoxCollider>().Size = new Vector3(2f);
                break;
            // A turn of 45 degrees about Y leaves the top where it was but brings the corners out
            // to sqrt(2) along X and Z.
            case "box-rotated":
                so.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
                so.AddComponent<BoxCollider>().Size = new Vector3(2f);
                break;
            // The scale halves the 4 m height to 2 m, so the top is at 1. If the scale were
            // ignored it would be at 2.
            case "box-scaled":
                so.Transform.LocalScale = new Vector3(1f, 0.5f, 1f);
                so.AddComponent<BoxCollider>().Size = new Vector3(2f, 4f, 2f);
                break;
            // The centre at -1 plus half of the 4 m height gives 1. A query that forgot the offset
            // would meet the top at 2.
            case "box-offset":
                var offset = so.AddComponent<BoxCollider>();
                offset.Center = new Vector3(0f, -1f, 0f);
                offset.Size = new Vector3(2f, 4f, 2f);
                break;
            // The radius alone gives the top: 0 + 1 = 1.
            case "sphere":
                so.AddComponent<SphereCollider>().Radius = 1f;
                break;
            // A sphere stays round under uneven scale and takes the largest axis: 0.5 * 2 = 1.
            // Using the Y scale of 1 would put the top at 0.5.
            case "sphere-scaled":
                so.Transform.LocalScale = new Vector3(2f, 1f, 0.5f);
                so.AddComponent<SphereCollider>().Radius = 0.5f;
                break;
            // Height includes the round caps, so 2 m reaches from -1 to 1 with cap centres at -0.5
            // and 0.5.
            case "capsule-y":
                var y = so.AddComponent<CapsuleCollider>();
                y.Radius = 0.5f;
                y.Height = 2f;
                break;
            // Lying on its side, the capsule gets its top from the radius of 1, while the height
            // of 4 reaches 2 m to either side along its axis.
            case "capsule-x":
            case "capsule-z":
                var c = so.AddComponent<CapsuleCollider>();
                c.Radius = 1f;
                c.Height = 4f;
                c.Direction = kind == "capsule-x" ? CapsuleDirection.X : CapsuleDirection.Z;
                break;
            // The quad runs from 0 to 10 in its own X and Z and lies at height 1, so moving it by
            // -5 on both axes centres it over the origin.
            case "mesh":
                so.Transform.Position = new Vector3(-5f, 0f, -5f);
                so.AddComponent<MeshCollider>().SharedMesh = PhysicsScene.Quad(10f, 1f);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind));
        }

        // Cannot be null here: the cases that reach this line have added a collider, and the
        // default case has thrown.
        return so.GetComponent<Collider>()!;
    }

    // A body moved every frame keeps a loose box in the physics tree and is put back in it only when it
    // leaves that box: the queries between moves must still find it where it is, and never where it was.
    [Theory]
    [InlineData("box-body", false)]
    [InlineData("capsule-x-body", false)]
    [InlineData("box-body", true)]
    public void A_body_moved_each_frame_is_found_where_it_is(string kind, bool stepping)
    {
        // Without stepping, nothing runs between a move and the next ray, so the queries have to
        // pick up the changed transform by themselves. With stepping, an engine step follows each
        // round.
        var c = Make(kind);
        // Other colliders around, so the tree's boxes are what a query walks by.
        for (int i = 0; i < 6; i++)
            Make("sphere").SceneObject.Transform.Position = new Vector3(-20f + 8f * i, 0f, 30f);
        var t = c.SceneObject.Transform;
        float x = 0f;
        // Small moves creep inside a loose box and the large ones jump out of it. Summed up, x
        // goes 0.01, 0.05, 0.1, 0.18, 0.48, 0.5, 3, 3.05, 3.1, 3.15, 0.15, 0.16.
        foreach (float move in (ReadOnlySpan<float>)[0.01f, 0.04f, 0.05f, 0.08f, 0.3f, 0.02f, 2.5f, 0.05f, 0.05f, 0.05f, -3f, 0.01f])
        {
            float was = x;
            x += move;
            t.Position = new Vector3(x, 0f, 0f);
            // Turning about Y keeps the top at y = 1 over the centre, so the expected distance
            // stays 9 while the sides and the bounds change.
            t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, x);
            Assert.True(P.Raycast(new Vector3(x, 10f, 0f), -Vector3.UnitY, out var hit), $"at {x}");
            Assert.Same(c, hit.Collider);
            Assert.Equal(9f, hit.Distance, 3);
            // The comparison is strict, so of these moves just -3 passes. It goes from 3.15 to
            // 0.15, and 3 m is beyond the 2 m the lying capsule reaches from its centre.
            if (MathF.Abs(move) > 2.5f)
                Assert.False(P.Raycast(new Vector3(was, 10f, 0f), -Vector3.UnitY), $"left behind at {was}");
            // Just ahead of it, where the tree's box for a moving body reaches, there is nothing yet.
            var bounds = c.Bounds;
            // A point 5 cm outside the collider's own bounds, on the side it is moving towards.
            float ahead = move > 0f ? bounds.Max.X + 0.05f : bounds.Min.X - 0.05f;
            // The mask is built from the collider's own layer, so a hit here would mean that the
            // query took a tree box for the shape itself.
            Assert.False(P.Raycast(new Vector3(ahead, 10f, 0f), -Vector3.UnitY, out _, 20f, 1 << c.SceneObject.Layer), $"ahead at {ahead}");
            if (stepping)
                EngineLoop.Step(0.02f);
        }
    }

    /// <summary>
    /// The ray starts at y = 10 and the top is at 1, which gives the distance of 9 for all
    /// fixtures.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Ray_from_above_hits_the_top_with_an_upward_normal(string kind)
    {
        var c = Make(kind);

        Assert.True(P.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit));

        Assert.Same(c, hit.Collider);
        Assert.Same(c.SceneObject, hit.SceneObject);
        Assert.Equal(9f, hit.Distance, 3);
        AssertNear(new Vector3(0f, 1f, 0f), hit.Point);
        AssertNear(Vector3.UnitY, hit.Normal);
        // These three guard against hits that ignore length, direction or position. The mesh, the
        // widest fixture, ends 5 m from the origin, so x = 30 is well clear.
        Assert.False(P.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 8.9f), "a ray too short to reach the top");
        Assert.False(P.Raycast(new Vector3(0f, 10f, 0f), Vector3.UnitY), "a ray pointing away");
        Assert.False(P.Raycast(new Vector3(30f, 10f, 0f), -Vector3.UnitY), "a ray beside the shape");
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void Ray_sideways_meets_the_near_face(string kind)
    {
        var c = Make(kind);
        // Just under the top every solid fixture has some width around x = 0; the exact face depends on the shape.
        Assert.True(P.Raycast(new Vector3(-20f, 0.99f, 0f), Vector3.UnitX, out var hit));
        Assert.Same(c, hit.Collider);
        // The shapes with a round top of radius 1 have the flattest normal here: at y = 0.99 the
        // surface is at x = -sqrt(1 - 0.9801) = -0.14, which is also the normal's X.
        Assert.True(hit.Normal.X < -0.1f, $"normal {hit.Normal} faces the caster");
        // The caster is 20 m from x = 0, so a shorter distance means the ray met the near side and
        // did not come out past the middle.
        Assert.True(hit.Distance < 20f);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Layer_mask_selects_what_is_hit(string kind)
    {
        // A mask has bit n set for layer n, so this collider answers to 1 << 8.
        var c = Make(kind, layer: 8);

        Assert.False(P.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 100f, 1 << 9));
        Assert.False(P.SphereCast(new Vector3(0f, 10f, 0f), 0.5f, -Vector3.UnitY, out _, 100f, 1 << 9));
        Assert.Empty(P.OverlapSphere(new Vector3(0f, 1f, 0f), 0.5f, 1 << 9));
        Assert.True(P.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 100f, (1 << 9) | (1 << 8)));
        // Single also fails if one collider is listed twice, which the two triangles of the mesh
        // could cause.
        Assert.Same(c, P.OverlapSphere(new Vector3(0f, 1f, 0f), 0.5f, 1 << 8).Single());
        // Objects on "Ignore Raycast" are left out by the default mask.
        c.SceneObject.Layer = 2;
        // The layer was changed after creation and no step has run, so the query must read the
        // current layer and not one stored earlier.
        Assert.False(P.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY));
        Assert.True(P.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 100f, P.AllLayers));
    }

    /// <summary>
    /// Two settings decide on triggers: the global QueriesHitTriggers and the argument of a query.
    /// The argument wins in both directions: Collide finds the trigger while the global is off, and
    /// Ignore skips it while the global is on.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Triggers_are_skipped_unless_asked_for(string kind)
    {
        var c = Make(kind);
        c.IsTrigger = true;
        var origin = new Vector3(0f, 10f, 0f);

        Assert.False(P.Raycast(origin, -Vector3.UnitY));
        Assert.False(P.SphereCast(origin, 0.5f, -Vector3.UnitY, out _));
        Assert.False(P.CheckSphere(new Vector3(0f, 1f, 0f), 0.5f));
        Assert.Empty(P.RaycastAll(origin, -Vector3.UnitY));
        Assert.True(P.Raycast(origin, -Vector3.UnitY, out var hit, 100f, P.AllLayers, QueryTriggerInteraction.Collide));
        Assert.Same(c, hit.Collider);
        Assert.True(P.CheckSphere(new Vector3(0f, 1f, 0f), 0.5f, P.AllLayers, QueryTriggerInteraction.Collide));
        // From here on, a query that passes no interaction of its own finds triggers too.
        P.QueriesHitTriggers = true;
        Assert.True(P.Raycast(origin, -Vector3.UnitY));
        Assert.False(P.Raycast(origin, -Vector3.UnitY, 100f, P.AllLayers, QueryTriggerInteraction.Ignore));
    }

    /// <summary>
    /// The distance is how far the sphere's centre travels: it starts at 10 and stops at 1 + 0.5 =
    /// 1.5, so 8.5.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Sphere_cast_stops_where_the_sphere_touches(string kind)
    {
        var c = Make(kind);
        var buffer = new RaycastHit[128];

        Assert.True(P.SphereCast(new Vector3(0f, 10f, 0f), 0.5f, -Vector3.UnitY, out var hit, 50f));
        Assert.Same(c, hit.Collider);
        // Two decimals here instead of the three used for rays: the sweep gets a wider tolerance,
        // as do its point and normal below.
        Assert.Equal(8.5f, hit.Distance, 2);
        // The point is where the surfaces touch, at y = 1, and not the centre of the stopped
        // sphere at 1.5.
        AssertNear(new Vector3(0f, 1f, 0f), hit.Point, 0.02f);
        AssertNear(Vector3.UnitY, hit.Normal, 0.02f);
        Assert.False(P.SphereCast(new Vector3(0f, 10f, 0f), 0.5f, -Vector3.UnitY, out _, 8.4f));
        // One hit per collider, although the sphere comes down across the edge shared by both
        // triangles of the mesh.
        Assert.Equal(1, P.SphereCastNonAlloc(new Vector3(0f, 10f, 0f), 0.5f, -Vector3.UnitY, buffer, 50f));
        Assert.Equal(8.5f, buffer[0].Distance, 2);

        // An upright capsule from 10 to 11 m (radius 0.5) reaches the top after 8.5 m too.
        Assert.True(P.CapsuleCast(new Vector3(0f, 10f, 0f), new Vector3(0f, 11f, 0f), 0.5f, -Vector3.UnitY, out hit, 50f));
        Assert.Same(c, hit.Collider);
        Assert.Equal(8.5f, hit.Distance, 2);
        // The lower end leads, so a limit of 8.4 leaves the capsule 0.1 m short, just as it does
        // the sphere.
        Assert.False(P.CapsuleCast(new Vector3(0f, 10f, 0f), new Vector3(0f, 11f, 0f), 0.5f, -Vector3.UnitY, out _, 8.4f));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Overlaps_and_capsule_checks_find_what_touches(string kind)
    {
        var c = Make(kind);
        var buffer = new Collider[4];

        // The sphere reaches down to 1.2 - 0.3 = 0.9, which is 0.1 m into the shape. In the next
        // check it ends at 1.1 and stays clear.
        Assert.Same(c, P.OverlapSphere(new Vector3(0f, 1.2f, 0f), 0.3f).Single());
        Assert.Empty(P.OverlapSphere(new Vector3(0f, 1.4f, 0f), 0.3f));
        Assert.Equal(1, P.OverlapSphereNonAlloc(new Vector3(0f, 1.2f, 0f), 0.3f, buffer));
        Assert.Same(c, buffer[0]);
        // The two points are the centres of the capsule's end spheres, so the radius extends
        // beyond them and the lower end reaches 0.9.
        Assert.True(P.CheckCapsule(new Vector3(0f, 1.2f, 0f), new Vector3(0f, 3f, 0f), 0.3f));
        Assert.False(P.CheckCapsule(new Vector3(0f, 1.4f, 0f), new Vector3(0f, 3f, 0f), 0.3f));
        // Lying capsule above the top, 0.1 m clear of it, then lowered to touch.
        Assert.False(P.CheckCapsule(new Vector3(-0.3f, 1.4f, 0f), new Vector3(0.3f, 1.4f, 0f), 0.3f));
        // 1.25 - 0.3 = 0.95, so the capsule dips 5 cm below the top.
        Assert.True(P.CheckCapsule(new Vector3(-0.3f, 1.25f, 0f), new Vector3(0.3f, 1.25f, 0f), 0.3f));
        Assert.Same(c, P.OverlapCapsule(new Vector3(0f, 1.2f, 0f), new Vector3(0f, 3f, 0f), 0.3f).Single());
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Line_cast_reports_only_what_lies_between_its_ends(string kind)
    {
        var c = Make(kind);

        // This line ends 0.5 m above the top. The next one ends 0.5 m below it, so it must hit.
        Assert.False(P.Linecast(new Vector3(0f, 10f, 0f), new Vector3(0f, 1.5f, 0f)));
        Assert.True(P.Linecast(new Vector3(0f, 10f, 0f), new Vector3(0f, 0.5f, 0f), out var hit));
        Assert.Same(c, hit.Collider);
        // The distance is in metres from the start, not a fraction of the line's length of 9.5.
        Assert.Equal(9f, hit.Distance, 3);
    }

    // The shapes' own ray tests stand in for the iteration on the support map: they must agree with it on
    // whether a ray hits, where and with which normal, from outside and from inside, for the shapes standing
    // alone and held off a body (turned and moved).
    [Theory]
    [InlineData("capsule-y")]
    [InlineData("capsule-x")]
    [InlineData("capsule-z")]
    [InlineData("capsule-x-body")]
    [InlineData("box-body")]
    [InlineData("sphere-body")]
    public void Direct_ray_tests_agree_with_the_support_map_iteration(string kind)
    {
        var c = Make(kind);
        c.SceneObject.Transform.Position = new Vector3(0.3f, -0.2f, 0.1f);
        // Multiplying keeps the rotation the fixture came with and adds a turn about all three
        // axes, so no axis of the shape lines up with the world.
        c.SceneObject.Transform.Rotation *= Quaternion.CreateFromYawPitchRoll(0.7f, 0.4f, -0.3f);
        // The loop below calls the shapes directly and not through a query, so the new pose is
        // passed on to physics first.
        P.SyncTransforms();
        // A fixed seed repeats the same rays in each run, so the ray number in a failure message
        // can be looked up again.
        var random = new Random(68);
        int hits = 0;
        foreach (var shape in c.Shapes)
        {
            for (int i = 0; i < 2000; i++)
            {
                var from = new Jitter2.LinearMath.JVector(random.NextSingle() * 8f - 4f, random.NextSingle() * 8f - 4f, random.NextSingle() * 8f - 4f);
                // Starts are spread over a cube of 4 m to either side, while targets stay within
                // 1.5 m of the shape's own origin. That gives many hits, some misses and some
                // starts inside.
                var toward = new Jitter2.LinearMath.JVector(random.NextSingle() * 3f - 1.5f, random.NextSingle() * 3f - 1.5f, random.NextSingle() * 3f - 1.5f);
                // The direction is deliberately not of unit length. Both tests return lambda in
                // multiples of it, so it has to be multiplied by the length to get metres.
                var direction = (toward - from) * (0.5f + random.NextSingle());
                bool direct = shape.LocalRayCast(from, direction, out var normal, out float lambda);
                bool iterated = Jitter2.Collision.NarrowPhase.RayCast(shape, from, direction, out float expectedLambda, out var expectedNormal);
                // The iteration also reports false hits millions of metres along some rays that miss.
                iterated &= expectedLambda * direction.Length() < 100f;
                if (direct != iterated)
                {
                    // The iteration's tolerance: a ray grazing an edge may go either way, and a millimetre decides it.
                    bool grazes = false;
                    // Moves the start by a millimetre along each axis both ways. If one of the six
                    // makes the direct test agree with the iteration, the ray was grazing and the
                    // difference is accepted.
                    foreach (var nudge in (ReadOnlySpan<Jitter2.LinearMath.JVector>)[new(1e-3f, 0f, 0f), new(-1e-3f, 0f, 0f), new(0f, 1e-3f, 0f), new(0f, -1e-3f, 0f), new(0f, 0f, 1e-3f), new(0f, 0f, -1e-3f)])
                        grazes |= shape.LocalRayCast(from + nudge, direction, out _, out _) == iterated;
                    Assert.True(grazes, $"ray {i} from {from} along {direction}: {direct} against {iterated} at {expectedLambda}");
                    // One of the two found no hit, so there is no distance or normal to compare.
                    continue;
                }
                if (!direct)
                    continue;
                hits++;
                // Compared in metres: with a direction 4 m long, a lambda difference of 0.0004 is
                // 1.6 mm and still passes.
                Assert.True(MathF.Abs(lambda - expectedLambda) * direction.Length() < 2e-3f, $"ray {i}: {lambda} against {expectedLambda}");
                if (expectedNormal.LengthSquared() == 0f)
                {
                    // From inside: a hit at the start with no normal.
                    Assert.True(normal.LengthSquared() == 0f && lambda == 0f, $"ray {i} from inside: {lambda}, {normal}");
                    continue;
                }
                // On a box's edge the iteration blends the two faces' normals; the direct test takes one face's.
                Assert.True(kind.StartsWith("box", StringComparison.Ordinal)
                    ? Jitter2.LinearMath.JVector.Dot(normal, expectedNormal) > 0.7f
                    : (normal - expectedNormal).Length() < 2e-2f, $"ray {i}: normal {normal} against {expectedNormal}");
            }
        }
        // Without this the test would also pass if both methods missed on nearly all rays.
        Assert.True(hits > 100, $"only {hits} hits: the rays miss the shape");
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void Casts_starting_inside_a_solid_do_not_hit_it(string kind)
    {
        var c = Make(kind);
        // This point is 0.4 m below the top in every solid, so the 0.2 m sphere used below starts
        // wholly inside.
        var inside = new Vector3(0f, 0.6f, 0f);
        var buffer = new RaycastHit[8];

        Assert.False(P.Raycast(inside, Vector3.UnitY));
        Assert.Empty(P.RaycastAll(inside, Vector3.UnitY));
        Assert.False(P.SphereCast(inside, 0.2f, Vector3.UnitY, out _));
        // The all-hits sweep reports the collider it starts in at distance 0.
        Assert.Equal(1, P.SphereCastNonAlloc(inside, 0.2f, Vector3.UnitY, buffer));
        Assert.Same(c, buffer[0].Collider);
        // For such a start, point and normal are fixed fillers: a zero point and the reverse of
        // the sweep direction. A distance of 0 is what tells a caller that the sweep began in
        // contact.
        Assert.Equal(0f, buffer[0].Distance);
        Assert.Equal(Vector3.Zero, buffer[0].Point);
        Assert.Equal(-Vector3.UnitY, buffer[0].Normal);
        Assert.True(P.CheckSphere(inside, 0.1f));
    }

    [Theory]
    [InlineData("mesh")]
    [InlineData("mesh-body")]
    public void Mesh_hit_reports_triangle_and_texture_coordinate(string kind)
    {
        var c = (MeshCollider)Make(kind);
        // World (-3.5, 1, 1.5) is local (1.5, 1, 6.5) on the 10 m quad, so uv = (0.15, 0.65).
        Assert.True(P.Raycast(new Vector3(-3.5f, 5f, 1.5f), -Vector3.UnitY, out var hit));

        Assert.Same(c, hit.Collider);
        Assert.Equal(0.15f, hit.TextureCoord.X, 4);
        Assert.Equal(0.65f, hit.TextureCoord.Y, 4);
        // Triangle numbers count from 0. This point and the one hit next lie in different
        // triangles of the quad, so both numbers are covered.
        Assert.Equal(0, hit.TriangleIndex);
        // The barycentric weights share out a point among the three corners, so they add up to 1.
        Assert.Equal(1f, hit.BarycentricCoordinate.X + hit.BarycentricCoordinate.Y + hit.BarycentricCoordinate.Z, 4);
        Assert.Equal(2, c.TriangleCount);

        // World (4, -4) is local (9, 1) on the quad, so uv = (0.9, 0.1).
        Assert.True(P.Raycast(new Vector3(4f, 5f, -4f), -Vector3.UnitY, out hit));
        Assert.Equal(1, hit.TriangleIndex);
        Assert.Equal(0.9f, hit.TextureCoord.X, 4);
        Assert.Equal(0.1f, hit.TextureCoord.Y, 4);

        // The swept sphere touches the flat quad straight below its centre, so it reports the same
        // uv as the ray, with a wider tolerance.
        Assert.True(P.SphereCast(new Vector3(-3.5f, 5f, 1.5f), 0.25f, -Vector3.UnitY, out hit));
        Assert.Equal(0.15f, hit.TextureCoord.X, 2);
        Assert.Equal(0.65f, hit.TextureCoord.Y, 2);

        // A ray exactly along the edge the two triangles share still hits.
        Assert.True(P.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out hit));
        Assert.Equal(0.5f, hit.TextureCoord.X, 4);
    }

    [Fact]
    public void Mesh_is_solid_from_its_front_only_and_skips_bad_triangles()
    {
        var mesh = PhysicsScene.Quad(10f);
        // A degenerate triangle and one indexing past the vertices come first: the valid ones keep their indices.
        mesh.Triangles = [0, 0, 1, 0, 2, 99, 0, 2, 1, 1, 2, 3];
        var so = new SceneObject("ground");
        var c = so.AddComponent<MeshCollider>();
        c.SharedMesh = mesh;

        Assert.False(P.Raycast(new Vector3(2f, -5f, 2f), Vector3.UnitY), "from below, through the back face");
        Assert.True(P.Raycast(new Vector3(7f, 5f, 1f), -Vector3.UnitY, out var hit));
        // The first usable triangle is third in the list, so it reports 2. TriangleCount counts
        // the usable ones and gives 2 as well, for a different reason.
        Assert.Equal(2, hit.TriangleIndex);
        Assert.Equal(2, c.TriangleCount);
        // The object's name marks its messages in the log, and skipping bad triangles must not log
        // an error under that name.
        Assert.DoesNotContain(Errors, e => e.Contains("ground"));
    }

    [Fact]
    public void Terrain_mesh_follows_its_heights_and_maps_uv_across_it()
    {
        var heights = new float[3, 3];
        heights[2, 0] = heights[2, 1] = heights[2, 2] = 1f; // the far x edge is raised
        var so = new SceneObject("terrain");
        // Three samples across 20 m make cells of 10 m, and a height of 1 is scaled by the size's
        // Y to 4 m. The ground is flat up to x = 10 and then climbs to 4 at x = 20.
        so.AddComponent<MeshCollider>().SharedMesh = Mesh.CreateTerrain(heights, new Vector3(20f, 4f, 20f));

        Assert.True(P.Raycast(new Vector3(5f, 10f, 5f), -Vector3.UnitY, out var flat));
        Assert.Equal(0f, flat.Point.Y, 3);
        Assert.True(P.Raycast(new Vector3(15f, 10f, 15f), -Vector3.UnitY, out var slope));
        // x = 15 is halfway up the slope, so the height is 2. It is also 15 / 20 of the whole
        // terrain, hence a uv of 0.75.
        Assert.Equal(2f, slope.Point.Y, 3);
        Assert.Equal(0.75f, slope.TextureCoord.X, 3);
        Assert.Equal(0.75f, slope.TextureCoord.Y, 3);
        // A rise of 4 over 10 gives the normal (-0.4, 1) / 1.077, or about (-0.37, 0.93): it leans
        // back towards low x.
        Assert.True(slope.Normal.X < 0f && slope.Normal.Y > 0.9f);
    }

    [Fact]
    public void All_hits_come_nearest_first_one_per_collider_and_fill_only_the_buffer()
    {
        // Created out of order, so a result in creation order would fail the check for nearest
        // first.
        var far = PhysicsScene.Box(new Vector3(0f, 0f, 6f), Vector3.One, "far");
        var near = PhysicsScene.Box(new Vector3(0f, 0f, 2f), Vector3.One, "near");
        var middle = PhysicsScene.Box(new Vector3(0f, 0f, 4f), Vector3.One, "middle");
        // One mesh with two walls across the ray counts once, at its nearer wall.
        var wall = new Mesh("walls")
        {
            Vertices = [new(-1, -1, 8), new(-1, 1, 8), new(1, -1, 8), new(-1, -1, 10), new(-1, 1, 10), new(1, -1, 10)],
            Triangles = [0, 1, 2, 3, 4, 5],
        };
        var walls = new SceneObject("walls").AddComponent<MeshCollider>();
        walls.SharedMesh = wall;

        var all = P.RaycastAll(Vector3.Zero - Vector3.UnitZ * 5f, Vector3.UnitZ, 100f);
        Assert.Equal(new Collider[] { near, middle, far, walls }, all.Select(h => h.Collider!));
        // From z = -5 to the near faces at 1.5, 3.5, 5.5 and the first wall at 8.
        Assert.Equal(new[] { 6.5f, 8.5f, 10.5f, 13f }, all.Select(h => MathF.Round(h.Distance, 3)));

        var buffer = new RaycastHit[2];
        // Four colliders lie on the ray but the buffer holds two. It must keep the nearest two,
        // not the first two found.
        Assert.Equal(2, P.RaycastNonAlloc(new Vector3(0f, 0f, -5f), Vector3.UnitZ, buffer, 100f));
        Assert.Same(near, buffer[0].Collider);
        Assert.Same(middle, buffer[1].Collider);
        // A limit of 9 takes in the hits at 6.5 and 8.5, and the limit of 7 below just the first.
        // The return value says how many entries are filled.
        Assert.Equal(2, P.RaycastNonAlloc(new Vector3(0f, 0f, -5f), Vector3.UnitZ, buffer, 9f));
        Assert.Equal(1, P.RaycastNonAlloc(new Vector3(0f, 0f, -5f), Vector3.UnitZ, buffer, 7f));

        var sweeps = P.SphereCastAll(new Vector3(0f, 0f, -5f), 0.25f, Vector3.UnitZ, 100f);
        Assert.Equal(new Collider[] { near, middle, far, walls }, sweeps.Select(h => h.Collider!));
        // The sphere touches one radius earlier than the ray: 6.5 - 0.25 = 6.25.
        Assert.Equal(6.25f, sweeps[0].Distance, 2);
    }

    [Fact]
    public void Bounds_enclose_the_collider_in_world_space()
    {
        var rotated = Make("box-rotated");
        var sphere = Make("sphere-scaled");
        var capsule = Make("capsule-x");
        var mesh = Make("mesh");

        // Extents are half sizes along the world axes, so the turned box reaches sqrt(2) in X and
        // Z but still 1 in Y.
        AssertNear(new Vector3(MathF.Sqrt(2f), 1f, MathF.Sqrt(2f)), rotated.Bounds.Extents, 0.01f);
        AssertNear(new Vector3(1f), sphere.Bounds.Extents, 0.01f);
        AssertNear(new Vector3(2f, 1f, 1f), capsule.Bounds.Extents, 0.01f);
        AssertNear(new Vector3(0f, 1f, 0f), mesh.Bounds.Center, 0.01f);
        AssertNear(new Vector3(5f, 0f, 5f), mesh.Bounds.Extents, 0.01f);
        rotated.Enabled = false;
        // A disabled collider has no bounds and reports the default value, so callers cannot rely
        // on its last box.
        Assert.Equal(default, rotated.Bounds);
    }

    [Fact]
    public void Collider_raycast_sees_only_that_collider()
    {
        var box = Make("box");
        // A 1 m cube centred at y = 5 has its top at 5.5. A scene ray from y = 10 would meet it
        // after 4.5 m, before the box.
        var other = PhysicsScene.Box(new Vector3(0f, 5f, 0f), Vector3.One, "in the way");

        Assert.True(box.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit, 100f));
        Assert.Same(box, hit.Collider);
        Assert.Equal(9f, hit.Distance, 3);
        Assert.False(box.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out _, 8f));
        Assert.True(other.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out hit, 100f));
        Assert.Equal(4.5f, hit.Distance, 3);
    }

    /// <summary>
    /// In order: a NaN origin, a zero direction, an infinite direction, a negative length and a NaN
    /// length.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> BadRays => new()
    {
        { new Vector3(float.NaN, 0f, 0f), -Vector3.UnitY, 10f },
        { new Vector3(0f, 10f, 0f), Vector3.Zero, 10f },
        { new Vector3(0f, 10f, 0f), new Vector3(float.PositiveInfinity, 0f, 0f), 10f },
        { new Vector3(0f, 10f, 0f), -Vector3.UnitY, -1f },
        { new Vector3(0f, 10f, 0f), -Vector3.UnitY, float.NaN },
    };

    /// <summary>
    /// The box is there to be hit, so an empty result comes from the rejected input and not from an
    /// empty scene.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadRays))]
    public void Bad_query_input_finds_nothing_and_throws_nothing(Vector3 origin, Vector3 direction, float distance)
    {
        Make("box");
        var buffer = new RaycastHit[4];

        Assert.False(P.Raycast(origin, direction, out _, distance));
        Assert.Empty(P.RaycastAll(origin, direction, distance));
        Assert.Equal(0, P.RaycastNonAlloc(origin, direction, buffer, distance));
        Assert.False(P.SphereCast(origin, 0.5f, direction, out _, distance));
        Assert.Equal(0, P.SphereCastNonAlloc(origin, 0.5f, direction, buffer, distance));
        // The ray itself is valid here: a null buffer alone must give 0 instead of an exception.
        Assert.Equal(0, P.RaycastNonAlloc(new Vector3(0f, 10f, 0f), -Vector3.UnitY, null!));
        Assert.False(P.SphereCast(new Vector3(0f, 10f, 0f), float.NaN, -Vector3.UnitY, out _));
        Assert.Empty(P.OverlapSphere(new Vector3(0f, 1f, 0f), -1f));
        Assert.False(P.CheckCapsule(new Vector3(float.NaN, 0f, 0f), Vector3.Zero, 1f));
        Assert.False(P.Linecast(Vector3.Zero, Vector3.Zero));
    }

    /// <summary>
    /// Compares by straight-line distance, not axis by axis. A NaN in either vector makes the
    /// comparison false, so it fails the test.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
