/*
 * Checks the roles table and the key that pairs a nation with a role. Download stores the built-in
 * roles as versioned data, and the Load without arguments then reads them back, so the two must
 * run in that order. The Load that takes a document is used to test bad rows directly. The data
 * path is static, so the constructor points it at TempDir and Dispose clears it.
 */
using Enums;
using Ostrelan.Platform;
using VeskCo.Osk;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.Data;

public sealed class RolesTests : GameTest
{
    public RolesTests() => Application.PersistentDataPath = Path.Combine(TempDir, "data");

    public override void Dispose()
    {
        Application.PersistentDataPath = null!;
        base.Dispose();
    }

    [Fact]
    public void The_download_writes_the_built_in_roles_which_the_load_reads_back()
    {
        var roles = new Roles();
        // Stale data under another version is stored first, to show that the download replaces it:
        // afterwards the version is "fake" and the first role is "Rifleman".
        VersionedData.Save(Roles.DataKey, """[ { "role": 0, "name": "stale" } ]""", "7");
        var download = roles.Download();
        // A single step of the enumerator completes the download, so IsDone is already true after
        // one MoveNext.
        Assert.True(download.MoveNext());
        Assert.True(roles.IsDone);
        Assert.False(roles.HadError);
        Assert.Equal(string.Empty, roles.Status);

        roles.Load();

        Assert.Equal("fake", Preferences.GetString("version:roles"));
        Assert.Equal(["Rifleman", "Rezava", "Scout"], Enum.GetValues<Role>().Select(r => roles.GetRole(r)!.Name));
        Assert.Equal("Long range accuracy and\neffectiveness. Single fire.", roles.GetRole(Role.Rezava)!.Description);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_missing_role_logs_and_bad_documents_leave_the_table_empty_or_unchanged()
    {
        var roles = new Roles();
        roles.Load(PlainJson.Decode("""[ { "role": 2, "name": "Scout" } ]""")!);
        Assert.Null(roles.GetRole(Role.Rifle));
        Assert.Contains(Errors, e => e.Contains("Could not find role Rifle.", StringComparison.Ordinal));

        // The duplicate throws and Scout stays. The root object further down is only logged, but
        // it empties the table.
        Assert.Throws<InvalidDataException>(() => roles.Load(PlainJson.Decode("""[ { "role": 1 }, { "role": 1 } ]""")!));
        Assert.Equal("Scout", roles.GetRole(Role.Scout)!.Name);

        roles.Load(PlainJson.Decode("""{ "role": 1 }""")!);
        Assert.Contains(Errors, e => e.Contains("Attempt to load Roles for data that are not an ArrayList.", StringComparison.Ordinal));
        Assert.Empty(roles.AllRoles);
    }

    [Fact]
    public void Nation_role_keys_of_the_same_parts_are_equal_and_hash_alike()
    {
        var a = new NationRoleKey(Nation.China, Role.Scout);
        // The key is built with USA and then given China, so equality and hash must use the
        // current NationKey and not the constructor's argument.
        var b = new NationRoleKey(Nation.USA, Role.Scout) { NationKey = Nation.China };
        Assert.Equal(a, b);
        // China counts 3 and Scout 2, so the hash is 8993 + 69 + 2 = 9064.
        Assert.Equal(8993 + 23 * 3 + 2, a.GetHashCode());
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.NotEqual(a, new NationRoleKey(Nation.China, Role.Rifle));
        var map = new Dictionary<NationRoleKey, int> { [a] = 1 };
        Assert.Equal(1, map[b]);
    }
}
