/*
 * Checks how SoldierService folds the active perks of a soldier's inventory into a parameter
 * value. Soldier builds an inventory whose items name entries of the Perks table, and PerkCatalog
 * serves those entries to the service as decoded custom data. The theory passes its base of 3 in
 * and loads no tables, while the two facts read unit and weapon values and so load the shipped
 * match tables first.
 */
using VeskCo.Models;
using VeskCo.Osk.Managers;
using VeskCo.Playfab.Service;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.Economy;

/// <summary>Active perks adjust a soldier's parameters: multiplications on the base, additions after.</summary>
public sealed class PerkTests : GameTest
{
    /// <summary>A catalog of perk items whose custom data is given as JSON.</summary>
    private sealed class PerkCatalog(Dictionary<string, string> customData) : ICatalogDataService
    {
        public bool CatalogDataFetched => true;

        /// <summary>
        /// An id missing from the table gives null, which is what the "unknown_perk" case rests on.
        /// A known one must hold a JSON object at its top level, or the cast throws.
        /// </summary>
        public Dictionary<string, object?>? GetCustomDataForItem(string itemId) =>
            customData.TryGetValue(itemId, out var json) ? (Dictionary<string, object?>)PlainJson.Decode(json)! : null;

        public bool GetUnitIdFromSoldierItemId(string soldierItemId, out int unitId)
        {
            unitId = 1;
            return true;
        }

        public void FetchCatalogs(IReadOnlyList<string>? catalogVersions, Action success, Action<string> failure) => success();

        public string GetDisplayNameForItem(string itemId) => itemId;

        public string GetDescriptionForItem(string itemId) => itemId;
    }

    /// <summary>
    /// Two working perks on reload_time, then one entry per way in which an effect can fail to
    /// apply: a text amount, another parameter, an unknown operation, no effects at all, and
    /// effects that are not a list.
    /// </summary>
    private static readonly Dictionary<string, string> Perks = new()
    {
        ["faster"] = """{"effects":[{"parameter":"reload_time","operation":"multiply","amount":0.9}]}""",
        ["quicker"] = """{"effects":[{"parameter":"reload_time","operation":"add","amount":-0.2}]}""",
        ["text_amount"] = """{"effects":[{"parameter":"reload_time","operation":"add","amount":"x"}]}""",
        ["other_parameter"] = """{"effects":[{"parameter":"speed","operation":"multiply","amount":2}]}""",
        ["bad_operation"] = """{"effects":[{"parameter":"reload_time","operation":"divide","amount":2}]}""",
        ["no_effects"] = """{"purchasable":true}""",
        ["effects_not_a_list"] = """{"effects":{"parameter":"reload_time"}}""",
    };

    /// <summary>
    /// Instance ids come from the position (i0, i1), so one perk can be held twice as two items. A
    /// null Active leaves the "active" key out altogether, which differs from a value other than
    /// "true".
    /// </summary>
    private static PlayerCharacterData Soldier(params (string Perk, string? Active, string ItemClass)[] items)
    {
        var soldier = new PlayerCharacterData(1, "p", "c", "n", "usa_1960_rifle");
        soldier.AddInventoryItems(items.Select((item, i) => new PlayFabInventoryItem
        {
            ItemInstanceId = "i" + i,
            ItemCatalogId = item.Perk,
            ItemClass = item.ItemClass,
            CustomData = item.Active is null ? new() : new() { ["active"] = item.Active },
        }));
        return soldier;
    }

    private static SoldierService Service() => new(UnitParameters.Instance, WeaponParameters.Instance, new PerkCatalog(Perks));

