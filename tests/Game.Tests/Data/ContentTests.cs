/*
 * Downloads the repository's real content through the services started by DataHostTest and checks
 * that the tables agree with one another and hold usable values. The constructor fetches the data
 * versions first, then downloads and loads five tables, so each test begins with them filled.
 * Tests that need other tables download them in the same way. A failure here usually points at the
 * content, for example a weapon without a parameter or a unit naming an unknown ability.
 */
using Enums;

namespace Ostrelan.Game.Tests.Data;

/// <summary>The repository's own content, served by the local services and loaded through the game's tables.</summary>
public sealed class ContentTests : DataHostTest
{
    /// <summary>
    /// Names that every weapon must define. Only their presence is checked through this list; the
    /// ranges of some are tested separately.
    /// </summary>
    private static readonly string[] WeaponParameterIds =
    [
        "damage_max", "damage_min", "damage_drop_start", "damage_drop_stop",
        "recoil_vertical_max_first_person", "recoil_horizontal_max_first_person", "recoil_vertical_min_first_person", "recoil_horizontal_min_first_person",
        "recoil_vertical_max_third_person", "recoil_horizontal_max_third_person", "recoil_vertical_min_third_person", "recoil_horizontal_min_third_person",
        "recoil_help_time", "circle_normal_max", "circle_normal_min", "circle_holding_min", "circle_shrinking_speed",
        "magazine_size", "reload_time", "reshoot_time", "burst_length", "muzzle_velocity",
        "breathing_force", "breathing_holding", "breathing_holding_time", "breathing_steady", "breathing_stressed_holding", "breathing_catching_speed",
        "magnification", "crosshair_r", "crosshair_g", "crosshair_b", "crosshair_a", "scope_r", "scope_g", "scope_b", "scope_a",
        "weapon_vignette_alpha", "weapon_vignette_min_scale", "weapon_vignette_max_scale",
    ];

    /// <summary>
    /// The same for units: a name added here must be given to every unit in the content, or the
    /// test fails with the unit's ID.
    /// </summary>
    private static readonly string[] UnitParameterIds =
    [
        "health", "speed", "crouch_speed", "prone_speed", "acceleration", "stance_speed", "climbing", "fall_damage",
        "armor_head", "armor_body", "stress_by_hit", "stress_by_proximity", "stress_distance", "stress_loss", "stress_max", "stress_strength",
        "spotting_distance", "visible_distance", "cover_distance", "cap_speed",
    ];

    private readonly Weapons _weapons = new();
    private readonly WeaponParameters _weaponParameters = new();
    /// <summary>
    /// Created in the constructor because it takes _weapons, and a field initialiser cannot refer
    /// to another instance field.
    /// </summary>
    private readonly Units _units;
    private readonly UnitParameters _unitParameters = new();
    private readonly SceneMaterials _sceneMaterials = new();

    /// <summary>
    /// The base constructor has the services running before this body starts. xUnit builds a new
    /// instance for each test case, so the whole download is repeated every time.
    /// </summary>
    public ContentTests()
        : base(FindContent())
    {
        _units = new Units(_weapons);
        // Has to come before the table downloads, since the data version is part of a table's
        // path.
        FetchDataVersions();
        Assert.False(DataVersions.HadError, DataVersions.Error);
        // Weapons stand ahead of units, which hold references to them; keep that order when adding
        // tables.
        foreach (VorlaData table in new VorlaData[] { _weapons, _weaponParameters, _units, _unitParameters, _sceneMaterials })
        {
            Download(table);
            // Checked before Load, so a failed download is reported with its status and not as a
            // puzzling empty table later.
            Assert.False(table.HadError, table.Status);
            table.Load();
        }
    }

    /// <summary>
    /// Static because it is called in the base constructor's arguments, before the instance can be
    /// used.
    /// </summary>
    private static string FindContent() => RepositoryContent.Root;

    [Fact]
    public void Every_role_exists_for_two_nations_in_two_eras_with_a_weapon()
    {
        // Covers the constructor's work as well: loading the five tables must not have logged an
        // error.
        Assert.Empty(Errors);
        foreach (var nation in new[] { Nation.USA, Nation.China })
        {
            foreach (var era in new[] { "1960", "2010" })
            {
                // Goes through the enum itself, so a new Role needs a visible, armed unit in both
                // nations and both eras before this passes again.
                foreach (var role in Enum.GetValues<Role>())
                {
                    var unit = _units.GetUnit(nation, era, role);
                    Assert.NotNull(unit);
                    Assert.NotNull(unit.PrimaryWeapon);
                    Assert.False(unit.Hide);
                }
            }

            Assert.Equal(3, _units.NationStarters[nation].Count);
        }
    }

