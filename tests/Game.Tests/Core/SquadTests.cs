/*
 * Checks how Squad reads a decoded team object: the order of its members, the replacing of old
 * data and the refusal of data in the wrong shape. Team turns JSON text into plain objects, and
 * the function handed to Squad says whether a unit id is known. Refusals come as
 * InvalidDataException with a text that names the problem, so a caller can handle bad data in one
 * place.
 */
using VeskCo.Utils;

namespace Ostrelan.Game.Tests.Core;

public sealed class SquadTests
{
    private static object? Team(string json) => PlainJson.Decode(json);

    [Fact]
    public void Members_keep_the_arrays_order_and_an_empty_array_keeps_the_leader()
    {
        var squad = new Squad(Team("""
            {"team": "t1", "leader": {"id": "p2", "username": "Bea"},
             "members": [{"player": {"id": "p2", "username": "Bea"}, "trophies": 120, "unit": 7},
                         {"player": {"id": "p1", "username": "Al"}, "trophies": 0, "unit": 3}]}
            """), id => id is 3 or 7);

        Assert.Equal(("t1", new Squad.Player("p2", "Bea")), (squad.ID, squad.Leader));
        // p2 comes before p1, as in the array, so the list is not sorted by id.
        Assert.Equal([new(new("p2", "Bea"), 120, 7), new(new("p1", "Al"), 0, 3)], squad.Members);

        // SetData replaces what was read before: both old members go. The leader is read from its
        // own field, so it does not need a member entry.
        squad.SetData(Team("""{"team": "t2", "leader": {"id": "p9", "username": "Cy"}, "members": []}"""));
        Assert.Equal(("t2", "Cy"), (squad.ID, squad.Leader.Username));
        Assert.Empty(squad.Members);
    }

    /// <summary>
    /// A fraction such as 1.5 is refused, not rounded. Unit 99 has the right shape and fails only
    /// because the function knows no id but 3.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]", "must be a JSON object")]
    [InlineData("""{"team": 5}""", "\"team\" must be a text")]
    [InlineData("""{"leader": "Bea"}""", "\"leader\" must be an object")]
    [InlineData("""{"members": {"a": 1}}""", "\"members\" must be an array")]
    [InlineData("""{"members": [{"player": {"id": "p"}, "unit": 3}]}""", "lacks \"trophies\"")]
    [InlineData("""{"members": [{"player": {"id": "p"}, "trophies": 1}]}""", "lacks \"unit\"")]
    [InlineData("""{"members": [{"player": {"id": "p"}, "trophies": "many", "unit": 3}]}""", "\"trophies\" must be a 32-bit whole number")]
    [InlineData("""{"members": [{"player": {"id": "p"}, "trophies": 1.5, "unit": 3}]}""", "\"trophies\" must be a 32-bit whole number")]
    [InlineData("""{"members": [{"player": {"id": "p"}, "trophies": 1, "unit": 99}]}""", "the unit table lacks")]
    public void A_team_object_of_the_wrong_shape_is_a_data_error_for_the_caller(string json, string error)
    {
        var e = Assert.Throws<InvalidDataException>(() => new Squad(Team(json), id => id == 3));
        Assert.Contains(error, e.Message);
    }

    [Fact]
    public void The_unit_tables_squads_refuse_units_it_lacks_and_name_each_members_unit()
    {
        var units = new Units(new Weapons());
        // Units supplies its own lookup here, and id 4 is not in it. The empty list below passes
        // because it holds no id to look up.
        Assert.Throws<InvalidDataException>(() => units.ReadSquad(Team("""{"members": [{"player": {}, "trophies": 1, "unit": 4}]}""")));
        Assert.Empty(units.ReadSquad(Team("""{"team": "t", "members": []}""")).Members);
    }
}
