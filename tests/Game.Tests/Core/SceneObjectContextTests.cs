/*
 * Checks SceneObjectContext, which finds a component in the scene by its type and caches it, and
 * three small behaviours that keep, move or remove their object. The registry is a singleton, so
 * the constructor empties its cache before each test. Destruction, scene loads and first steps are
 * given a Frame call to take effect before their results are checked.
 */
using Ostrelan.Platform;
using VeskCo.Osk.Context;
using VeskCo.Osk.Game;
using VeskCo.Utils;
using System.Numerics;

namespace Ostrelan.Game.Tests.Core;

public sealed class SceneObjectContextTests : GameTest
{
    /// <summary>
    /// Two separate types let a test cache an ordinary component and a kept one side by side.
    /// </summary>
    public sealed class Refs : Behaviour;

    public sealed class Marker : Behaviour;

    private static SceneObjectContext Registry => SceneObjectContext.Singleton;

    public SceneObjectContextTests() => Registry.ClearCache();

    [Fact]
    public void A_live_cached_component_is_returned_without_searching_again()
    {
        var first = new SceneObject("refs").AddComponent<Refs>();
        Assert.Same(first, Registry.GetInstance<Refs>());

        // A second candidate appears first in the scene; the cache still answers with the first one.
        var other = new SceneObject("other").AddComponent<Refs>();
        other.Transform.SetAsFirstSibling();
        Assert.Same(first, Registry.GetInstance<Refs>());
    }

    [Fact]
    public void A_destroyed_cached_component_is_replaced_by_a_fresh_search()
    {
        var first = new SceneObject("refs").AddComponent<Refs>();
        Registry.GetInstance<Refs>();
        EngineObject.Destroy(first.SceneObject);
        Frame();
        // The cache still had an entry for the destroyed component; the lookup must notice that,
        // search again and return a true null.
        Assert.Null(Registry.GetInstance<Refs>());

        var second = new SceneObject("refs2").AddComponent<Refs>();
        Assert.Same(second, Registry.GetInstance<Refs>());
    }

    [Fact]
    public void Inactive_objects_and_non_engine_types_are_not_found()
    {
        var so = new SceneObject("hidden");
        so.AddComponent<Refs>();
        so.SetActive(false);

        Assert.Null(Registry.GetInstance<Refs>());
        // Types that are not engine components give null and do not throw.
        Assert.Null(Registry.GetInstance<string>());
        Assert.Null(Registry.GetInstance<IDisposable>());
    }

    [Fact]
    public void Clear_cache_destroys_ordinary_scene_objects_but_keeps_those_kept_across_loads()
    {
        var inScene = new SceneObject("scene refs").AddComponent<Refs>();
        var kept = new SceneObject("kept").AddComponent<Marker>();
        EngineObject.DontDestroyOnLoad(kept);
        Registry.GetInstance<Refs>();
        Registry.GetInstance<Marker>();

        // Clearing does more than forget: it also destroys the objects of cached components,
        // except those marked DontDestroyOnLoad.
        Registry.ClearCache();
        Frame();

        // The variable still refers to a C# object; the engine's own == reports a destroyed object
        // as null, which Assert.Null would not.
        Assert.True(inScene == null);
        Assert.True(kept != null);
        Assert.Same(kept, Registry.GetInstance<Marker>());
    }

    [Fact]
    public void The_cache_survives_a_scene_load_for_objects_kept_across_it()
    {
        var kept = new SceneObject("kept").AddComponent<Marker>();
        EngineObject.DontDestroyOnLoad(kept);
        new SceneObject("refs").AddComponent<Refs>();
        Registry.GetInstance<Marker>();
        Registry.GetInstance<Refs>();
        // The callback builds the scene's content when the scene is loaded, not here.
        SceneManager.Register("Next", _ => new SceneObject("next refs").AddComponent<Refs>());

        SceneManager.LoadScene("Next");
        Frame();

        Assert.Same(kept, Registry.GetInstance<Marker>());
        // The cached Refs went away with the old scene, so this answer comes from a new search.
        Assert.Equal("next refs", Registry.GetInstance<Refs>()!.Name);
    }

    [Fact]
    public void Of_three_loaded_scenes_with_a_keep_component_only_the_first_object_survives()
    {
        for (int i = 0; i < 3; i++)
        {
            // Gives each callback its own number. A captured i would be shared and read as 3 by
            // the time the scenes load.
            int n = i;
            SceneManager.Register("S" + n, _ => new SceneObject("keeper " + n).AddComponent<DontDestroyOnLoadComponent>());
        }

        for (int i = 0; i < 3; i++)
        {
            SceneManager.LoadScene("S" + i);
            Frame();
        }

        // Inactive objects are included, so a copy that was merely switched off would be found as
        // well.
        var survivor = Assert.Single(SceneObject.FindObjectsOfType<DontDestroyOnLoadComponent>(includeInactive: true));
        Assert.Equal("keeper 0", survivor.Name);
        Assert.Same(SceneManager.PersistentScene, survivor.SceneObject.Scene);
    }

    [Fact]
    public void After_the_kept_object_is_destroyed_the_next_copy_survives()
    {
        var first = new SceneObject("first").AddComponent<DontDestroyOnLoadComponent>();
        EngineObject.Destroy(first.SceneObject);
        Frame();

        var next = new SceneObject("next").AddComponent<DontDestroyOnLoadComponent>();
        // Lets a destruction take effect if the component wrongly took this object for a second
        // copy.
        Frame();

        Assert.True(next != null);
        Assert.Same(SceneManager.PersistentScene, next.SceneObject.Scene);
    }

    [Fact]
    public void Snap_moves_to_the_target_position_at_the_first_frame_and_keeps_the_rotation()
    {
        var target = new SceneObject("target");
        target.Transform.Position = new Vector3(1, 2, 3);
        target.Transform.EulerAngles = new Vector3(0, 90, 0);
        var snap = new SceneObject("snap").AddComponent<SnapToPosition>();
        // Set after AddComponent, so the move cannot happen before the first frame, as the check
        // for zero confirms.
        snap.SnapToThis = target.Transform;

        Assert.Equal(Vector3.Zero, snap.Transform.Position);
        Frame();

        Assert.Equal(new Vector3(1, 2, 3), snap.Transform.Position);
        // The target is turned by 90 degrees, so an unturned object shows that only the position
        // was copied.
        Assert.Equal(Quaternion.Identity, snap.Transform.Rotation);
    }

    [Fact]
    public void An_experimental_object_is_gone_after_its_first_step()
    {
        var so = new SceneObject("experiment");
        so.AddComponent<RemoveWhenNotExperimental>();
        // The object is switched off as soon as the component is added, and destroyed only with
        // the frame that follows.
        Assert.False(so.ActiveSelf);
        Frame();
        Assert.True(so == null);
    }
}