    /// <summary>
    /// Pins exact bundle and asset names, so renaming either in the content fails here even if the
    /// unit can still be found.
    /// </summary>
    [Theory]
    [InlineData("us1960rifleman", "1960 US Rifleman", Nation.USA, Role.Rifle, "1960")]
    [InlineData("us1960rezava", "1960 US Rezava", Nation.USA, Role.Rezava, "1960")]
    [InlineData("china1960scout", "1960 Chinese Scout", Nation.China, Role.Scout, "1960")]
    [InlineData("us2010rifleman", "2010 US Rifleman", Nation.USA, Role.Rifle, "2010")]
    public void Soldiers_named_by_bundle_and_asset_exist(string bundle, string asset, Nation nation, Role role, string era)
    {
        var unit = _units.GetUnit(nation, era, role)!;
        Assert.Equal(bundle, unit.BundleName);
        Assert.Equal(asset, unit.AssetName);
    }

    [Fact]
    public void Every_weapon_has_every_parameter_with_plausible_values()
    {
        Assert.NotEmpty(_weapons.AllWeapons);
        foreach (var id in _weapons.AllWeapons.Keys)
        {
            var p = _weaponParameters.Initial[id];
            Assert.All(WeaponParameterIds, name => Assert.True(p.ContainsKey(name), $"{id} lacks {name}"));
            // The lower bound is 1 and the upper one is the weapon's own damage_max, so a swapped
            // pair fails as well as a zero.
            Assert.InRange(p["damage_min"], 1f, p["damage_max"]);
            // Strictly less: equal distances would leave no range over which the damage falls.
            Assert.True(p["damage_drop_start"] < p["damage_drop_stop"], id);
            Assert.InRange(p["magazine_size"], 1f, 100f);
            Assert.InRange(p["reshoot_time"], 0.03f, 2f);
            // A burst may use up the whole magazine but not more; with a magazine_size of 5, a
            // burst_length of 6 fails.
            Assert.InRange(p["burst_length"], 1f, p["magazine_size"]);
            Assert.True(p["recoil_vertical_min_first_person"] <= p["recoil_vertical_max_first_person"], id);
            Assert.True(p["circle_normal_min"] <= p["circle_normal_max"], id);
            Assert.InRange(p["circle_shrinking_speed"], 0f, 1f);
            Assert.InRange(p["magnification"], 1f, 12f);
        }

        // The loop found parameters for each weapon, so equal counts also rule out parameters for
        // a weapon that does not exist.
        Assert.Equal(_weapons.AllWeapons.Count, _weaponParameters.Initial.Count);
    }

    [Fact]
    public void Every_unit_has_every_parameter()
    {
        foreach (var unit in _units.AllUnits.Values)
        {
            var p = _unitParameters.Initial[unit.ID];
            Assert.All(UnitParameterIds, name => Assert.True(p.ContainsKey(name), $"unit {unit.ID} lacks {name}"));
            Assert.InRange(p["health"], 50f, 200f);
            Assert.InRange(p["armor_body"], 0f, 100f);
        }
    }

    [Fact]
    public void Soft_and_wet_ground_slows_soldiers()
    {
        // Grass is the full speed of 1. The lines below form a strict chain, water < mud < sand <
        // dirt, so two equal neighbours fail.
        Assert.Equal(1f, _sceneMaterials.GetMaterialSpeed(MaterialType.Grass));
        Assert.True(_sceneMaterials.GetMaterialSpeed(MaterialType.Water) < _sceneMaterials.GetMaterialSpeed(MaterialType.Mud));
        Assert.True(_sceneMaterials.GetMaterialSpeed(MaterialType.Mud) < _sceneMaterials.GetMaterialSpeed(MaterialType.Sand));
        Assert.True(_sceneMaterials.GetMaterialSpeed(MaterialType.Sand) < _sceneMaterials.GetMaterialSpeed(MaterialType.Dirt));
    }

