/*
 * Runs the same lines and capsule sweeps through the world query and the level search and compares
 * the answers, using one fixture level. BuildLevel makes the scene, Lines gives a repeatable set
 * of segments and AssertSameAnswers does the comparison for most line tests. The change tests
 * search once, alter the level or a body, then search again, so anything kept from the first
 * search has to be brought up to date. Further tests split the search into static colliders and
 * one body's colliders, or count tree builds. Several tests pick colliders by their index in the
 * list BuildLevel returns, so its order matters.
 */
using System.Numerics;
using Ostrelan.Platform;
using P = Ostrelan.Platform.Physics;

namespace Ostrelan.Platform.Tests.Physics;

/// <summary>
/// The level's own ray search must give the world query's answer exactly (collider, distance, point, normal) for
/// every line, and see every change of the static level made since it was built.
/// </summary>
public sealed class LevelRaycastTests : EngineTest
{
    private const int Level = 9;
    private const int Other = 10;

    // A small level: walls and a floor of boxes, a one-sided mesh ramp, a sphere, a trigger, a wall on another
    // layer, and two kinematic bodies with colliders held off their origins; many shapes, so the tree has depth.
    private static List<Collider> BuildLevel()
    {
        // The order is relied on by the tests: 0 is the floor, 1 to 24 the walls, then ramp, rock,
        // trigger zone and glass, and last head and torso of soldier 0 and of soldier 1. So [5] is
        // wall 4, [^2] is the head and [^1] the torso of soldier 1. Adding a collider at the end
        // or before the walls shifts these picks.
        var all = new List<Collider>();
        var floor = new SceneObject("floor") { Layer = Level };
        // Half the 1 m thickness below zero, so the floor's top face lies at y = 0.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
        all.Add(floor.GetComponent<Collider>()!);
        for (int i = 0; i < 24; i++)
        {
            var wall = new SceneObject("wall " + i) { Layer = Level };
            // Even walls stand in a row at z = 6, odd ones step back from z = -6.3 (wall 1) to
            // -12.9 (wall 23). Each is turned 0.37 rad further than the one before, so most faces
            // are not aligned with the axes.
            wall.Transform.Position = new Vector3(-22f + 2f * i, 1.5f, i % 2 == 0 ? 6f : -6f - i * 0.3f);
            wall.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.37f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 3f, 0.4f);
            all.Add(wall.GetComponent<Collider>()!);
        }

        var ramp = new SceneObject("ramp") { Layer = Level };
        ramp.Transform.Position = new Vector3(8f, 0.2f, 12f);
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        ramp.AddComponent<MeshCollider>().SharedMesh = PhysicsScene.Quad(8f, 2f);
        all.Add(ramp.GetComponent<Collider>()!);

        var rock = new SceneObject("rock") { Layer = Level };
        rock.Transform.Position = new Vector3(-4f, 1f, 14f);
        rock.AddComponent<SphereCollider>().Radius = 1.2f;
        all.Add(rock.GetComponent<Collider>()!);

        var zone = new SceneObject("zone") { Layer = Level };
        zone.Transform.Position = new Vector3(0f, 1f, 0f);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(4f);
        trigger.IsTrigger = true;
        all.Add(trigger);

