/*
 * Covers two separate helpers for a level's models and reused objects. The first half builds small
 * LOD groups with Model and checks which levels, heights and objects are left after LodUtils cuts
 * them, and how LODDistanceAdjuster repairs a list of distances. The second half builds a
 * GlobalObjectPooler over several child pools with Pooler, and checks which pools are filled in
 * advance and which one answers a request. The quality flag is set before the pools are made, and
 * a frame is run before the fills or the destroyed objects are checked.
 */
using Ostrelan.Platform;
using VeskCo.Core;

namespace Ostrelan.Game.Tests.Presentation;

/// <summary>Cutting a model's levels of detail, and the level's pools by id with the bullet quality rule.</summary>
public sealed class LodAndPoolTests : GameTest
{
    /// <summary>
    /// Gives each level one renderer on an object of its own, so a test can see which levels'
    /// objects were destroyed. The heights fall as 0.5 / (i + 1): 0.5, 0.25, 0.167 and 0.125 for
    /// four levels.
    /// </summary>
    private static (LODGroup Group, MeshRenderer[] Renderers) Model(int levels)
    {
        var root = new SceneObject("soldier");
        var group = root.AddComponent<LODGroup>();
        var renderers = new MeshRenderer[levels];
        var lods = new LOD[levels];
        for (int i = 0; i < levels; i++)
        {
            var part = new SceneObject("body_lod" + i);
            part.Transform.SetParent(root.Transform, false);
            renderers[i] = part.AddComponent<MeshRenderer>();
            lods[i] = new LOD(0.5f / (i + 1), [renderers[i]], 0.1f);
        }
        group.SetLODs(lods);
        return (group, renderers);
    }

    /// <summary>
    /// The first two levels keep their renderers but get the heights passed in, with a fade width
    /// of 0 instead of 0.1. Levels 2 and 3 leave the group and their objects are destroyed.
    /// </summary>
    [Fact]
    public void Two_levels_stay_at_the_fixed_heights_and_the_deeper_levels_objects_go()
    {
        var (group, renderers) = Model(4);
        LodUtils.TwoLevelLODGroup(group, 0.02f, 0.01f);
        Frame();

        LOD[] lods = group.GetLODs();
        Assert.Equal([(0.02f, 0f), (0.01f, 0f)], lods.Select(l => (l.ScreenRelativeTransitionHeight, l.FadeTransitionWidth)));
        Assert.Equal([renderers[0]], lods[0].Renderers);
        Assert.Equal([renderers[1]], lods[1].Renderers);
        Assert.Equal([false, false, true, true], renderers.Select(r => r.SceneObject.IsDestroyed));
    }

    [Fact]
    public void A_one_level_group_is_left_as_it_is_and_removing_low_levels_keeps_level_zero()
    {
        var (single, only) = Model(1);
        // With one level there is no second one to set, so the call leaves even the height at 0.5.
        LodUtils.TwoLevelLODGroup(single, 0.02f, 0.01f);
        Assert.Equal(0.5f, Assert.Single(single.GetLODs()).ScreenRelativeTransitionHeight);

        var (group, renderers) = Model(3);
        // Level zero's height becomes 0, so the one level left is not culled for being small on
        // the screen.
        LodUtils.RemoveLowLevelLODs(group);
        LodUtils.EnableAllRenderers(group, false);
        Frame();
        LOD kept = Assert.Single(group.GetLODs());
        Assert.Equal((0f, renderers[0]), (kept.ScreenRelativeTransitionHeight, Assert.Single(kept.Renderers)));
        Assert.False(renderers[0].Enabled);
        Assert.True(renderers[1].SceneObject.IsDestroyed && renderers[2].SceneObject.IsDestroyed);
        Assert.False(only[0].SceneObject.IsDestroyed);
    }

    /// <summary>
    /// A distance that is missing or not above the one before becomes that one plus 0.1, and
    /// distances beyond the level count are dropped. For 10, 5, 5 the first stays, the second
    /// becomes 10.1 and the third 10.2. An empty list starts from 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10f, 5f, 5f }, 3, new[] { 10f, 10.1f, 10.2f })]
    [InlineData(new[] { 1f }, 3, new[] { 1f, 1.1f, 1.2f })]
    [InlineData(new float[0], 2, new[] { 0f, 0.1f })]
    [InlineData(new[] { 1f, 2f, 3f }, 2, new[] { 1f, 2f })]
    public void Authoring_distances_fit_the_levels_and_rise(float[] old, int levels, float[] expected)
    {
        var result = LODDistanceAdjuster.Ascending(old, levels);
        Assert.Equal(expected.Length, result.Count);
        for (int i = 0; i < expected.Length; i++)
            Assert.Equal(expected[i], result[i], 4);
    }

