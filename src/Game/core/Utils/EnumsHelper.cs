/*
 * Turns texts into enum members and back, through switches and two lookup tables. Incoming text is
 * first put into one case by invariant rules, so table keys and case labels must be written in
 * that case. Text that matches nothing gives a fallback member instead of an exception, and only
 * the victory type conversion logs a warning for it. In the other direction, a value without a
 * text gives null, a placeholder or, for abilities, an exception.
 */
using Ostrelan.Platform;

namespace Enums;

/// <summary>Conversions between the shared enumerations and the texts used in data, records and the UI.</summary>
public static class EnumsHelper
{
    // Built on first use; read-only afterwards. Main thread.

    private static readonly Dictionary<string, Nation> Nations = new(10)
    {
        ["AMERICA"] = Nation.USA,
        ["USA"] = Nation.USA,
        ["US"] = Nation.USA,
        ["RUSSIA"] = Nation.Russia,
        ["URSS"] = Nation.Russia,
        ["USSR"] = Nation.Russia,
        ["SOVIETIC UNION"] = Nation.Russia,
        ["CHINA"] = Nation.China,
        ["UK"] = Nation.UK,
        ["UNITED KINGDOM"] = Nation.UK,
    };

    /// <summary>
    /// Keys must stay lower case, because StringToMaterial lowers its text before the lookup.
    /// </summary>
    private static readonly Dictionary<string, MaterialType> Materials = new(10)
    {
        ["dirt"] = MaterialType.Dirt,
        ["gravel"] = MaterialType.Gravel,
        ["rock"] = MaterialType.Rock,
        ["water"] = MaterialType.Water,
        ["wood"] = MaterialType.Wood,
        ["grass"] = MaterialType.Grass,
        ["metal"] = MaterialType.Metal,
        ["mud"] = MaterialType.Mud,
        ["other"] = MaterialType.Other,
        ["sand"] = MaterialType.Sand,
    };

    /// <summary>
    /// Null skips the lowering and lands in the last arm, like unknown text. The display form does
    /// not read back: "Spy Plane" becomes "spy plane", which matches no arm and gives None.
    /// </summary>
    public static AbilityType StringToAbilityType(string? text) => text?.ToLowerInvariant() switch
    {
        "spyplane" => AbilityType.SpyPlane,
        "grenade" => AbilityType.Grenade,
        "barrier" => AbilityType.Barrier,
        _ => AbilityType.None,
    };

    /// <summary>
    /// False for the None that StringToAbilityType returns when nothing matched.
    /// </summary>
    public static bool IsDefined(AbilityType abilityType) => abilityType != AbilityType.None;

    /// <summary>
    /// A new ability needs its own arm here, or displaying it throws.
    /// </summary>
    public static string AbilityTypeToDisplayString(AbilityType abilityType) => abilityType switch
    {
        AbilityType.None => "None",
        AbilityType.SpyPlane => "Spy Plane",
        AbilityType.Grenade => "Grenade",
        AbilityType.Barrier => "Barrier",
        _ => throw new ArgumentOutOfRangeException(nameof(abilityType), abilityType, null),
    };

    /// <summary>
    /// Null and unknown texts give Rifle, so a caller cannot tell them from a real "rifle".
    /// </summary>
    public static Role StringToRole(string? text) => text?.ToLowerInvariant() switch
    {
        "rifle" or "rifleman" => Role.Rifle,
        "rezava" => Role.Rezava,
        "scout" => Role.Scout,
        _ => Role.Rifle,
    };

    /// <summary>
    /// For Rifle the flag changes the word as well as the case: "Rifle" or "RIFLEMAN". StringToRole
    /// accepts both forms.
    /// </summary>
    public static string? RoleToString(Role role, bool capitalized = false) => role switch
    {
        Role.Rifle => capitalized ? "RIFLEMAN" : "Rifle",
        Role.Rezava => capitalized ? "REZAVA" : "Rezava",
        Role.Scout => capitalized ? "SCOUT" : "Scout",
        _ => null,
    };

    public static string RoleToDisplayString(Role role) => role switch
    {
        Role.Rifle => "Rifleman",
        Role.Rezava => "Rezava",
        Role.Scout => "Scout",
        _ => "NO ROLE NAME",
    };

    /// <summary>
    /// Only Team1 is tested, so None also gives Team1.
    /// </summary>
    public static Team OtherTeam(Team team) => team == Team.Team1 ? Team.Team2 : Team.Team1;

    /// <summary>
    /// Spaces are not trimmed: "Ussr" becomes "USSR" and gives Russia, but " USSR" gives None.
    /// </summary>
    public static Nation StringToNation(string? text)
    {
        return text is not null && Nations.TryGetValue(text.ToUpperInvariant(), out var nation) ? nation : Nation.None;
    }

    /// <summary>
    /// None has no text and gives null, so callers must handle it; the other results read back
    /// through StringToNation.
    /// </summary>
    public static string? NationToString(Nation nation, bool capitalized = false) => nation switch
    {
        Nation.USA => "USA",
        Nation.UK => "UK",
        Nation.China => capitalized ? "CHINA" : "China",
        Nation.Russia => capitalized ? "RUSSIA" : "Russia",
        _ => null,
    };

    public static string? VictoryTypeToString(VictoryType victoryType) => victoryType switch
    {
        VictoryType.Elimination => "elimination",
        VictoryType.Capture => "capture",
        VictoryType.Time => "time",
        _ => null,
    };

    /// <summary>
    /// The fallback is Time, not the enum's zero member, Elimination.
    /// </summary>
    public static VictoryType StringToVictoryType(string? text)
    {
        // Must come before the switch, since lowering a null text would throw.
        if (string.IsNullOrEmpty(text))
        {
            PlatformLog.LogWarning("Null or empty string cannot be converted to a VictoryType. Returning the default value.");
            return VictoryType.Time;
        }

        switch (text.ToLowerInvariant())
        {
            case "capture":
                return VictoryType.Capture;
            case "elimination":
                return VictoryType.Elimination;
            // Same result as the default case, but listed so that a valid "time" logs no warning.
            case "time":
                return VictoryType.Time;
            default:
                PlatformLog.LogWarning(string.Format("Any of the types matches {0} with a victory type. Returning the default value", text));
                return VictoryType.Time;
        }
    }

    /// <summary>The material of a name in data; unknown names (and "heavymetal", which data never names) give grass.</summary>
    public static MaterialType StringToMaterial(string? text)
    {
        // Missing text gives the same fallback as an unknown name, and neither is logged.
        if (string.IsNullOrEmpty(text))
            return MaterialType.Grass;
        return Materials.TryGetValue(text.ToLowerInvariant(), out var material) ? material : MaterialType.Grass;
    }
}
