/*
 * Loads small JSON lists into three lookup tables and queries them by ability id, bundle tag and
 * test name. A failed ability or bundle lookup logs an error, which the tests find in Errors, and
 * returns null or an empty list; a missing A/B test yields a default object instead. The tables
 * differ in what a throwing Load leaves behind, so each is checked for that on its own where it
 * matters.
 */
using Enums;
using VeskCo.Osk.Ability;
using VeskCo.Osk.Loading;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.Data;

/// <summary>The ability, bundle-requirement and A/B-test tables as the server's start-up loads them.</summary>
public sealed class LaterTablesTests : GameTest
{
    private static object Json(string text) => PlainJson.Decode(text)!;

    [Fact]
    public void Abilities_read_their_kind_in_any_case_and_their_custom_values_with_defaults()
    {
        var abilities = new Abilities();
        abilities.Load(Json("""
            [ { "id": 1, "ability_type": "SpyPlane", "cooldown_duration": 60.0, "charges": 2, "activation_delay": 3 },
              { "id": 2, "ability_type": "grenade", "custom_data": { "radius": 5.0, "damage": 80 } },
              { "id": 3, "ability_type": "wall", "custom_data": 7 } ]
            """));

        var plane = abilities.GetAbility(1)!;
        Assert.Equal((AbilityType.SpyPlane, 60f, 2, 3f), (plane.Type, plane.CooldownDuration, plane.InitialCharges, plane.ActivationDelay));
        var grenade = abilities.GetAbility(2)!;
        // Radius and damage come from the row's custom_data; "pitch" is not in it, so the caller's
        // default of 20 is returned.
        Assert.Equal((5f, 80, 20f), (grenade.GetCustomFloatData("radius", 8f), grenade.GetCustomIntData("damage", 50), grenade.GetCustomFloatData("pitch", 20f)));
        // An unknown kind such as "wall" becomes None without failing the load, and custom_data
        // that is not an object acts as if it were empty.
        Assert.Equal(AbilityType.None, abilities.GetAbility(3)!.Type);
        Assert.Equal(8f, abilities.GetAbility(3)!.GetCustomFloatData("radius", 8f));

        Assert.Null(abilities.GetAbility(9));
        Assert.Contains(Errors, e => e.Contains("Could not find ability 9.", StringComparison.Ordinal));
        // A duplicate id throws and keeps the old table, while a root that is not a list, as two
        // lines further down, throws nothing and leaves the table empty.
        Assert.Throws<InvalidDataException>(() => abilities.Load(Json("""[ { "id": 4 }, { "id": 4 } ]""")));
        Assert.NotNull(abilities.GetAbility(1));
        abilities.Load(Json("{}"));
        Assert.Empty(abilities.AllAbilities);
    }

    [Fact]
    public void Bundle_tags_keep_distinct_names_in_order_with_their_manifests()
    {
        var reqs = new BundleReqs();
        // The list repeats outpost under one tag and ends with a row that has no tag, to test both
        // the removal of duplicates and the untagged case.
        reqs.Load(Json("""
            [ { "tag": "maps", "bundle": "outpost" }, { "tag": "maps", "bundle": "harbour" }, { "tag": "tutorial", "bundle": "training" },
              { "tag": "maps", "bundle": "outpost" }, { "bundle": "untagged" } ]
            """));
        Assert.Equal(["outpost", "harbour"], reqs.GetBundlesForTag("maps"));
        // Each manifest name directly follows its bundle.
        Assert.Equal(["outpost", "outpost.manifest", "harbour", "harbour.manifest"], reqs.GetBundlesAndManifestsForTag("maps"));
        // The names are distinct across the tags and in row order, and the row without a tag is
        // included.
        Assert.Equal(["outpost", "harbour", "training", "untagged"], reqs.GetAllTaggedBundles());
        // A tag is exclusive when it has a single bundle. "maps" has two, so the lookup logs an
        // error and returns null.
        Assert.Equal("training", reqs.GetBundleForExclusiveTag("tutorial"));
        Assert.Null(reqs.GetBundleForExclusiveTag("maps"));
        Assert.Empty(reqs.GetBundlesForTag("online"));
        Assert.Contains(Errors, e => e.Contains("could not find bundles with tag: online", StringComparison.Ordinal));
        Assert.Contains(Errors, e => e.Contains("this tag is not exclusive or does not exist: maps", StringComparison.Ordinal));
    }

    /// <summary>
    /// The extension must match in case. When it does, the directory goes as well, so
    /// "dir/a.manifest" becomes "a".
    /// </summary>
    [Theory]
    [InlineData("a.manifest", true, "a")]
    [InlineData("dir/a.manifest", true, "a")]
    [InlineData("a.MANIFEST", false, "a.MANIFEST")]
    [InlineData("a", false, "a")]
    public void Manifest_names_are_found_by_their_exact_extension(string name, bool isManifest, string bare)
    {
        Assert.Equal(isManifest, BundleNameUtils.CheckForManifestExtension(name));
        Assert.Equal(bare, BundleNameUtils.RemoveManifestExtension(name));
    }

    [Fact]
    public void AB_tests_choose_by_their_weights_and_a_missing_test_always_chooses_A()
    {
        var repo = new ABTestingRepo();
        repo.Load(Json("""[ { "name": "download_popup", "a": 1, "b": 0 }, { "name": "never", "a": 0, "b": 0 }, { "name": "half", "a": 1, "b": 1 } ]"""));
        // Run returns true when it picked A. Weights 1 and 0 leave only A, and weights 0 and 0
        // give B.
        Assert.True(repo.GetTest("download_popup").Run(() => { }, () => { }));
        Assert.False(repo.GetTest("never").Run(() => { }, () => { }));

        var missing = repo.GetTest("forced_games");
        Assert.True(missing.IsDefault && missing.IsA);
        // Each request for an unknown name makes a new default test, and none of them is stored in
        // ABTests.
        Assert.NotSame(missing, repo.GetTest("forced_games"));
        Assert.False(repo.ABTests.ContainsKey("forced_games"));

        // With equal weights a draw of 0.5 still picks A and 0.51 picks B. The second Run must
        // return B, which only the third draw can give, so two draws have to be used up before it.
        var draws = new Queue<float>([0.5f, 0.5f, 0.51f]);
        var half = new ABTest(new Dictionary<string, object?> { ["name"] = "h", ["a"] = 1, ["b"] = 1 }, draws.Dequeue);
        string ran = "";
        Assert.True(half.Run(() => ran += "a", () => ran += "b"));
        Assert.False(half.Run(() => ran += "a", () => ran += "b"));
        Assert.Equal("ab", ran);

        // Here the rows read before the duplicate stay: "x" is in the table after the throw,
        // unlike in the ability table.
        Assert.Throws<InvalidDataException>(() => repo.Load(Json("""[ { "name": "x" }, { "name": "x" } ]""")));
        Assert.True(repo.ABTests.ContainsKey("x"));
    }
}
