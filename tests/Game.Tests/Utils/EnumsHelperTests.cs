/*
 * Checks how EnumsHelper reads enum values from text and writes them back. Each theory sends rows
 * of text through one parser and compares the value, including what unknown, empty and null text
 * yield. The fact goes mostly the other way, from value to text, and shows that the helpers answer
 * an unexpected value in different ways.
 */
using Enums;
using Ostrelan.Platform;

namespace Ostrelan.Game.Tests.Utils;

public sealed class EnumsHelperTests
{
    /// <summary>
    /// Several spellings lead to one nation, and unknown, empty or null text gives None instead of
    /// an exception.
    /// </summary>
    [Theory]
    [InlineData("usa", Nation.USA)]
    [InlineData("America", Nation.USA)]
    [InlineData("US", Nation.USA)]
    [InlineData("sovietic union", Nation.Russia)]
    [InlineData("URSS", Nation.Russia)]
    [InlineData("China", Nation.China)]
    [InlineData("united kingdom", Nation.UK)]
    [InlineData("France", Nation.None)]
    [InlineData("", Nation.None)]
    [InlineData(null, Nation.None)]
    public void Nation_names_are_read_in_any_case(string? text, Nation expected) =>
        Assert.Equal(expected, EnumsHelper.StringToNation(text));

    /// <summary>
    /// "Sand " with its trailing space ends as Grass, so input is matched untrimmed.
    /// </summary>
    [Theory]
    [InlineData("Sand", MaterialType.Sand)]
    [InlineData("MUD", MaterialType.Mud)]
    [InlineData("other", MaterialType.Other)]
    [InlineData("Sand ", MaterialType.Grass)]
    [InlineData("heavymetal", MaterialType.Grass)]
    [InlineData("", MaterialType.Grass)]
    [InlineData(null, MaterialType.Grass)]
    public void Material_names_default_to_grass(string? text, MaterialType expected) =>
        Assert.Equal(expected, EnumsHelper.StringToMaterial(text));

    /// <summary>
    /// Unknown text gives Rifle too, so a caller cannot tell "sniper" from a real rifle role by the
    /// result.
    /// </summary>
    [Theory]
    [InlineData("Rifleman", Role.Rifle)]
    [InlineData("RIFLE", Role.Rifle)]
    [InlineData("rezava", Role.Rezava)]
    [InlineData("Scout", Role.Scout)]
    [InlineData("sniper", Role.Rifle)]
    [InlineData(null, Role.Rifle)]
    public void Role_names_default_to_rifle(string? text, Role expected) =>
        Assert.Equal(expected, EnumsHelper.StringToRole(text));

    [Fact]
    public void Texts_of_values_and_their_fallbacks()
    {
        Assert.Equal("RIFLEMAN", EnumsHelper.RoleToString(Role.Rifle, capitalized: true));
        // For the same undefined role, this method returns null while the display variant returns
        // a placeholder text.
        Assert.Null(EnumsHelper.RoleToString((Role)7));
        Assert.Equal("NO ROLE NAME", EnumsHelper.RoleToDisplayString((Role)7));
        Assert.Equal("CHINA", EnumsHelper.NationToString(Nation.China, capitalized: true));
        Assert.Null(EnumsHelper.NationToString(Nation.None));
        Assert.Equal("capture", EnumsHelper.VictoryTypeToString(VictoryType.Capture));
        // None is answered like Team2: both give Team1.
        Assert.Equal(Team.Team1, EnumsHelper.OtherTeam(Team.None));
        Assert.Equal(Team.Team1, EnumsHelper.OtherTeam(Team.Team2));
        Assert.Equal(AbilityType.SpyPlane, EnumsHelper.StringToAbilityType("SPYPLANE"));
        // The display text has a space that the parser does not accept, so it cannot be read back.
        Assert.Equal(AbilityType.None, EnumsHelper.StringToAbilityType("spy plane"));
        Assert.Equal("Spy Plane", EnumsHelper.AbilityTypeToDisplayString(AbilityType.SpyPlane));
        // An undefined ability throws, unlike an undefined role above.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => EnumsHelper.AbilityTypeToDisplayString((AbilityType)9));
        Assert.Equal("abilityType", error.ParamName);
    }
}