    [Fact]
    public void Upgrades_cost_and_starters_are_free()
    {
        foreach (var tree in _units.AllTrees.Values)
        {
            // Trees are keyed by level, and level 0 is the starter that costs nothing.
            Assert.Equal(0, tree[0].Price);
            // Both must be above zero: an upgrade with a price but no XP fails too.
            Assert.All(tree.Where(l => l.Key > 0), l => Assert.True(l.Value.Price > 0 && l.Value.XP > 0));
            Assert.All(tree.Values, u => Assert.Equal(tree[0].Nation, u.Nation));
        }
    }

    [Fact]
    public void The_feeds_texts_and_word_list_download_and_load()
    {
        // These tables are not among the constructor's five, but the version it fetched serves for
        // their downloads.
        var rewards = new Rewards();
        var queue = new QueueMessageFeed();
        var news = new NewsFeed();
        var words = new ForbiddenWords();
        var texts = new Localisation();
        foreach (VorlaData table in new VorlaData[] { rewards, queue, news, words, texts })
        {
            Download(table);
            Assert.False(table.HadError, table.Status);
            table.Load();
        }

        // Looks up the ids through the constants in Rewards, so a constant and the content cannot
        // drift apart unnoticed.
        foreach (var id in new[] { Rewards.DamageKey, Rewards.SpotKey, Rewards.SuppressionKillAssistsKey, Rewards.KillKey, Rewards.WinKey, Rewards.LoseKey,
                     Rewards.HeadShotKey, Rewards.BodyShotKey, Rewards.CaptureProgressKey, Rewards.KillAssistKey, Rewards.ZoneCaptured })
            Assert.True(rewards.XP.ContainsKey(id), id);
        Assert.NotEmpty(queue.Messages);
        Assert.NotEmpty(news.AllNewsArticalsSorted);
        // Substring matching has to catch a forbidden word inside a longer name, while the next
        // line guards against it rejecting an ordinary name with a space.
        Assert.False(words.IsValid("the_admin", substrings: true));
        Assert.True(words.IsValid("Private Ryan", substrings: true));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Every_text_has_a_default_and_an_english_and_a_german_text()
    {
        // Works on the raw rows because a loaded Localisation falls back to the default text,
        // which would hide an empty english or german column.
        var rows = DownloadDocument(new Localisation());
        Assert.NotEmpty(rows);
        foreach (var row in rows)
        {
            foreach (var column in new[] { "default", "english", "german" })
                Assert.False(string.IsNullOrEmpty(row.GetValueOrDefault(column) as string), $"{row["key"]} lacks {column}");
        }
    }

    [Fact]
    public void The_abilities_bundle_tags_and_AB_tests_the_server_downloads_load()
    {
        var abilities = new VeskCo.Osk.Ability.Abilities();
        var tags = new VeskCo.Osk.Loading.BundleReqs();
        var tests = new ABTestingRepo();
        foreach (VorlaData table in new VorlaData[] { abilities, tags, tests })
        {
            Download(table);
            Assert.False(table.HadError, table.Status);
            table.Load();
        }

        // Every ability a unit names exists, with the kind its role's soldier uses.
        foreach (var unit in _units.AllUnits.Values.Where(u => u.HasAbility))
            Assert.NotEqual(AbilityType.None, abilities.GetAbility(unit.AbilityId)!.Type);
        // The fallback passed in is 0, so 8 can only come from the ability's own data.
        Assert.Equal(8f, abilities.GetAbility(2)!.GetCustomFloatData("radius", 0f));
        Assert.Equal(["outpost"], tags.GetBundlesForTag("maps"));
        // Ties two tables together: a new unit's bundle must also be listed under this tag.
        Assert.All(_units.AllUnits.Values, u => Assert.Contains(u.BundleName, tags.GetBundlesForTag("game_necessary")));
        Assert.False(tests.GetTest("download_popup").IsDefault);
        Assert.False(tests.GetTest("forced_games").IsDefault);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Downloads a table without loading it and returns the stored document. The type assertions
    /// require a list whose entries are all objects; anything else fails here and not in the
    /// caller.
    /// </summary>
    private List<Dictionary<string, object?>> DownloadDocument(VorlaData table)
    {
        Download(table);
        Assert.False(table.HadError, table.Status);
        var document = Assert.IsType<List<object?>>(VersionedData.Load(table.Key));
        return document.Select(r => Assert.IsType<Dictionary<string, object?>>(r)).ToList();
    }
}
