/*
 * Checks how the unit, weapon and parameter tables read their rows: which fields are lenient,
 * which are required, and what a lookup returns when nothing is found. Optional values that can't
 * be converted log an error and take a default, while missing required fields and duplicates throw
 * InvalidDataException. After such a throw the table loaded before must be unchanged. Units are
 * given a loaded Weapons table, through which they resolve their primary weapon. Errors collects
 * the logged messages that the tests count or search.
 */
using Enums;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.Data;

public sealed class TableRowTests : GameTest
{
    private static object Json(string text) => PlainJson.Decode(text)!;

    /// <summary>
    /// The two ids differ only in case and only the first row has a name, so a test can tell which
    /// one a lookup found.
    /// </summary>
    private static Weapons TwoWeapons()
    {
        var weapons = new Weapons();
        weapons.Load(Json("""
            [ { "id": "m14", "name": "M14", "scope_bundle": "scopes", "scope_asset": "iron", "show_dispersion_circle": true, "show_dispersion_cross": false },
              { "id": "M14", "show_dispersion_circle": false, "show_dispersion_cross": true } ]
            """));
        return weapons;
    }

    [Fact]
    public void Unit_rows_read_leniently_with_their_defaults()
    {
        var units = new Units(TwoWeapons());
        // The first row mixes values that need conversion; the second leaves out id, nation, era
        // and weapon to show their defaults.
        units.Load(Json("""
            [ { "id": 7, "role": "RIFLEMAN", "nation": 3, "price": "abc", "era": "1960", "xp": 2.5, "tree": 1, "level": 0,
                "soldier_bundle": "china1960rifleman", "hide": false, "primary_weapon": "m14" },
              { "tree": 2, "level": 1, "hide": true, "ability_id": 0, "role": "Scout", "price": 1e3 } ]
            """));

        var full = units.GetUnit(7);
        Assert.True(full.HasData);
        // The role matches in any case, the price "abc" becomes 0 with an error, and 2.5 becomes
        // 2.
        Assert.Equal((Role.Rifle, Nation.China, 0, "1960", 2), (full.Role, full.Nation, full.Price, full.Era, full.XP));
        Assert.Equal("china1960rifleman", full.BundleName);
        Assert.Equal(string.Empty, full.AssetName);
        // Only the row "m14" has this name, so the weapon was found by its exact id.
        Assert.Equal("M14", full.PrimaryWeapon!.Name);
        Assert.False(full.HasAbility);
        // An absent ability reads as -1, because 0 is a valid ability id, as the second row shows.
        Assert.Equal(-1, full.AbilityId);
        Assert.True(full.IsStarterUnit);

        // A row without an id is stored under 0.
        var sparse = units.GetUnit(0);
        Assert.True(sparse.HasData);
        Assert.Equal((Role.Scout, Nation.None, 1000, string.Empty), (sparse.Role, sparse.Nation, sparse.Price, sparse.Era));
        Assert.True(sparse.HasAbility);
        Assert.Equal(0, sparse.AbilityId);
        Assert.Null(sparse.PrimaryWeapon);
        // This unit has level 1; the starter above has level 0.
        Assert.False(sparse.IsStarterUnit);

        // One error for the unconvertible price, one for the missing weapon.
        Assert.Single(Errors, e => e.Contains("Trying to cast System.String to int", StringComparison.Ordinal));
        Assert.Single(Errors, e => e.Contains("Could not find weapon ", StringComparison.Ordinal));
    }

    /// <summary>
    /// An absent or null value takes its default silently; an error is logged only for a value that
    /// is there but can't be converted. Nation is read as a number, so "USA" logs and gives None.
    /// Role is read as a name, so the number 2 gives Rifle without an error. Text fields accept
    /// other types: 1960 becomes "1960" and true becomes "True".
    /// </summary>
    public static TheoryData<string, string?, Func<UnitData, object>, object, bool> UnitFields => new()
    {
        // member, JSON value (null: absent), field, expected, logs an error
        { "price", null, u => u.Price, 0, false },
        { "price", "\"abc\"", u => u.Price, 0, true },
        { "price", "12.5", u => u.Price, 12, false },
        { "price", "\"250\"", u => u.Price, 250, false },
        { "xp", "[1]", u => u.XP, 0, true },
        { "xp", "null", u => u.XP, 0, false },
        { "ability_id", null, u => u.AbilityId, -1, false },
        { "ability_id", "\"grenade\"", u => u.AbilityId, -1, true },
        { "nation", "\"USA\"", u => u.Nation, Nation.None, true },
        { "nation", "3", u => u.Nation, Nation.China, false },
        { "role", "2", u => u.Role, Role.Rifle, false },
        { "role", "\"ScOuT\"", u => u.Role, Role.Scout, false },
        { "era", null, u => u.Era, "", false },
        { "era", "1960", u => u.Era, "1960", false },
        { "soldier_asset", "null", u => u.AssetName, "", false },
        { "sprite_bundle", "true", u => u.SpriteBundle, "True", false },
    };