    /// <summary>
    /// One frame is enough for the component to destroy itself.
    /// </summary>
    [Fact]
    public void The_authoring_aid_removes_itself_in_the_game()
    {
        var adjuster = new SceneObject("art").AddComponent<LODDistanceAdjuster>();
        Frame();
        Assert.True(adjuster.IsDestroyed);
    }

    /// <summary>
    /// The pools are added as children before the GlobalObjectPooler component goes on the holder,
    /// so it finds them all when it is created.
    /// </summary>
    private static GlobalObjectPooler Pooler(params string[] ids)
    {
        var holder = new SceneObject(GlobalObjectPooler.ObjectName);
        for (int i = 0; i < ids.Length; i++)
        {
            // The index keeps object names apart when an id is listed twice; the id used for
            // look-up is set below without it.
            var child = new SceneObject(ids[i] + "#" + i);
            child.Transform.SetParent(holder.Transform, false);
            var pool = child.AddComponent<ObjectPooler>();
            pool.PooledObjectId = ids[i];
            pool.PooledAmount = 2;
            pool.PooledObject = SceneObject.CreateTemplate(ids[i] + " copy #" + i);
        }
        return holder.AddComponent<GlobalObjectPooler>();
    }

    /// <summary>
    /// High quality leaves the BulletHole pool empty and fills BulletDust, and low quality does the
    /// opposite. Other ids are filled either way. Look-up is by exact id: different case or an
    /// unknown id gives no object, and of two pools with the same id the first listed answers.
    /// </summary>
    public static TheoryData<bool, string[], string, int?, int[]> Rules => new()
    {
        // high quality, pools listed, request, index of the pool that answers (none: no object), copies filled per pool
        { true, ["BulletHole", "BulletDust"], "BulletDust", 1, [0, 2] },
        { false, ["BulletHole", "BulletDust"], "BulletHole", 0, [2, 0] },
        // A pool the rule switched off still answers, growing.
        { true, ["BulletHole"], "BulletHole", 0, [0] },
        { true, ["Raycast Bullet", "Raycast Bullet"], "Raycast Bullet", 0, [2, 2] },
        { true, ["BulletDust"], "bulletdust", null, [2] },
        { true, ["GrenadeExplosion"], "ScoutGrenade", null, [2] },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void Pools_answer_by_exact_id_first_listed_first_and_follow_the_quality_rule(bool high, string[] ids, string request, int? answers, int[] filled)
    {
        // Set before the pools exist, because the flag decides which of them are filled when they
        // start.
        PersistentData.HighQuality = high;
        GlobalObjectPooler pooler = Pooler(ids);
        Frame();

        // The fills are compared before anything is requested, since a request to an empty pool
        // makes it grow.
        Assert.Equal(filled, pooler.ObjectPoolers.Select(p => p.PooledObjects.Count));
        SceneObject? got = pooler.GetPooledObject(request);
        if (answers is { } index)
            Assert.Same(pooler.ObjectPoolers[index].Transform, got!.Transform.Parent);
        else
            Assert.Null(got);
    }

    /// <summary>
    /// Current is set as soon as the component is added, without a frame, and Ensure returns that
    /// instance while it lives. After the destruction has taken effect, Ensure has to supply a
    /// different one.
    /// </summary>
    [Fact]
    public void The_current_pooler_is_set_at_creation_and_cleared_when_destroyed()
    {
        Assert.Null(GlobalObjectPooler.Current);
        GlobalObjectPooler pooler = Pooler("BulletDust");
        Assert.Same(pooler, GlobalObjectPooler.Current);
        Assert.Same(pooler, GlobalObjectPooler.Ensure());
        Assert.Equal("GlobalObjectPooler", pooler.ToString());

        EngineObject.Destroy(pooler.SceneObject);
        Frame();
        Assert.Null(GlobalObjectPooler.Current);
        Assert.NotSame(pooler, GlobalObjectPooler.Ensure());
    }
}