    /// <summary>
    /// Multiplications come before additions whatever the inventory order: 3 × 0.9 − 0.2 = 2.5 both
    /// ways round, where applying them as listed would give (3 − 0.2) × 0.9 = 2.52 for the reversed
    /// pair. The same perk twice multiplies twice, 3 × 0.81 = 2.43. A faulty perk is passed over
    /// without stopping the next, hence 3 − 0.2 = 2.8.
    /// </summary>
    public static TheoryData<(string, string?, string)[], float> Cases => new()
    {
        { [], 3.0f },
        { [("faster", "true", "perk")], 2.7f },
        { [("faster", "TRUE", "perk")], 2.7f },
        { [("faster", "yes", "perk")], 3.0f },
        { [("faster", null, "perk")], 3.0f },
        { [("faster", "true", "token")], 3.0f },
        { [("faster", "true", "perk"), ("quicker", "true", "perk")], 2.5f },
        { [("quicker", "true", "perk"), ("faster", "true", "perk")], 2.5f },
        { [("faster", "true", "perk"), ("faster", "true", "perk")], 2.43f },
        { [("text_amount", "true", "perk")], 3.0f },
        { [("other_parameter", "true", "perk")], 3.0f },
        { [("bad_operation", "true", "perk"), ("quicker", "true", "perk")], 2.8f },
        { [("no_effects", "true", "perk"), ("quicker", "true", "perk")], 2.8f },
        { [("effects_not_a_list", "true", "perk")], 3.0f },
        { [("unknown_perk", "true", "perk")], 3.0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Active_perks_adjust_a_base_of_three(ValueTuple<string, string?, string>[] items, float expected) =>
        Assert.Equal(expected, Service().GetAdjustedGeneralParameterValue(Soldier(items), "reload_time", 3.0f), 4);

    [Fact]
    public void Perk_problems_are_logged_and_basic_training_uses_the_base_values()
    {
        Assert.True(ShippedTables.LoadMatchTables(RepositoryContent.Root));
        var service = Service();
        var soldier = Soldier(("bad_operation", "true", "perk"), ("no_effects", "true", "perk"), ("other_parameter", "true", "perk"));

        float baseSpeed = service.GetBaseParameterValue(soldier, "speed", -1f);
        // Of the three perks just "other_parameter" has a usable effect on speed, a multiplication
        // by 2. Doubling a float is exact, so no tolerance is needed.
        Assert.Equal(baseSpeed * 2, service.GetAdjustedParameterValue(soldier, "speed", -1f));
        Assert.Equal(3f, service.GetAdjustedGeneralParameterValue(soldier, "reload_time", 3f));
        Assert.Contains(Errors, e => e.Contains("Perk bad_operation has invalid operation name in effects", StringComparison.Ordinal));
        Assert.Contains(Log.Lines, l => l.Message.Contains("Perk item contains no custom data on effects", StringComparison.Ordinal));

        // A static switch, set after the adjusted assertions because from here on the same service
        // and soldier give the plain base value.
        PersistentData.RunningTutorial = true;
        Assert.Equal(baseSpeed, service.GetAdjustedParameterValue(soldier, "speed", -1f));
        // A parameter the tables do not know yields the fallback passed in, here -1.
        Assert.Equal(-1f, service.GetAdjustedParameterValue(soldier, "no_such_parameter", -1f));
    }

    [Fact]
    public void The_field_of_view_is_computed_once_per_soldier()
    {
        Assert.True(ShippedTables.LoadMatchTables(RepositoryContent.Root));
        var service = Service();
        var soldier = Soldier();
        float magnification = service.GetAdjustedWeaponParameterValue(soldier, "magnification", 1f);
        // Turns a horizontal angle of 75 degrees into the vertical one: tangent of the half angle,
        // divided by aspect ratio and magnification, then back to a full angle. With a
        // magnification of 1 that is tan 37.5° = 0.767, over 1.778 = 0.432, so about 46.7 degrees.
        float expected = (float)(2 * Math.Atan(Math.Tan(75.0 / 2 * Math.PI / 180) / (16.0 / 9 * magnification)) * 180 / Math.PI);

        Assert.Equal(expected, service.GetFieldOfView(soldier, 16f / 9), 3);
        // A fresh calculation for 4:3 would give a wider angle (about 59.8 degrees at
        // magnification 1). Getting the 16:9 result again shows that the first answer is kept and
        // the later aspect ratio ignored.
        Assert.Equal(expected, service.GetFieldOfView(soldier, 4f / 3), 3);
    }
}
