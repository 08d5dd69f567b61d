using VeskCo.Osk.Managers;
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.Economy;

/// <summary>The offline player's soldiers, from the starting bundle of the catalog the client ships.</summary>
public sealed class OfflineAccountTests : GameTest
{
    private const string Token = """{"ItemId": "t{0}", "ItemClass": "soldier_token", "CustomData": {"soldier_id": "{0}"}}""";

    private static string Catalog(string bundled, params int[] tokens) =>
        "[" + string.Join(",", tokens.Select(t => Token.Replace("{0}", t.ToString(System.Globalization.CultureInfo.InvariantCulture))))
        + (tokens.Length > 0 ? "," : "") + """{"ItemId": "start_soldiers", "ItemClass": "bundle", "Bundle": {"BundledItems": [""" + bundled + "]}}]";

    public static TheoryData<string, int[], bool> Catalogs() => new()
    {
        // In the bundle's order; an item that is not a soldier token is skipped with a warning.
        { Catalog("\"t5\", \"t1\", \"t3\"", 1, 3, 5), [5, 1, 3], false },
        { Catalog("\"t1\", \"gold\", \"t1\"", 1), [1], false },
        { Catalog("", 1), [], false },
        // Without the starting bundle, or without a catalog at all, the player owns nothing.
        { """[{"ItemId": "t1", "CustomData": {"soldier_id": "1"}}]""", [], true },
        { """{"start_soldiers": []}""", [], true },
    };

    [Theory]
    [MemberData(nameof(Catalogs))]
    public void The_offline_player_owns_the_starting_bundle_s_soldiers(string catalog, int[] units, bool error)
    {
        OfflineAccount account = OfflineAccount.FromCatalog(PlainJson.Decode(catalog));
        Assert.Equal(units, account.Soldiers.Select(s => s.UnitDataId));
        Assert.Equal(error, Errors.Count > 0);
        Assert.All(account.Soldiers, s => Assert.Equal(OfflineAccount.DefaultUserId, s.PlayerId));
    }

    [Fact]
    public void The_offline_player_looks_up_only_its_own_soldiers()
    {
        var account = new OfflineAccount("me", "Me", [3, 1]);
        string id = OfflineAccount.CharacterIdOf(1);
        Assert.Equal(1, account.FetchCharacter("me", id).Value.Character!.UnitDataId);
        Assert.Null(account.FetchCharacter("someone", id).Value.Character);
        Assert.Null(account.GetPlayerCharacter("missing"));
        Assert.Equal("Me", account.GetLocalPlayer().DisplayName);
        Assert.Equal(string.Empty, account.GetPlayer("me").Value.Error);
        Assert.NotEqual(string.Empty, account.GetPlayer("someone").Value.Error);
    }
}
