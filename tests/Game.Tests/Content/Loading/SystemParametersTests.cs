/*
 * Passes decoded settings files to SystemParameters.HandleResponse and reads the result back from
 * its static properties. A null return means that the file was accepted; otherwise a problem is
 * returned and the earlier values stay. Which maintenance entry applies depends on the client
 * version and the ignore switch in the static Config, so these are set before the file is handled.
 */
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.Content.Loading;

/// <summary>The environment settings file: which update a version asks for, which maintenance entry counts, and files of the wrong shape.</summary>
public sealed class SystemParametersTests : GameTest
{
    /// <summary>
    /// The major version is compared first: a newer one is mandatory, and an older one asks for
    /// nothing even with minor 9. Only with equal majors does a higher minor give an optional
    /// update.
    /// </summary>
    [Theory]
    [InlineData(45, 0, SystemParameters.UpdateKind.Mandatory)]
    [InlineData(44, 4, SystemParameters.UpdateKind.Optional)]
    [InlineData(44, 3, SystemParameters.UpdateKind.None)]
    [InlineData(44, 2, SystemParameters.UpdateKind.None)]
    [InlineData(43, 9, SystemParameters.UpdateKind.None)]
    public void A_server_version_against_client_44_3_asks_for(int major, int minor, SystemParameters.UpdateKind expected) =>
        Assert.Equal(expected, SystemParameters.CompareVersions(major, minor, 44, 3));

    [Theory]
    // The exact target wins over "all", even when it says no maintenance.
    [InlineData("""[{"target":"all","mode":true,"title":"All"},{"target":"44.0","mode":false,"title":"Mine"}]""", false, false, false, "Mine")]
    [InlineData("""[{"target":"all","mode":true,"title":"All","body":"a\\nb","button":"OK"}]""", false, true, false, "All")]
    [InlineData("""[{"target":"43.0","mode":true,"title":"Old"}]""", false, false, false, "")]
    [InlineData("""[]""", false, false, false, "")]
    [InlineData("""[{"target":"all","mode":false,"title":"Off"}]""", false, false, false, "Off")]
    // The developer switch ignores every entry.
    [InlineData("""[{"target":"44.0","mode":true,"title":"Mine"}]""", true, false, true, "")]
    public void The_maintenance_entry_for_this_client_decides(string entries, bool ignore, bool maintenance, bool ignored, string title)
    {
        // Major and minor together form the target "44.0" that an entry must name, unless it names
        // "all".
        Config.MAJOR = 44;
        Config.MINOR = 0;
        Config.IGNORE_MAINTENANCE = ignore;

        // The minor version is sent as text here and must still be read as the number 2.
        string? problem = SystemParameters.HandleResponse(PlainJson.Decode("""{"version":{"major":44,"minor":"2"},"maintenance":""" + entries + "}"));

        Assert.Null(problem);
        Assert.Equal((44, 2), (SystemParameters.MajorVersion, SystemParameters.MinorVersion));
        Assert.Equal(maintenance, SystemParameters.IsMaintenance);
        // With the switch on, only the maintenance flag is checked, not the title.
        if (!ignored)
            Assert.Equal(title, SystemParameters.MaintenanceTitle);
    }

    [Theory]
    [InlineData("""[1,2]""")]
    [InlineData("""{"maintenance":[]}""")]
    [InlineData("""{"version":3,"maintenance":[]}""")]
    [InlineData("""{"version":{"major":44},"maintenance":{"target":"all"}}""")]
    public void A_file_of_the_wrong_shape_fails_and_keeps_the_last_good_values(string document)
    {
        // Loads known values first, so that a partly applied bad file would show as a change from
        // 45.1.
        Assert.Null(SystemParameters.HandleResponse(PlainJson.Decode("""{"version":{"major":45,"minor":1},"maintenance":[]}""")));

        // In the rows' order: not an object, no version, a version that is no object, and
        // maintenance that is no list.
        Assert.NotNull(SystemParameters.HandleResponse(PlainJson.Decode(document)));

        Assert.Equal((45, 1), (SystemParameters.MajorVersion, SystemParameters.MinorVersion));
    }

    [Fact]
    public void A_version_without_a_minor_reads_as_minor_0()
    {
        // The major version is given as text, so this covers that form as well as the missing
        // minor.
        Assert.Null(SystemParameters.HandleResponse(PlainJson.Decode("""{"version":{"major":"45"},"maintenance":[]}""")));
        Assert.Equal((45, 0), (SystemParameters.MajorVersion, SystemParameters.MinorVersion));
    }
}