    [Theory]
    [MemberData(nameof(UnitFields))]
    public void Unit_fields_take_their_defaults_when_missing_or_unconvertible(string member, string? json, Func<UnitData, object> field, object expected, bool logs)
    {
        var units = new Units(TwoWeapons());
        // The tested member is appended to a row that already has its required fields, so nothing
        // else can fail the load.
        var value = json is null ? string.Empty : $", \"{member}\": {json}";
        // With two dollar signs, only double braces are holes and the single ones stay JSON.
        units.Load(Json($$"""[ { "id": 1, "tree": 1, "level": 0, "hide": false, "primary_weapon": "m14"{{value}} } ]"""));
        Assert.Equal(expected, field(units.GetUnit(1)));
        Assert.Equal(logs, Errors.Any(e => e.Contains("Trying to cast", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Text holding a number converts and true becomes 1. An object or other text gives 0 with an
    /// error, while null and an absent member give 0 silently.
    /// </summary>
    [Theory]
    [InlineData(null, 0f, false)]
    [InlineData("null", 0f, false)]
    [InlineData("2", 2f, false)]
    [InlineData("-0.25", -0.25f, false)]
    [InlineData("\"0.5\"", 0.5f, false)]
    [InlineData("\"half\"", 0f, true)]
    [InlineData("{}", 0f, true)]
    [InlineData("true", 1f, false)]
    public void Parameter_values_take_zero_when_missing_or_unconvertible(string? json, float expected, bool logs)
    {
        var value = json is null ? string.Empty : $", \"initial\": {json}";
        var weapons = new WeaponParameters();
        weapons.Load(Json($$"""[ { "weapon": "m14", "id": "damage_max"{{value}} } ]"""));
        var units = new UnitParameters();
        units.Load(Json($$"""[ { "unit": 1, "id": "health"{{value}} } ]"""));
        Assert.Equal(expected, weapons.GetParameter("m14", "damage_max"));
        // The caller's default of 99 is not used: the row exists, so its value counts even when it
        // fell back to 0.
        Assert.Equal(expected, units.GetParameter(1, "health", 99f));
        // The same value goes through both tables, so one that can't be converted logs once in
        // each.
        Assert.Equal(logs ? 2 : 0, Errors.Count(e => e.Contains("to float", StringComparison.Ordinal)));
    }

    [Fact]
    public void Units_index_trees_starters_and_first_match()
    {
        var units = new Units(TwoWeapons());
        // Units 1 and 2 share nation, era, role, tree and level, to show which of two equal rows
        // each index prefers. Unit 4 is hidden.
        units.Load(Json("""
            [ { "id": 1, "nation": 1, "era": "1960", "role": "rifle", "tree": 1, "level": 0, "hide": false },
              { "id": 2, "nation": 1, "era": "1960", "role": "rifle", "tree": 1, "level": 0, "hide": false },
              { "id": 3, "nation": 1, "era": "2010", "role": "scout", "tree": 1, "level": 1, "hide": false },
              { "id": 4, "nation": 3, "era": "1960", "role": "rezava", "tree": 2, "level": 0, "hide": true } ]
            """));

        Assert.Equal(new[] { 1, 2, 3, 4 }, units.AllUnits.Keys);
        Assert.Equal(2, units.AllTrees[1][0].ID); // the later row of a tree and level wins
        Assert.Equal(3, units.AllTrees[1][1].ID);
        // Every level 0 row is a starter, so unit 1 is listed here although unit 2 took its place
        // in the tree.
        Assert.Equal(new[] { 1, 2 }, units.NationStarters[Nation.USA].Select(u => u.ID));
        // Being hidden doesn't keep a unit out of the starters.
        Assert.Equal(4, units.NationStarters[Nation.China].Single().ID);
        // The search by nation, era and role returns the first row that matches, so 1 and not 2.
        // The era must match exactly and the role too, otherwise the result is null.
        Assert.Equal(1, units.GetUnit(Nation.USA, "1960", Role.Rifle)!.ID);
        Assert.Null(units.GetUnit(Nation.USA, "1960s", Role.Rifle));
        Assert.Null(units.GetUnit(Nation.China, "1960", Role.Rifle));

        // An unknown id gives a hidden placeholder, not null, so callers have to check HasData.
        // Its AbilityId is 0, whereas a loaded row without an ability has -1.
        var placeholder = units.GetUnit(99);
        Assert.False(placeholder.HasData);
        Assert.True(placeholder.Hide);
        Assert.Equal((0, Role.Rifle, Nation.None, 0, string.Empty), (placeholder.ID, placeholder.Role, placeholder.Nation, placeholder.AbilityId, placeholder.Era));
    }

    /// <summary>
    /// "hide" must be a real boolean, and "tree" and "level" must be present as whole numbers.
    /// There is no lenient conversion here: the text "false" and the number 1.5 both fail. Rows are
    /// counted from 0 in the message.
    /// </summary>
    [Theory]
    [InlineData("""[ { "id": 1, "tree": 1, "level": 0 } ]""", "row 0: \"hide\"")]
    [InlineData("""[ { "id": 1, "tree": 1, "level": 0, "hide": "false" } ]""", "row 0: \"hide\"")]
    [InlineData("""[ { "id": 1, "tree": 1, "level": 0, "hide": false }, { "id": 1, "tree": 1, "level": 1, "hide": false } ]""", "row 1: duplicate unit id 1")]
    [InlineData("""[ { "id": 1, "tree": 1.5, "level": 0, "hide": false } ]""", "row 0: \"tree\"")]
    [InlineData("""[ { "id": 1, "tree": 1, "hide": false } ]""", "row 0: \"level\"")]
    [InlineData("""[ 5 ]""", "row 0: not an object")]
    [InlineData("""{ "id": 1 }""", "not a list")]
    public void Unit_rows_without_their_required_fields_fail_the_load_naming_the_row(string json, string expected)
    {
        var units = new Units(TwoWeapons());
        // "Germany" can't be read as a nation, so unit 7 is filed under a single nation entry,
        // which the last assertion relies on.
        units.Load(Json("""[ { "id": 7, "tree": 2, "level": 0, "hide": false, "nation": "Germany" } ]"""));
        var error = Assert.Throws<InvalidDataException>(() => units.Load(Json(json)));
        Assert.Contains("`units`", error.Message);
        Assert.Contains(expected, error.Message);

        // The table loaded before stays whole: none of the failed document's rows got in.
        Assert.Equal([7], units.AllUnits.Keys);
        Assert.Equal([2], units.AllTrees.Keys);
        Assert.Equal(7, Assert.Single(Assert.Single(units.NationStarters).Value).ID);
    }

    /// <summary>
    /// Both flags are required booleans, so the number 1 is refused. Ids must be unique, but only
    /// exact repeats count, as the two ids from TwoWeapons load together.
    /// </summary>
    [Theory]
    [InlineData("""[ { "id": "a", "show_dispersion_circle": true } ]""", "\"show_dispersion_cross\"")]
    [InlineData("""[ { "id": "a", "show_dispersion_circle": 1, "show_dispersion_cross": true } ]""", "\"show_dispersion_circle\"")]
    [InlineData("""[ { "id": "a", "show_dispersion_circle": true, "show_dispersion_cross": true }, { "id": "a", "show_dispersion_circle": true, "show_dispersion_cross": true } ]""", "duplicate weapon \"a\"")]
    [InlineData("""[ "a" ]""", "not an object")]
    public void Weapon_rows_without_their_flags_or_with_a_repeated_id_fail_the_load(string json, string expected)
    {
        var weapons = TwoWeapons();
        var error = Assert.Throws<InvalidDataException>(() => weapons.Load(Json(json)));
        Assert.Contains(expected, error.Message);
        Assert.Equal(["m14", "M14"], weapons.AllWeapons.Keys);
    }

    [Fact]
    public void Weapon_ids_are_exact_text()
    {
        // Ids are neither trimmed nor compared without case: "m14", "M14" and "m14 " are three
        // different keys, and the error repeats the trailing space of the last.
        var weapons = TwoWeapons();
        Assert.True(weapons.GetWeapon("m14")!.ShowDispersionCircle);
        Assert.True(weapons.GetWeapon("M14")!.ShowDispersionCross);
        Assert.Equal(string.Empty, weapons.GetWeapon("M14")!.Name);
        Assert.Null(weapons.GetWeapon("m14 "));
        Assert.Contains(Errors, e => e.Contains("Could not find weapon m14 ", StringComparison.Ordinal));
    }

    [Fact]
    public void Weapon_parameters_read_zero_with_an_error_for_what_is_missing()
    {
        var parameters = new WeaponParameters();
        // Besides one good value the rows hold text that is no number, a missing value and a
        // missing weapon id; the last is stored under the empty string.
        parameters.Load(Json("""
            [ { "weapon": "m14", "id": "damage_max", "initial": 38 },
              { "weapon": "m14", "id": "reload_time", "initial": "slow" },
              { "weapon": "m14", "id": "reshoot_time" },
              { "id": "orphan", "initial": 1.5 } ]
            """));
        Assert.Equal(38f, parameters.GetParameter("m14", "damage_max"));
        Assert.Equal(0f, parameters.GetParameter("m14", "reload_time"));
        Assert.Equal(0f, parameters.GetParameter("m14", "reshoot_time"));
        Assert.Equal(1.5f, parameters.GetParameter("", "orphan"));
        // A value that fell back to 0 still counts as present, so none of the lookups above may
        // report it as not found.
        Assert.DoesNotContain(Errors, e => e.Contains("Could not find", StringComparison.Ordinal));

        // The lookup is repeated because each miss logs again, hence the count of 2 below. An
        // unknown weapon gets a different message from an unknown parameter of a known weapon.
        Assert.Equal(0f, parameters.GetParameter("m14", "magnification"));
        Assert.Equal(0f, parameters.GetParameter("m14", "magnification"));
        Assert.Equal(0f, parameters.GetParameter("ak", "magnification"));
        Assert.Equal(2, Errors.Count(e => e.Contains("Could not find weapon parameter magnification for weapon m14", StringComparison.Ordinal)));
        Assert.Single(Errors, e => e.Contains("Could not find weapon parameters for weapon ak", StringComparison.Ordinal));

        var duplicate = Assert.Throws<InvalidDataException>(() => parameters.Load(Json("""
            [ { "weapon": "m14", "id": "damage_max" }, { "weapon": "m14", "id": "damage_max" } ]
            """)));
        Assert.Contains("row 1: duplicate parameter \"damage_max\" of weapon \"m14\"", duplicate.Message);
        // The failed document would have set this to 0; the old 38 shows that none of it was
        // applied.
        Assert.Equal(38f, parameters.GetParameter("m14", "damage_max"));
        Assert.Equal(1.5f, parameters.GetParameter("", "orphan"));
    }

    [Fact]
    public void Unit_parameters_fall_back_to_the_callers_default_naming_what_is_missing()
    {
        var parameters = new UnitParameters();
        // The last row's unit id is text that can't be converted.
        parameters.Load(Json("""
            [ { "unit": 1, "id": "health", "initial": 100 },
              { "unit": 1, "id": "speed", "initial": 5.5 },
              { "unit": "x", "id": "speed", "initial": 1 } ]
            """));
        Assert.Equal(100f, parameters.GetParameter(1, "health", 0f));
        Assert.Equal(1f, parameters.GetParameter(0, "speed", 0f)); // an unconvertible unit id reads as 0

        // Here a miss returns the caller's default, while the weapon table returns 0. For a known
        // unit the error names the parameter, and for an unknown one it names only the unit.
        Assert.Equal(42f, parameters.GetParameter(1, "armor_head", 42f));
        Assert.Contains(Errors, e => e.Contains("Could not find unit parameter armor_head for unit 1", StringComparison.Ordinal));
        Assert.DoesNotContain(Errors, e => e.Contains("Could not find unit parameters for unit 1", StringComparison.Ordinal));
        Assert.Equal(42f, parameters.GetParameter(5, "health", 42f));
        Assert.Contains(Errors, e => e.Contains("Could not find unit parameters for unit 5", StringComparison.Ordinal));

        // The returned dictionary is separate from the table: writing 1 into it leaves the stored
        // 100 as it was. An unknown unit gives an empty one.
        var analytics = parameters.GetAnalyticsParameters(1);
        analytics["health"] = 1f;
        Assert.Equal(100f, parameters.GetParameter(1, "health", 0f));
        Assert.Empty(parameters.GetAnalyticsParameters(5));

        var duplicate = Assert.Throws<InvalidDataException>(() => parameters.Load(Json("""
            [ { "unit": 2, "id": "health", "initial": 1 }, { "unit": 2, "id": "health", "initial": 2 } ]
            """)));
        Assert.Contains("row 1: duplicate parameter \"health\" of unit 2", duplicate.Message);
        Assert.Equal(100f, parameters.GetParameter(1, "health", 0f));
        // The first row for unit 2 was valid, yet it isn't kept once the second fails, so the
        // lookup gives the default of 42.
        Assert.Equal(42f, parameters.GetParameter(2, "health", 42f));
    }
}
