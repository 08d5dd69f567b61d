/*
 * Checks scene loading, the order of root objects, and the lookups by name, type and tag. Scenes
 * are registered as callbacks that build their objects, then loaded either with LoadScene, which
 * takes effect in the next Frame, or with LoadSceneNow, which has finished when it returns. Tests
 * compare references taken before a load with the state after it, relying on destroyed objects
 * being equal to null.
 */
namespace Ostrelan.Platform.Tests.Core;

public sealed class SceneTests : EngineTest
{
    /// <summary>
    /// Gives the type searches something to find, and its flag shows whether OnDestroy ran.
    /// </summary>
    private sealed class Marker : Behaviour
    {
        public bool Destroyed;

        protected internal override void OnDestroy() => Destroyed = true;
    }

    [Fact]
    public void Single_load_replaces_scene_objects_but_keeps_persistent_ones()
    {
        SceneManager.Register("A", _ => new SceneObject("inA").AddComponent<Marker>());
        SceneManager.Register("B", _ => new SceneObject("inB"));
        SceneManager.LoadScene("A");
        Frame();
        var inA = SceneObject.Find("inA")!;
        var kept = new SceneObject("kept").AddComponent<Marker>();
        // Passing the component is enough: its whole scene object moves to the persistent scene,
        // as the last assertion shows.
        EngineObject.DontDestroyOnLoad(kept);

        // The load is only queued here. The old scene stays and IsDone is false until the frame
        // runs.
        var op = SceneManager.LoadScene("B");
        Assert.False(op.IsDone);
        Frame();
        Assert.True(op.IsDone);
        Assert.Equal("B", SceneManager.ActiveScene.Name);
        Assert.True(inA == null);
        Assert.NotNull(SceneObject.Find("inB"));
        Assert.True(kept != null);
        Assert.False(kept.Destroyed);
        Assert.Same(SceneManager.PersistentScene, kept.SceneObject.Scene);
    }

    [Fact]
    public void Additive_load_keeps_the_active_scene()
    {
        SceneManager.Register("A", _ => new SceneObject("inA"));
        SceneManager.Register("Extra", _ => new SceneObject("inExtra"));
        SceneManager.LoadSceneNow("A");
        // An additive load returns the new scene but leaves "A" active, so its roots are read from
        // the returned scene.
        var extra = SceneManager.LoadSceneNow("Extra", LoadSceneMode.Additive)!;
        Assert.Equal("A", SceneManager.ActiveScene.Name);
        Assert.Equal("inExtra", Assert.Single(extra.GetRootObjects()).Name);
        Assert.NotNull(SceneObject.Find("inA"));
    }

    [Fact]
    public void Roots_keep_their_order_through_removals_reparenting_and_moves()
    {
        var scene = SceneManager.ActiveScene;
        var roots = Enumerable.Range(0, 60).Select(i => new SceneObject($"r{i}")).ToArray();
        // Enough removals to compact the list, from the front, the middle and the end.
        for (int i = 0; i < 40; i += 2)
            EngineObject.DestroyImmediate(roots[i]);
        // r59 stops being a root once it has a parent, and r41 jumps to the front. The expected
        // list therefore starts with r41 and ends with r58.
        roots[59].Transform.SetParent(roots[57].Transform);
        roots[41].Transform.SetSiblingIndex(0);
        var expected = new List<string> { "r41" };
        // Skips the destroyed even numbers below 40 and r41, already placed first. That leaves 1 +
        // 20 + 18 = 39 names.
        for (int i = 1; i < 59; i++)
        {
            if ((i < 40 && i % 2 == 0) || i == 41)
                continue;
            expected.Add($"r{i}");
        }

        Assert.Equal(expected, scene.GetRootObjects().Select(o => o.Name).Where(n => n.StartsWith('r')));
        // The sibling index counts roots of other names too, so those standing before the first
        // "r" object are subtracted. r45 comes after r41, twenty odd names, r40, r42, r43 and r44,
        // which makes its index 25.
        Assert.Equal(expected.IndexOf("r45"), roots[45].Transform.GetSiblingIndex() - scene.GetRootObjects().TakeWhile(o => !o.Name.StartsWith('r')).Count());
        // Detaching appends r59 behind the existing roots instead of giving back its old place.
        roots[59].Transform.SetParent(null);
        Assert.Equal("r59", scene.GetRootObjects()[^1].Name);
        Assert.Equal(expected.Count + 1, scene.GetRootObjects().Count(o => o.Name.StartsWith('r')));
    }

    [Fact]
    public void Unknown_scene_is_an_error_and_changes_nothing()
    {
        var before = SceneManager.ActiveScene;
        var kept = new SceneObject("x");
        // An unregistered name does not throw. The error is logged and the current scene is left
        // as it was.
        SceneManager.LoadScene("Nowhere");
        Frame();
        Assert.Same(before, SceneManager.ActiveScene);
        Assert.True(kept != null);
        Assert.Contains(Errors, m => m.Contains("Nowhere"));
    }

    [Fact]
    public void Find_by_type_can_include_inactive_objects()
    {
        var a = new SceneObject("a");
        a.AddComponent<Marker>();
        var b = new SceneObject("b");
        b.AddComponent<Marker>();
        b.SetActive(false);
        Assert.Single(SceneObject.FindObjectsOfType<Marker>());
        Assert.Equal(2, SceneObject.FindObjectsOfType<Marker>(includeInactive: true).Length);
        b.Tag = "Player";
        // The tag lookup skips inactive objects, so b is found only after it is activated again.
        Assert.Null(SceneObject.FindWithTag("Player"));
        b.SetActive(true);
        Assert.Same(b, SceneObject.FindWithTag("Player"));
    }

    [Fact]
    public void Find_by_type_walks_depth_first_and_the_single_find_takes_the_lists_first()
    {
        var root = new SceneObject("root");
        var off = new SceneObject("off");
        off.Transform.SetParent(root.Transform, false);
        // The object stays active and only the behaviour is disabled, yet the default search
        // passes over it while still finding the marker on the child below.
        off.AddComponent<Marker>().Enabled = false;
        var deep = new SceneObject("deep");
        deep.Transform.SetParent(off.Transform, false);
        var first = deep.AddComponent<Marker>();
        var second = new SceneObject("second").AddComponent<Marker>();
        var kept = new SceneObject("kept");
        EngineObject.DontDestroyOnLoad(kept);
        var last = kept.AddComponent<Marker>();

        // Depth-first order gives deep, then the next root, and the persistent scene comes last
        // although its object was made before its marker.
        Assert.Equal([first, second, last], SceneObject.FindObjectsOfType<Marker>());
        Assert.Same(first, SceneObject.FindObjectOfType<Marker>());
        // With inactive ones included, the disabled marker wins because its object stands above
        // deep in the tree.
        Assert.Same(off.GetComponent<Marker>(), SceneObject.FindObjectOfType<Marker>(includeInactive: true));

        EngineObject.Destroy(deep);
        Frame();
        Assert.Same(second, SceneObject.FindObjectOfType<Marker>());
        second.SceneObject.SetActive(false);
        Assert.Same(last, SceneObject.FindObjectOfType<Marker>());
        EngineObject.Destroy(kept);
        Frame();
        Assert.Null(SceneObject.FindObjectOfType<Marker>());
    }
}