        var glass = new SceneObject("glass") { Layer = Other };
        glass.Transform.Position = new Vector3(3f, 1.5f, 0f);
        glass.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 3f, 6f);
        all.Add(glass.GetComponent<Collider>()!);

        for (int i = 0; i < 2; i++)
        {
            var soldier = new SceneObject("soldier " + i) { Layer = Level };
            soldier.Transform.Position = new Vector3(-6f + 12f * i, 0f, 2f);
            var body = soldier.AddComponent<Rigidbody>();
            // Kinematic and without gravity, the soldiers stay where a test puts them, so a
            // changed answer comes from the test's own change and not from falling.
            body.IsKinematic = true;
            body.UseGravity = false;
            var head = new SceneObject("head " + i) { Layer = Level };
            // The colliders sit on child objects and the Rigidbody on the parent. Moving the
            // soldier therefore moves both, while a test can still move, scale or relayer one of
            // them alone.
            head.Transform.SetParent(soldier.Transform);
            head.Transform.LocalPosition = new Vector3(0f, 1.7f, 0f);
            head.AddComponent<SphereCollider>().Radius = 0.15f;
            var torso = new SceneObject("torso " + i) { Layer = Level };
            torso.Transform.SetParent(soldier.Transform);
            torso.Transform.LocalPosition = new Vector3(0f, 1.1f, 0f);
            var capsule = torso.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.25f;
            capsule.Height = 1f;
            all.Add(head.GetComponent<Collider>()!);
            all.Add(capsule);
        }

        return all;
    }

    // Lines between points over the level, fixed by a seed, plus the hand-picked ones: along an axis, straight
    // down onto the floor, from inside a wall, ending exactly on a face (hits at the end are excluded), short.
    public static IEnumerable<(Vector3 From, Vector3 To)> Lines()
    {
        yield return (new Vector3(-30f, 1f, 6f), new Vector3(30f, 1f, 6f));
        yield return (new Vector3(0f, 5f, 0f), new Vector3(0f, -5f, 0f));
        // Starts at the centre of wall 0, which stands at (-22, 1.5, 6).
        yield return (new Vector3(-22f, 1.5f, 6f), new Vector3(-22f, 1.5f, 20f));
        // Ends exactly on the floor's top face, where the next line stops 0.01 above it and cannot
        // reach it.
        yield return (new Vector3(0f, 5f, 20f), new Vector3(0f, 0f, 20f));
        yield return (new Vector3(0f, 5f, 20f), new Vector3(0f, 0.01f, 20f));
        // Ends at the centre of soldier 0's head, 1.7 above the feet at (-6, 0, 2). The next line
        // aims at soldier 1's torso, but wall 14 stands at x = 6, z = 6 and crosses its way first.
        yield return (new Vector3(-6f, 1.7f, -3f), new Vector3(-6f, 1.7f, 2f));
        yield return (new Vector3(6f, 1.1f, 10f), new Vector3(6f, 1.1f, 2f));
        yield return (new Vector3(8f, 4f, 12f), new Vector3(8f, -1f, 12f));
        yield return (new Vector3(8f, -0.2f, 12f), new Vector3(8f, 4f, 12f));
        yield return (new Vector3(-0.1f, 1f, -20f), new Vector3(0.1f, 1f, 20f));
        // Created inside the iterator, so each enumeration starts the sequence again and gives the
        // same lines. The test of static and body searches walks Lines twice and pairs the results
        // by index, which a shared generator would break.
        var random = new Random(68);
        for (int i = 0; i < 400; i++)
        {
            Vector3 a = new(random.NextSingle() * 56f - 28f, random.NextSingle() * 4f, random.NextSingle() * 40f - 20f);
            // End heights run from -0.5 up to 3.5 while starts stay at 0 or above, so some lines
            // go down through the floor's top.
            Vector3 b = new(random.NextSingle() * 56f - 28f, random.NextSingle() * 4f - 0.5f, random.NextSingle() * 40f - 20f);
            yield return (a, b);
        }
    }

    /// <summary>
    /// Asks both searches about each line and compares the hits without tolerance: the same
    /// collider object, and equal distance, point, normal and triangle index. When both miss, only
    /// the miss itself is compared. The scene must already be built; nothing here changes it, so
    /// tests call this before and after a change.
    /// </summary>
    private static void AssertSameAnswers(int mask, QueryTriggerInteraction triggers)
    {
        int hits = 0;
        foreach ((Vector3 from, Vector3 to) in Lines())
        {
            bool world = P.Linecast(from, to, out RaycastHit expected, mask, triggers);
            bool level = P.LevelLinecast(from, to, out RaycastHit actual, mask, triggers);
            Assert.True(world == level, $"{from} to {to}: the world says {world}, the level's search {level}");
            if (!world)
                continue;
            hits++;
            Assert.True(ReferenceEquals(expected.Collider, actual.Collider), $"{from} to {to}: {expected.Collider?.Name} and {actual.Collider?.Name}");
            Assert.Equal(expected.Distance, actual.Distance);
            Assert.Equal(expected.Point, actual.Point);
            Assert.Equal(expected.Normal, actual.Normal);
            Assert.Equal(expected.TriangleIndex, actual.TriangleIndex);
        }

        // Two searches that both find nothing would agree on every line, so the comparison only
        // counts if enough of the 410 lines hit something.
        Assert.True(hits > 50, $"only {hits} lines met anything: the fixture tests little");
    }

    [Theory]
    [InlineData(1 << Level, QueryTriggerInteraction.Ignore)]
    [InlineData(1 << Level, QueryTriggerInteraction.Collide)]
    [InlineData((1 << Level) | (1 << Other), QueryTriggerInteraction.Ignore)]
    [InlineData(P.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal)]
    public void Gives_the_world_querys_answer_for_every_line(int mask, QueryTriggerInteraction triggers)
    {
        BuildLevel();
        Frame();
        AssertSameAnswers(mask, triggers);
    }

    // Upright capsules as a soldier's upper body swept over the level, fixed by a seed, and a few lying ones.
    [Theory]
    [InlineData(1 << Level)]
    [InlineData((1 << Level) | (1 << Other))]
    public void Gives_the_world_querys_answer_for_every_capsule_sweep(int mask)
    {
        BuildLevel();
        Frame();
        var random = new Random(6868);
        int hits = 0;
        for (int i = 0; i < 300; i++)
        {
            Vector3 from = new(random.NextSingle() * 56f - 28f, random.NextSingle() * 2f, random.NextSingle() * 40f - 20f);
            Vector3 to = new(random.NextSingle() * 56f - 28f, random.NextSingle() * 2f, random.NextSingle() * 40f - 20f);
            // Every third sweep keeps its direction but is cut to less than 3 m, so that short
            // paths are tried beside those crossing much of the level.
            if (i % 3 == 0)
                to = from + Vector3.Normalize(to - from) * random.NextSingle() * 3f;
            // Every tenth capsule leans far over, mostly along x. This axis is not normalised; its
            // length is about 1.08, which only makes the capsule's segment slightly longer.
            Vector3 axis = i % 10 == 0 ? new Vector3(1f, 0.1f, 0.4f) : Vector3.UnitY;
            // The lower centre is 0.3 above the start and the segment is 0.3 to 1.3 axis lengths
            // long. With a start at y = 0 and a radius near 0.4 the capsule reaches about 0.1
            // below the floor's top, so some sweeps begin in contact and both searches must agree
            // on those too.
            Vector3 low = from + new Vector3(0f, 0.3f, 0f), high = low + axis * (0.3f + random.NextSingle());
            Vector3 path = to - from;
            float length = path.Length();
            float radius = 0.1f + random.NextSingle() * 0.3f;
            // The direction is passed as a unit vector and the path's length as the greatest
            // distance, so the sweep ends at the point "to" and does not run on beyond it.
            bool world = P.CapsuleCast(low, high, radius, path / length, out RaycastHit expected, length, mask);
            bool level = P.LevelCapsuleCast(low, high, radius, path / length, out RaycastHit actual, length, mask);
            Assert.True(world == level, $"sweep {i} from {from} to {to}: the world says {world}, the level's search {level}");
            if (!world)
                continue;
            hits++;
            Assert.True(ReferenceEquals(expected.Collider, actual.Collider), $"sweep {i}: {expected.Collider?.Name} and {actual.Collider?.Name}");
            Assert.Equal(expected.Distance, actual.Distance);
            Assert.Equal(expected.Point, actual.Point);
            Assert.Equal(expected.Normal, actual.Normal);
        }

        Assert.True(hits > 30, $"only {hits} sweeps met anything: the fixture tests little");
    }

    // Each change of the level between two searches: the second must see it (the first built the tree).
    [Theory]
    [InlineData("moved wall", false)]
    [InlineData("moved wall", true)]
    [InlineData("turned wall", false)]
    [InlineData("turned wall", true)]
    [InlineData("resized wall", false)]
    [InlineData("resized wall", true)]
    [InlineData("wall removed", false)]
    [InlineData("wall removed", true)]
    [InlineData("wall added", false)]
    [InlineData("wall added", true)]
    [InlineData("wall to another layer", false)]
    [InlineData("wall to another layer", true)]
    [InlineData("wall made a trigger", false)]
    [InlineData("wall made a trigger", true)]
    [InlineData("body moved", false)]
    [InlineData("body moved", true)]
    [InlineData("body part moved", false)]
    [InlineData("body part moved", true)]
    [InlineData("wall put on a body", false)]
    [InlineData("wall put on a body", true)]
    [InlineData("body part taken off its body", false)]
    [InlineData("body part taken off its body", true)]
    public void Sees_a_change_of_the_level_made_after_it_was_built(string change, bool afterOtherLayer)
    {
        List<Collider> level = BuildLevel();
        Frame();
        AssertSameAnswers(1 << Level, QueryTriggerInteraction.Ignore);
        var wall = (BoxCollider)level[5];
        // Each InlineData name needs a case of its own here. There is no default, so an unmatched
        // name would leave the level as it was built.
        switch (change)
        {
            case "moved wall":
                wall.Transform.Position += new Vector3(0.7f, 0f, 3f);
                break;
            case "turned wall":
                wall.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f);
                break;
            case "resized wall":
                wall.Size = new Vector3(8f, 3f, 1f);
                break;
            case "wall removed":
                wall.Enabled = false;
                break;
            case "wall added":
                var added = new SceneObject("new wall") { Layer = Level };
                added.Transform.Position = new Vector3(0f, 1.5f, 3f);
                added.AddComponent<BoxCollider>().Size = new Vector3(20f, 3f, 0.5f);
                break;
            case "wall to another layer":
                wall.SceneObject.Layer = Other;
                break;
            case "wall made a trigger":
                wall.IsTrigger = true;
                break;
            case "body moved":
                // The parent is soldier 1 itself, so head and torso move together, from feet at
                // (6, 0, 2) to (3, 0, 3), through the transform and not through the Rigidbody.
                level[^1].Transform.Parent!.Position += new Vector3(-3f, 0f, 1f);
                break;
            case "wall put on a body":
                // Under soldier 1 the wall belongs to a Rigidbody, so it has to leave the static
                // colliders and be found among those of the body. The next case goes the other
                // way: the torso loses its body and becomes part of the static level.
                wall.Transform.SetParent(level[^1].Transform.Parent);
                break;
            case "body part taken off its body":
                level[^1].Transform.SetParent(null);
                level[^1].Transform.Position = new Vector3(0f, 1f, -10f);
                break;
            case "body part moved":
                level[^2].Transform.LocalPosition += new Vector3(0.4f, 0.6f, 0.3f);
                break;
        }

        // Seen at once, and seen when a search of another layer (which syncs only that layer) came between.
        if (afterOtherLayer)
            P.LevelLinecast(new Vector3(-30f, 1f, 0f), new Vector3(30f, 1f, 0f), out _, 1 << Other);
        AssertSameAnswers(1 << Level, QueryTriggerInteraction.Ignore);
    }

    // The step moves a falling body with no transform set by anyone: each frame's lines must find it where it is.
    [Fact]
    public void A_falling_body_is_found_where_the_step_put_it()
    {
        BuildLevel();
        var crate = new SceneObject("crate") { Layer = Level };
        crate.Transform.Position = new Vector3(1f, 8f, 10f);
        crate.AddComponent<BoxCollider>().Size = new Vector3(1f);
        crate.AddComponent<Rigidbody>();
        Frame();
        for (int frame = 0; frame < 40; frame++)
        {
            // Sixteen heights, 0.25 to 7.75, half a metre apart. The crate is 1 m high, so while
            // it falls from y = 8 at least one line crosses it. No wall, soldier or other shape of
            // the level reaches these lines, so a hit is the crate.
            for (float y = 0.25f; y < 8f; y += 0.5f)
            {
                var from = new Vector3(-5f, y, 10.1f);
                var to = new Vector3(7f, y, 10.1f);
                bool world = P.Linecast(from, to, out RaycastHit expected, 1 << Level);
                bool level = P.LevelLinecast(from, to, out RaycastHit actual, 1 << Level);
                Assert.True(world == level, $"frame {frame}, height {y}: the world says {world}");
                Assert.True(!world || ReferenceEquals(expected.Collider, actual.Collider));
            }

            Frame(0.05f);
        }

        // Free fall over the 7.5 m to the floor takes about 1.24 s, well inside forty frames of
        // 0.05 s.
        Assert.True(crate.Transform.Position.Y < 4f, "the crate did not fall: the fixture tests nothing");
    }

    // Between two lines of one frame (no step) a soldier's body or one of its held colliders changes: the second
    // line must see it, though the boxes around the bodies were worked out for the first.
    [Theory]
    [InlineData("teleported")]
    [InlineData("turned")]
    [InlineData("held collider moved")]
    [InlineData("held collider scaled")]
    [InlineData("held collider on another layer")]
    [InlineData("held collider a trigger")]
    public void A_body_changed_between_two_lines_is_found_as_it_is(string change)
    {
        List<Collider> level = BuildLevel();
        Frame();
        // This first pass makes the search work out the bodies' boxes. No Frame follows before the
        // second pass, so no step can refresh them in between.
        AssertSameAnswers(1 << Level, QueryTriggerInteraction.Ignore);
        Collider torso = level[^1];
        var soldier = torso.Transform.Parent!;
        switch (change)
        {
            case "teleported":
                // Set on the Rigidbody and not on the transform. The new place is half a metre
                // from the centre of wall 10, which stands at (-2, 1.5, 6).
                soldier.GetComponent<Rigidbody>()!.Position = new Vector3(-2f, 0f, 6.5f);
                break;
            case "turned":
                // Tips the soldier sideways about its feet: the head, 1.7 up at x = 6, ends near x
                // = 4.4 and y = 0.6, far outside the upright body's box.
                soldier.GetComponent<Rigidbody>()!.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.2f);
                break;
            case "held collider moved":
                torso.Transform.LocalPosition = new Vector3(0.6f, 2.5f, 0.3f);
                break;
            case "held collider scaled":
                torso.Transform.LocalScale = new Vector3(3f);
                break;
            case "held collider on another layer":
                torso.SceneObject.Layer = Other;
                break;
            case "held collider a trigger":
                torso.IsTrigger = true;
                break;
        }

        // The torso put on the other layer or made a trigger must vanish from this pass, and the
        // next one, with both layers and triggers included, must find it again.
        AssertSameAnswers(1 << Level, QueryTriggerInteraction.Ignore);
        AssertSameAnswers((1 << Level) | (1 << Other), QueryTriggerInteraction.Collide);
    }

    // The static search answers as the world would without the bodies; one body's search as the nearest of that
    // body's own colliders; after the bodies moved too, so neither can lean on a sync the other made.
    [Fact]
    public void The_static_and_one_body_searches_meet_only_their_own_colliders()
    {
        List<Collider> level = BuildLevel();
        // Colliders without a parent give null, which OfType drops, and Distinct merges head and
        // torso of one soldier. What remains is the two soldiers in building order, so soldiers[1]
        // carries level[^1].
        var soldiers = level.Select(c => c.Transform.Parent).OfType<Transform>().Distinct().ToList();
        foreach (Transform soldier in soldiers)
            soldier.SceneObject.SetActive(false);
        Frame();
        // ToList runs the queries now, while the soldiers are inactive. Left lazy, they would run
        // after the soldiers are switched on again and would meet them.
        var expected = Lines().Select(l => (Met: P.Linecast(l.From, l.To, out RaycastHit hit, 1 << Level, QueryTriggerInteraction.Ignore), Hit: hit)).ToList();
        foreach (Transform soldier in soldiers)
            soldier.SceneObject.SetActive(true);
        Frame();
        // Body and torso move after the last Frame, and the first query that follows is the static
        // search, so the body search has to notice the move itself.
        soldiers[1].GetComponent<Rigidbody>()!.Position = new Vector3(-2f, 0f, 6.5f);
        level[^1].Transform.LocalPosition = new Vector3(0.3f, 1.4f, 0f);

        Rigidbody body = soldiers[1].GetComponent<Rigidbody>()!;
        Collider[] carried = soldiers[1].SceneObject.GetComponentsInChildren<Collider>();
        int staticHits = 0, bodyHits = 0;
        foreach (((Vector3 from, Vector3 to), int i) in Lines().Select((l, i) => (l, i)))
        {
            bool met = P.StaticLinecast(from, to, out RaycastHit hit, 1 << Level, QueryTriggerInteraction.Ignore);
            Assert.True(met == expected[i].Met, $"{from} to {to}: without bodies {expected[i].Met}, the static search {met}");
            if (met)
            {
                staticHits++;
                Assert.Same(expected[i].Hit.Collider, hit.Collider);
                Assert.Equal(expected[i].Hit.Distance, hit.Distance, 4);
            }

            // Works out the expected answer by brute force: each carried collider is tested alone
            // and the nearest hit kept. If none is met, first stays null and the body search must
            // miss too.
            float nearest = float.MaxValue;
            Collider? first = null;
            foreach (Collider c in carried)
            {
                if (P.LinecastCollider(c, from, to, out RaycastHit own) && own.Distance < nearest)
                    (nearest, first) = (own.Distance, c);
            }

            bool metBody = P.BodyLinecast(body, from, to, out RaycastHit bodyHit, 1 << Level, QueryTriggerInteraction.Ignore);
            Assert.True(metBody == first is not null, $"{from} to {to}: the body's colliders {first?.Name}, its search {metBody}");
            if (metBody)
            {
                bodyHits++;
                Assert.Same(first, bodyHit.Collider);
                Assert.Equal(nearest, bodyHit.Distance, 4);
            }
        }

        Assert.True(staticHits > 50 && bodyHits > 0, $"{staticHits} static and {bodyHits} body hits: the fixture tests little");
        Assert.False(P.BodyLinecast(body, new Vector3(-30f, 1f, 6f), new Vector3(30f, 1f, 6f), out _, 1 << Other));
    }

    [Fact]
    public void A_still_level_is_built_once()
    {
        List<Collider> level = BuildLevel();
        Frame();
        var world = PhysicsWorld.Current;
        P.LevelLinecast(new Vector3(-30f, 1f, 6f), new Vector3(30f, 1f, 6f), out _, 1 << Level);
        // Read after the first search, because that search may build the tree. The count must then
        // stay the same through five rounds of moving, frames and searching.
        int builds = world.LevelTreeBuilds;
        // A body moving, a wall's transform set to where it is already, frames passing: no rebuild.
        for (int i = 0; i < 5; i++)
        {
            level[^1].Transform.Parent!.Position += new Vector3(0.1f, 0f, 0f);
            level[5].Transform.Position = level[5].Transform.Position;
            Frame();
            P.LevelLinecast(new Vector3(-30f, 1f, 6f), new Vector3(30f, 1f, 6f), out _, 1 << Level);
        }

        Assert.Equal(builds, world.LevelTreeBuilds);
    }
}
